using Kalvex.Game.Input;
using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Menus;

/// <summary>
/// The main menu's click sounds, played over whatever the effects source plays. Moving the
/// selection with keys or a pad ticks, except the first time and while a panel change moves it.
/// </summary>
public sealed class ButtonClickSounds : Component
{
    public MainMenu? mainMenu;
    public AudioSource? SFXAudioSource;
    public AudioClip? ConfirmSound;
    public AudioClip? BackSound;
    public AudioClip? ButtonSelect;
    public AudioClip? ToggleSound1;
    public AudioClip? ToggleSound2;

    private bool notFirstButtonSelect;

    public void ClickConfirm() => Play(ConfirmSound);

    public void ClickBack() => Play(BackSound);

    public void ClickToggle1() => Play(ToggleSound1);

    public void ClickToggle2() => Play(ToggleSound2);

    /// <summary>Bound to the menu buttons' selection.</summary>
    public void ButtonSelected()
    {
        if (MyInputManager.Instance._InputType == InputType.Mouse) return;
        if (!notFirstButtonSelect)
        {
            notFirstButtonSelect = true;
            return;
        }
        if (mainMenu != null && mainMenu.ChangedCanvasGroup) return;
        Play(ButtonSelect);
    }

    private void Play(AudioClip? clip)
    {
        if (SFXAudioSource == null)
        {
            Engine!.Log.Info($"Please Set {Name} SFXAudioSource");
            return;
        }
        if (clip != null) SFXAudioSource.PlayOneShot(clip);
    }
}
