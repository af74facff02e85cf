/*
 * Counts the time since a button was last held and, once the wait is over, runs one coroutine per
 * released picture to lower its alpha. Each frame the timer advances first and the four buttons'
 * press state is read after it; a held button resets the timer and restores full alpha. Only alpha
 * changes here, so the buttons go on taking presses.
 */
using System.Collections;
using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Input;

/// <summary>
/// Dims the four touch buttons' released pictures after a while without a touch, and brings them
/// back at once with the next one. Dimmed buttons still work.
/// </summary>
public sealed class VirtualButtonFade : Component
{
    private const float DimmedAlpha = 0.2f;

    /// <summary>Keeps the buttons fully visible until the first touch.</summary>
    public bool StartHidingAfterTheFirstPress;

    public VirtualButton? LeftButton;
    public VirtualButton? RightButton;
    public VirtualButton? JumpButton;
    public VirtualButton? FireButton;

    private Image? leftImage;
    private Image? rightImage;
    private Image? jumpImage;
    private Image? fireImage;
    private float timePassed_WithoutPressing;
    private readonly float timeToWaitForFade = 2f;
    private readonly float fadingTime = 0.35f;
    /// <summary>
    /// True from the moment dimming starts, not when it ends, so the fade is started once and a
    /// touch midway still restores the pictures.
    /// </summary>
    private bool isButtonHides;

    protected override void OnStart()
    {
        timePassed_WithoutPressing = 0f;
        isButtonHides = false;
        leftImage = ReleasedPicture(LeftButton);
        rightImage = ReleasedPicture(RightButton);
        jumpImage = ReleasedPicture(JumpButton);
        fireImage = ReleasedPicture(FireButton);
    }

    protected override void OnUpdate()
    {
        if (!StartHidingAfterTheFirstPress)
        {
            if (timePassed_WithoutPressing < timeToWaitForFade) timePassed_WithoutPressing += Engine!.Time.DeltaTime;
            if (timePassed_WithoutPressing >= timeToWaitForFade && !isButtonHides) HideButtons();
        }
        // Read after the timer, so a press in the very frame the wait runs out still undoes the
        // dimming.
        NoticeTouch(LeftButton);
        NoticeTouch(RightButton);
        NoticeTouch(JumpButton);
        NoticeTouch(FireButton);
    }

    private void NoticeTouch(VirtualButton? button)
    {
        if (button == null || !button.IsPressed) return;
        StartHidingAfterTheFirstPress = false;
        timePassed_WithoutPressing = 0f;
        if (isButtonHides) ShowButtons();
    }

    private void HideButtons()
    {
        isButtonHides = true;
        StartDimming(leftImage);
        StartDimming(rightImage);
        StartDimming(jumpImage);
        StartDimming(fireImage);
    }

    private void ShowButtons()
    {
        // Ends fades still in progress, which would otherwise overwrite the restored alpha on
        // their next step.
        StopAllRoutines();
        isButtonHides = false;
        SetAlpha(leftImage, 1f);
        SetAlpha(rightImage, 1f);
        SetAlpha(jumpImage, 1f);
        SetAlpha(fireImage, 1f);
    }

    private void StartDimming(Image? image)
    {
        if (image != null) StartRoutine(Dim(image));
    }

    private IEnumerator Dim(Image image)
    {
        var elapsed = 0f;
        while (elapsed < fadingTime)
        {
            elapsed += Engine!.Time.DeltaTime;
            // Halfway, at 0.175 s, alpha is 1 - 0.8 * 0.5 = 0.6; the Min keeps a long last frame
            // from going below DimmedAlpha.
            SetAlpha(image, 1f + (DimmedAlpha - 1f) * MathF.Min(elapsed / fadingTime, 1f));
            yield return null;
        }
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image != null) image.Color = image.Color.WithAlpha(alpha);
    }

    /// <summary>
    /// Gives null for an unassigned button or one without an image, which the alpha and dimming
    /// helpers skip.
    /// </summary>
    private static Image? ReleasedPicture(VirtualButton? button) => button?.GetComponentInChildren<Image>(includeInactive: true);
}
