using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Input;

/// <summary>
/// Puts a controller picture on the image of a menu's navigation hint: the Xbox 360 one when such a
/// pad is connected as the hint appears, the unknown pad's otherwise. A pad plugged in later does
/// not change it.
/// </summary>
public sealed class NavigateUI_GamepadSprite : Component
{
    private const string Xbox360PadName = "XBOX 360";

    public Sprite? Xbox360Sprite;
    public Sprite? UnknownSprite;

    private Image? image;

    protected override void OnCreate()
    {
        image = HintPicture.ImageOf(this);
        if (image == null) return;
        if (AnXbox360PadIsConnected())
        {
            if (Xbox360Sprite == null) return;
            image.Sprite = Xbox360Sprite;
            HintPicture.Fit(image);
        }
        else if (UnknownSprite != null) image.Sprite = UnknownSprite;
    }

    private bool AnXbox360PadIsConnected()
    {
        var names = Engine?.Input.JoystickNames;
        if (names == null) return false;
        for (var i = 0; i < names.Count; i++)
            if (names[i].Contains(Xbox360PadName, StringComparison.Ordinal)) return true;
        return false;
    }
}
