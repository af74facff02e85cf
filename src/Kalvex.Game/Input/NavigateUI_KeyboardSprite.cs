using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Input;

/// <summary>Puts a fixed key picture on the image of a menu's navigation hint, fitted to its shape.</summary>
public sealed class NavigateUI_KeyboardSprite : Component
{
    public Sprite? KeySprite;

    private Image? image;

    protected override void OnCreate()
    {
        image = HintPicture.ImageOf(this);
        if (image == null) return;
        image.Sprite = KeySprite;
        HintPicture.Fit(image);
    }
}
