using Kalvex.Game.Input;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// The blaster pickup: the hero touching it can shoot (or, with <see cref="Enable"/> off, no longer
/// can), fires once at once, and the on-screen fire button appears and blinks until it is first
/// pressed. A respawn at its checkpoint puts the pickup back and switches the button off again.
/// </summary>
public sealed class ChangePlayerAbilityToShoot : Component, IPlayerRespawnListener
{
    public const string PickUpTrigger = "PickUp";
    public const string RespawnTrigger = "Respawn";
    public const string ButtonIdleState = "VirtualButton_Idle";
    public const string ButtonBlinkState = "VirtualButton_Blink";
    public const string ButtonIdleTrigger = "Idle";
    public const string ButtonBlinkTrigger = "Blink";

    /// <summary>The hero's ability to shoot once he has taken it.</summary>
    public bool Enable;
    public bool DisableRespawn;
    public AudioClip? GetObject;
    public Animator? PickupAnimator;
    public Checkpoint? RespawnCheckpoint;
    public VirtualButton? FireButton;
    public Animator? FireButtonAnimator;

    private bool fireButtonPressed;
    private bool asEnteredThePlayerRespawnListener;
    private bool pickedByPlayer;
    private AudioSource? sfxAudioSource;

    public bool IsPicked => pickedByPlayer;

    protected override void OnStart()
    {
        // Authored for a checkpoint, it is put back there even if the hero dies before taking it.
        asEnteredThePlayerRespawnListener = RespawnCheckpoint != null && AssignObjectToListener();
        pickedByPlayer = false;
        sfxAudioSource = LevelManager.Instance?.SFXAudioSource;
        fireButtonPressed = false;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (pickedByPlayer) return;
        var player = other.GetComponent<Player>();
        if (player == null) return;
        if (sfxAudioSource != null && GetObject != null) sfxAudioSource.PlayOneShot(GetObject);
        player.IsAbleToShoot = Enable;
        PickupAnimator?.SetTrigger(PickUpTrigger);
        if (FireButton != null) FireButton.IsActive = true;
        if (!asEnteredThePlayerRespawnListener) asEnteredThePlayerRespawnListener = AssignObjectToListener();
        pickedByPlayer = true;
        player.FirePublicly();
    }

    // The hint runs until the first press, then stays quiet until a respawn puts the pickup back.
    protected override void OnUpdate()
    {
        if (FireButton == null || !FireButton.IsActive || fireButtonPressed) return;
        if (FireButton.IsPressed)
        {
            FireButtonAnimator?.SetTrigger(ButtonIdleTrigger);
            fireButtonPressed = true;
        }
        else if (FireButtonAnimator != null && !FireButtonAnimator.IsInState(0, ButtonBlinkState))
        {
            FireButtonAnimator.SetTrigger(ButtonBlinkTrigger);
        }
    }

    /// <summary>Called by an event at the end of the pickup animation: the blaster is gone from its stand.</summary>
    public void FinishAnimationEvent()
    {
        SetPickupShown(false);
        PickupAnimator?.SetTrigger(RespawnTrigger);
    }

    public bool AssignObjectToListener() => RespawnRegistration.Authored(this, RespawnCheckpoint, DisableRespawn);

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        if (DisableRespawn) return;
        SetPickupShown(true);
        // A pickup that took the ability away does not give it back.
        if (player != null && Enable) player.IsAbleToShoot = false;
        asEnteredThePlayerRespawnListener = false;
        pickedByPlayer = false;
        if (FireButtonAnimator != null && FireButtonAnimator.IsInState(0, ButtonBlinkState)) FireButtonAnimator.Play(ButtonIdleState, 0);
        if (FireButton != null) FireButton.IsActive = false;
        fireButtonPressed = false;
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) { }

    private void SetPickupShown(bool shown)
    {
        if (GetComponentInChildren<Renderer>() is { } renderer) renderer.Enabled = shown;
        if (GetComponentInChildren<BoxCollider2D>() is { } collider) collider.Enabled = shown;
    }
}
