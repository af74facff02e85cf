using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A floor button: the hero walking onto it, or else a shot or blast hitting it, presses it. A
/// press is announced to its listeners (the reactions and cables) before the button plays its
/// click; a single-use button then ignores presses until a respawn at its checkpoint. A hidden
/// button ignores presses and releases, but its trigger area stays.
/// </summary>
public sealed class Button : Component, IReveal_Hide, IPlayerRespawnListener, IDissolveEnd
{
    private const float DissolveTime = 0.3f;

    /// <summary>Raised with the collider that pressed the button.</summary>
    public event Action<Collider2D>? ButtonPressed;

    /// <summary>Raised with the collider that left the button's trigger area.</summary>
    public event Action<Collider2D>? ButtonReleased;

    public AudioClip? ClickSound;
    public bool OneUseButton;

    /// <summary>Pressed by the hero only; otherwise by shots and blasts only.</summary>
    public bool TriggerByPlayerOnlyButton;

    private bool buttonUsed;
    public bool DisableRespawn;

    /// <summary>The checkpoint to register with; empty means the one current when it registers.</summary>
    public Checkpoint? RespawnCheckpoint;

    /// <summary>Spawned at the button on every accepted press; may be empty.</summary>
    public SceneObject? ReactionEffect;

    private bool asEnteredThePlayerRespawnListener;
    private readonly List<Renderer> myRenderer = new(1);
    private Animator? _animator;
    private bool disabled;

    /// <summary>A copy of this template plays the click.</summary>
    public AudioSource? sfxAudioSource;

    // Looked up on creation, not on start: a reaction may hide its buttons in its own start.
    protected override void OnCreate()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null) myRenderer.Add(renderer);
        _animator = GetComponent<Animator>();
    }

    protected override void OnStart()
    {
        if (!DisableRespawn && RespawnCheckpoint != null && !asEnteredThePlayerRespawnListener)
            asEnteredThePlayerRespawnListener = AssignObjectToListener();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (disabled || buttonUsed) return;
        if (!ButtonPress.Accepts(other, TriggerByPlayerOnlyButton)) return;
        ButtonPressed?.Invoke(other);
        if (!asEnteredThePlayerRespawnListener) asEnteredThePlayerRespawnListener = AssignObjectToListener();
        PlayClick();
        if (OneUseButton)
        {
            _animator?.SetTrigger("Button_Click_and_Disabled");
            SpawnEffect();
            buttonUsed = true;
        }
        else
        {
            _animator?.SetTrigger("Button_Click");
            SpawnEffect();
        }
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!disabled) ButtonReleased?.Invoke(other);
    }

    private void PlayClick()
    {
        if (sfxAudioSource == null || ClickSound == null || SceneObject.Scene is not { } scene) return;
        OneShotCopy.Play(scene, sfxAudioSource, ClickSound, Transform.Position, Transform.Rotation);
    }

    private void SpawnEffect()
    {
        if (ReactionEffect != null) SceneObject.Scene?.Spawn(ReactionEffect, Transform.Position, Transform.Rotation);
    }

    public bool Hide()
    {
        disabled = true;
        SwitchRenderer(false);
        return true;
    }

    public bool Reveal()
    {
        disabled = false;
        SwitchRenderer(true);
        return true;
    }

    public bool Hide_Disulve()
    {
        StopAllRoutines();
        StartRoutine(Dissolve.Fade(Engine!, myRenderer, DissolveTime, reveal: false, this));
        return true;
    }

    public bool Reveal_Disulve()
    {
        StopAllRoutines();
        SwitchRenderer(true);
        StartRoutine(Dissolve.Fade(Engine!, myRenderer, DissolveTime, reveal: true, this, enableWhileRevealing: false));
        return true;
    }

    public void DissolveEnded(bool revealed)
    {
        if (revealed) disabled = false;
        else Hide();
    }

    private void SwitchRenderer(bool on)
    {
        if (myRenderer.Count > 0) myRenderer[0].Enabled = on;
    }

    /// <summary>Usable again, and unregistered until its next press. Whether it is hidden stays.</summary>
    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        if (DisableRespawn) return;
        _animator?.Play("Button_Idle");
        asEnteredThePlayerRespawnListener = false;
        buttonUsed = false;
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) { }

    public bool AssignObjectToListener() => RespawnRegistration.Authored(this, RespawnCheckpoint, DisableRespawn);
}
