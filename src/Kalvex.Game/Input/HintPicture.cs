using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Input;

/// <summary>
/// The image a hint shows its key or pad picture on. Hint pictures keep the width the layout gave
/// them and take their height from the sprite's shape.
/// </summary>
public static class HintPicture
{
    /// <summary>The image on the component's own object; without one, a log line and null.</summary>
    public static Image? ImageOf(Component hint)
    {
        var image = hint.GetComponent<Image>();
        if (image == null) hint.Engine?.Log.Info($"{hint.GetType().Name} on '{hint.Name}' needs an Image on the same object");
        return image;
    }

    /// <summary>The image keeps its width w and gets the height w × sprite height ÷ sprite width.</summary>
    public static void Fit(Image image)
    {
        var sprite = image.Sprite;
        var rect = image.GetComponent<RectTransform>();
        if (sprite == null || rect == null || sprite.Size.X <= 0) return;
        var now = rect.Rect;
        var height = now.Width * sprite.Size.Y / sprite.Size.X;
        // SizeDelta adds to what the anchors stretch, so grow it by the difference.
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, rect.SizeDelta.Y + height - now.Height);
    }
}
