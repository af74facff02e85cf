using Kalvex.Game.Input;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Puts the pictures of the controls bound now into a guide hint: the key's cap on the hint's
/// first image and the pad's button on its second, from the scene's <see cref="ButtonImageList"/>.
/// Read once, on start, so a rebinding shows from the next time the hint starts.
/// </summary>
public sealed class UserGuide_SetButtons : Component
{
    private const string NoList = "You need to add a buttonImageList";

    public bool SetToMoveRight;
    public bool SetToMoveLeft;
    public bool SetToJump;
    public bool SetToShoot;

    private Image? keyboardImage;
    private Image? gamepadImage;
    private ButtonImageList? buttonImageList;
    private readonly List<Image> images = new();

    protected override void OnStart()
    {
        images.Clear();
        SceneObject.GetComponentsInChildren(images);
        keyboardImage = images.Count > 0 ? images[0] : null;
        gamepadImage = images.Count > 1 ? images[1] : null;
        buttonImageList = SceneObject.Scene?.FindObjectOfType<ButtonImageList>();
        if (buttonImageList == null)
        {
            Engine?.Log.Info(NoList);
            return;
        }

        var list = buttonImageList;
        if (SetToMoveRight) SetMove("MoveRight", list.Xbox360_Left_Stick_Right);
        if (SetToMoveLeft) SetMove("MoveLeft", list.Xbox360_Left_Stick_Left);
        if (SetToJump) SetAction("JumpK", "JumpC");
        if (SetToShoot) SetAction("FireK", "FireC");
    }

    private void SetMove(string keyboardControl, Sprite? stick)
    {
        SetKeyboardGlyph(keyboardControl);
        Show(gamepadImage, stick);
    }

    private void SetAction(string keyboardControl, string padControl)
    {
        SetKeyboardGlyph(keyboardControl);
        var input = MyInputManager.Instance;
        if (input.GetButtonKey(padControl) is [var key, ..]) Show(gamepadImage, buttonImageList!.GetButtonImage(input.NameOf(key)));
        else if (input.GetGamePadAxis(padControl) is [var axis, ..]) Show(gamepadImage, buttonImageList!.GetButtonImage(axis));
    }

    private void SetKeyboardGlyph(string control)
    {
        // By the name the bindings are written with: a key of two names (RightCommand, RightApple) has its cap under that one.
        var input = MyInputManager.Instance;
        if (input.GetButtonKey(control) is [var key, ..]) Show(keyboardImage, buttonImageList!.GetKeyboardImage(input.NameOf(key)));
    }

    /// <summary>
    /// Shows the glyph fitted to its shape. A binding without a picture (no pad connected, or a
    /// button the pad's table lacks) shows nothing rather than the image's bare rectangle.
    /// </summary>
    private static void Show(Image? image, Sprite? glyph)
    {
        if (image == null) return;
        image.Sprite = glyph;
        image.Color = image.Color with { A = glyph == null ? 0f : 1f };
        HintPicture.Fit(image);
    }
}
