using System.Collections;
using System.Numerics;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Menus;
using Kalvex.Game.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// The charging bay's set piece, started when the hero steps onto its plate: his battery stops
/// draining and he can no longer walk. Closing, the shutter comes down over him, the camera zooms
/// in and the repair scene follows. Opening, the camera zooms out, the shutter goes up, the music
/// changes, the door beyond opens and the hero walks on with his battery mended for good.
/// </summary>
public sealed class ChargingMachine : Component
{
    // The shutter moves by a fixed step every frame, so a faster frame rate closes it sooner;
    // the zoom is timed by frame time.
    private const float ClosedShutterHeight = 4.65f;
    private const float ClosingShutterStep = .1f;
    private const float OpeningShutterStep = .3f;
    private const float ZoomSeconds = 1.5f;

    // Each zoom heads for a size just past where it stops, so a curve that reaches 1 always ends it.
    private const float ZoomedInSize = 5.48f;
    private const float ZoomedInStop = 5.5f;
    private const float ZoomedOutSize = 13f;
    private const float ZoomedOutStop = 12.9f;

    private Player? _player;

    /// <summary>The level's orthographic camera, zoomed by the sequence.</summary>
    public Camera? _Camera;

    /// <summary>Shapes the zoom over its 1.5 seconds; empty means a straight line.</summary>
    public AnimationCurve? MovementCurve;

    /// <summary>True: the shutter closes and the repair scene follows; false: the machine lets the hero out.</summary>
    public bool IsClosing;

    /// <summary>Opening only: the door that opens at the end; it must be triggered manually.</summary>
    public MovePlatformsTrigger? LastDoorTrigger;

    /// <summary>The shutter, drawn at an adjustable size: its height runs from 0 (open) to 4.65 (closed).</summary>
    public SpriteRenderer? CoverDoor;

    /// <summary>The plate whose announcement starts the sequence; without one the machine never starts.</summary>
    public ChargingMachinePlatform? _ChargingMachinePlatform;

    /// <summary>Closing only: the cover that changes to the repair scene.</summary>
    public SceneTranstion? _SceneTranstion;

    /// <summary>Plays the machine's sounds; may be empty.</summary>
    public AudioSource? SfxAudioSource;

    /// <summary>Opening only, both or neither: faded when the shutter is up (the hum out, the music in).</summary>
    public SoundFader? SoundFader1;
    public SoundFader? SoundFader2;

    public AudioClip? CloseDoorShutter;
    public AudioClip? OpenDoorShutter;
    public AudioClip? OpenGate;

    private bool triggered;
    private Action? _start;

    /// <summary>Whether the sequence has started.</summary>
    public bool Triggered => triggered;

    protected override void OnStart()
    {
        triggered = false;
        _player = SceneObject.Scene?.FindObjectOfType<Player>();
        if (_player == null) Engine?.Log.Info($"{Name}: the ChargingMachine found no Player");
        if (_ChargingMachinePlatform == null)
        {
            Engine?.Log.Info($"{Name}: please assign the ChargingMachine _ChargingMachinePlatform");
            return;
        }
        _start = PlayerOnPlatform;
        _ChargingMachinePlatform.PlayerCollided += _start;
    }

    protected override void OnDestroyed()
    {
        if (_ChargingMachinePlatform != null && _start != null) _ChargingMachinePlatform.PlayerCollided -= _start;
    }

    private void PlayerOnPlatform()
    {
        if (triggered) return;
        triggered = true;
        if (_player != null)
        {
            _player.IsParalyzed_X_ONLY = true;
            _player.FixedBattery = true;
        }
        if (_Camera == null) Engine?.Log.Info($"{Name}: please assign the ChargingMachine _Camera");
        if (CoverDoor == null) Engine?.Log.Info($"{Name}: please assign the ChargingMachine CoverDoor");
        StartRoutine(IsClosing ? Close() : Open());
    }

    // Not held by the pause: once the shutter moves, the sequence plays out.
    private IEnumerator Close()
    {
        Play(CloseDoorShutter);
        yield return MoveShutter(ClosingShutterStep);
        yield return ZoomCamera(ZoomedInSize, ZoomedInStop);
        if (_SceneTranstion == null) Engine?.Log.Info($"{Name}: please assign the ChargingMachine _SceneTranstion");
        else _SceneTranstion.ChangeScene(SceneNames.Fix);
    }

    private IEnumerator Open()
    {
        yield return ZoomCamera(ZoomedOutSize, ZoomedOutStop);
        Play(OpenDoorShutter);
        yield return MoveShutter(-OpeningShutterStep);
        if (SoundFader1 != null && SoundFader2 != null)
        {
            SoundFader1.FadeByCode();
            SoundFader2.FadeByCode();
        }
        if (LastDoorTrigger == null) Engine?.Log.Info($"{Name}: please assign the ChargingMachine LastDoorTrigger");
        else LastDoorTrigger.PressTrigger();
        Play(OpenGate);
        if (_player != null) _player.IsParalyzed_X_ONLY = false;
    }

    /// <summary>A step each frame: down (a positive step) until closed, up until open; the width stays as authored.</summary>
    private IEnumerator MoveShutter(float step)
    {
        if (CoverDoor == null) yield break;
        var height = CoverDoor.Size.Y;
        while (step > 0 ? CoverDoor.Size.Y < ClosedShutterHeight : CoverDoor.Size.Y > 0)
        {
            height = step > 0 ? MathF.Min(height + step, ClosedShutterHeight) : MathF.Max(height + step, 0f);
            CoverDoor.Size = new Vector2(CoverDoor.Size.X, height);
            yield return null;
        }
    }

    /// <summary>
    /// Zooms from the camera's size towards <paramref name="target"/> by the curve over the zoom's
    /// time until the size reaches <paramref name="stop"/>. The curve's shape shows as authored,
    /// a dip below 0 included.
    /// </summary>
    private IEnumerator ZoomCamera(float target, float stop)
    {
        if (_Camera == null) yield break;
        var startSize = _Camera.OrthographicSize;
        var zoomingIn = target < stop;
        var elapsed = 0f;
        while (zoomingIn ? _Camera.OrthographicSize > stop : _Camera.OrthographicSize < stop)
        {
            var t = elapsed / ZoomSeconds;
            _Camera.OrthographicSize = startSize + (target - startSize) * (MovementCurve?.Evaluate(t) ?? t);
            elapsed += Engine!.Time.DeltaTime;
            yield return null;
        }
    }

    private void Play(AudioClip? clip)
    {
        if (SfxAudioSource != null && clip != null) SfxAudioSource.PlayOneShot(clip);
    }
}
