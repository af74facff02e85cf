using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Input;

/// <summary>
/// One on-screen touch button. A finger (or the mouse) holding it sets <see cref="IsPressed"/>;
/// <see cref="GetButtonUp"/> is true for the one frame after each release. The first image of its
/// subtree is the released picture, the second the pressed one.
/// </summary>
/// <remarks>
/// Pictures are hidden through the image's enabled flag, never the object's active flag: a
/// disabled image is neither drawn nor hit, while its object and this component stay live, so the
/// release the event system promised at press time still arrives even when the hidden picture is
/// the one that was pressed or shares this object.
/// </remarks>
public sealed class VirtualButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private Image? button_released;
    private Image? button_pressed;

    /// <summary>Whether the button exists for the player now; off hides it and ignores its pointers.</summary>
    public bool IsActive = true;

    private bool setToActive;
    private bool enable;
    private bool isPressed;
    private bool isButtonUp;
    private bool asSetButtonUp;
    private bool disablePress;

    public bool IsPressed => isPressed;

    public bool GetButtonUp => isButtonUp;

    /// <summary>Ignores the current hold until the finger lifts; false and no change while inactive.</summary>
    public bool DisablePress()
    {
        if (!IsActive) return false;
        disablePress = true;
        return true;
    }

    /// <summary>Counts the current hold again; false and no change while inactive.</summary>
    public bool enablePress()
    {
        if (!IsActive) return false;
        disablePress = false;
        return true;
    }

    protected override void OnStart()
    {
        FindPictures();
        isPressed = isButtonUp = asSetButtonUp = disablePress = false;
        ShowPictures(pressed: false);
        enable = true;
        setToActive = IsActive;
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!IsActive) return;
        isPressed = true;
        ShowPictures(pressed: true);
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        if (!IsActive) return;
        disablePress = false;
        isPressed = false;
        ShowPictures(pressed: false);
    }

    protected override void OnUpdate()
    {
        if (IsActive)
        {
            UpdateReleaseSignal();
            if (!setToActive)
            {
                ShowPictures(isPressed);
                setToActive = true;
                enable = true;
            }
            if (disablePress) isPressed = false;
        }
        else if (enable)
        {
            SetShown(button_released, false);
            SetShown(button_pressed, false);
            setToActive = false;
            enable = false;
        }
    }

    /// <summary>Raises the release signal in the first update after a release, and drops it in the next.</summary>
    private void UpdateReleaseSignal()
    {
        if (isPressed)
        {
            asSetButtonUp = false;
            return;
        }
        isButtonUp = !asSetButtonUp;
        asSetButtonUp = true;
    }

    private void FindPictures()
    {
        var images = new List<Image>();
        SceneObject.GetComponentsInChildren(images, includeInactive: true);
        button_released = images.Count > 0 ? images[0] : null;
        button_pressed = images.Count > 1 ? images[1] : null;
        if (button_pressed == null) Engine?.Log.Info($"VirtualButton '{Name}' needs a released and a pressed image in its subtree");
    }

    private void ShowPictures(bool pressed)
    {
        SetShown(button_pressed, pressed);
        SetShown(button_released, !pressed);
    }

    private static void SetShown(Image? image, bool shown)
    {
        if (image != null) image.Enabled = shown;
    }
}
