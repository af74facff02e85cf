using System.Collections;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Menus;

/// <summary>
/// The full-screen cover of a scene: it opens when the scene starts, and on a change request it
/// closes, fades the music out, waits, stores the target under "SelectedScene" and enters the
/// loading scene, which loads the target.
/// </summary>
public sealed class SceneTranstion : Component
{
    private const string IdleState = "ScreenTranstions_Idle";
    private const string IdleEndState = "ScreenTranstions_IdleEnd";
    private const string FadeInState = "ScreenTranstions_FadeIn";
    private const string DissolveInCircleState = "DissolveInCircle";

    /// <summary>The scene's music, faded out during a change; may be empty.</summary>
    public AudioSource? LastSceneAudioSource;

    /// <summary>Opens the scene with the cover already open.</summary>
    public bool SkipStartAnimation;

    public TranstionType StartTranstionType;
    public TranstionType EndTranstionType;

    /// <summary>A banner told that the level is complete; may be empty.</summary>
    public Animator? MessageAnimator;

    /// <summary>Seconds: the music fade time and the least time from the change request to the load.</summary>
    public float TimeToWaitAfterChangeSceneStarted;

    private Animator? _Animator;

    // A scene changes at most once.
    private bool sceneChanged;

    protected override void OnCreate()
    {
        _Animator = GetComponent<Animator>();
        if (_Animator == null) Engine?.Log.Info($"{Name}: SceneTranstion needs an Animator on its object");
        sceneChanged = false;
    }

    protected override void OnStart()
    {
        if (_Animator == null) return;
        if (SkipStartAnimation)
        {
            _Animator.Play(IdleState, 0);
            return;
        }
        // A cover authored to start open needs no opening.
        if (!_Animator.IsInState(0, IdleEndState)) return;
        if (StartTranstionType == TranstionType.Fade) _Animator.SetTrigger("FadeOut");
        else if (StartTranstionType == TranstionType.Circle) _Animator.SetTrigger("DissolveOutCircle");
    }

    /// <summary>
    /// Whether the cover is fully open: not opening, not closing and no change asked for. Without an
    /// animator there is nothing to cover the scene.
    /// </summary>
    public bool IsOpen => _Animator == null || (!sceneChanged && _Animator.IsInState(0, IdleState) && !_Animator.IsInTransition(0));

    /// <summary>Changes to <paramref name="nextScene"/> through the loading scene; later calls only re-trigger the banner.</summary>
    public void ChangeScene(string nextScene)
    {
        MessageAnimator?.SetTrigger("LevelComplete");
        if (sceneChanged) return;
        sceneChanged = true;
        StartRoutine(changeScene(nextScene));
    }

    private IEnumerator changeScene(string nextScene)
    {
        if (EndTranstionType == TranstionType.Fade) _Animator?.SetTrigger("FadeIn");
        else if (EndTranstionType == TranstionType.Circle) _Animator?.SetTrigger("DissolveInCircle");

        var elapsed = 0f;
        if (LastSceneAudioSource != null)
        {
            var startVolume = LastSceneAudioSource.Volume;
            while (elapsed < TimeToWaitAfterChangeSceneStarted)
            {
                LastSceneAudioSource.Volume = startVolume * (1 - Math.Clamp(elapsed / TimeToWaitAfterChangeSceneStarted, 0f, 1f));
                elapsed += Engine!.Time.DeltaTime;
                yield return null;
            }
        }

        if (EndTranstionType != TranstionType.None && _Animator != null)
        {
            // First the trigger takes effect, then the closing animation plays out.
            while (_Animator.IsInState(0, IdleState)) yield return null;
            while (_Animator.IsInState(0, DissolveInCircleState) || _Animator.IsInState(0, FadeInState)) yield return null;
        }

        while (elapsed <= TimeToWaitAfterChangeSceneStarted)
        {
            elapsed += Engine!.Time.DeltaTime;
            yield return null;
        }

        Engine!.Storage.Preferences.SetString(LoadingScreen.SelectedSceneKey, nextScene);
        Engine.LoadScene(SceneNames.Loading);
    }
}
