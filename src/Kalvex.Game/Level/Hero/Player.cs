/*
 * Holds the hero's state and runs his frame. OnCreate finds the components and sets the starting
 * values, and OnStart fetches the shared sound source. OnUpdate then goes through pause,
 * paralysis, battery drain, input, horizontal movement and animation in that order, and an early
 * return skips the rest. Death goes through the level manager, which calls back into Kill, so
 * IsDead can change in the middle of an update.
 */
using Kalvex.Game.Input;
using Kalvex.Game.Movement;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.UI;
using static Kalvex.Game.Level.Hero.PlayerAnimation;

namespace Kalvex.Game.Level.Hero;

/// <summary>
/// The hero. Each frame it turns the controls and touch buttons into a horizontal speed, jumps and
/// shots, drives the animation controller and drains the battery; hazards, pickups and the level
/// manager call in to hurt, heal, shield, kill and respawn it. Its concerns have a file each:
/// movement and jumps, animation, health and shields, shooting, grabbing, and death and respawn.
/// </summary>
public sealed partial class Player : Component, ITakeDamage, IRemoveProjectile
{
    private const string MissingSoundSource = "Set LevelManager SFXAudioSource";

    private bool _isFacingRight;
    private CharacterController2D? _controller;
    /// <summary>
    /// Direction wanted, -1, 0 or 1; MoveHorizontally multiplies it by MaxSpeed.
    /// </summary>
    private float _normalizedHorizontalSpeed;
    public float MaxSpeed = 8;
    public float SpeedAccelerationOnGround = 10;
    public float SpeedAccelerationInAir = 5;
    public int MaxHealth = 100;
    public SceneObject? OuchEffect;
    public Projectile? Projectile;
    /// <summary>
    /// Seconds between shots, not shots per second: 0.25 allows about four a second.
    /// </summary>
    public float FireRate;
    public Transform? ProjectileFireLocation;
    public Transform? ProjectileEffectFireLocation;
    public SceneObject? FireProjectileEffect;
    public AudioClip? PlayerHitSound;
    public AudioClip? PlayerShootSound;
    public AudioClip? PlayerHealthSound;
    public AudioClip? PlayerJumpSound;
    public AudioClip? PlayerDeathSound;
    public AudioClip? PlayerEmptyBatterySound;
    public Animator? AnimationController;
    public Text? ShieldCountText;
    private float _canFireIn;
    public bool IsAbleToShoot;
    private int _immuneLevel;
    private bool _invensable;
    public int MaximumImmuneLevel;
    public float InvensablityTime;
    /// <summary>
    /// Health lost per second of play: at 2, a full 100 lasts 50 seconds.
    /// </summary>
    public float HealthDecreaser;
    private float health;
    /// <summary>
    /// The grabbable in reach, set and cleared by the trigger callbacks; it need not be held.
    /// </summary>
    private SceneObject? grabedObject;
    private bool freeToGrab;
    /// <summary>
    /// Set only when a successful grab made the object his child, which lets HandleGrab notice that
    /// it was taken away since.
    /// </summary>
    private SceneObject? _heldAsChild;

    /// <summary>Raising it takes back every live shot of the hero.</summary>
    public Action? DestroyProjectiles;

    /// <summary>
    /// Fire adds each shot and RemoveProjectile takes it out; RespawnAt clears the rest through
    /// DestroyProjectiles.
    /// </summary>
    private readonly Projectiles.LiveShots _liveShots = new();

    private int oldJumpAxisValue;
    private bool jumpAxisUp;
    private bool ableToJump;
    private float jumpTimeCounter;
    public float JumpTime;
    private bool isJumping;
    public bool IsParalyzed;
    public bool IsParalyzed_X_ONLY;
    /// <summary>
    /// Marks that the current paralysis has already stopped him, so the stop is done once per
    /// spell.
    /// </summary>
    private bool setParalyzedMovement;
    public bool FixedBattery;
    private float walkAnimationLimitFactor;
    private float fallingStartHeight;
    private bool setFallingStartHeight;
    private float timePassedWithoutFiring;
    /// <summary>
    /// Seconds without firing before HandleFire leaves the Shoot pose for RedrawTheGun.
    /// </summary>
    private readonly float timeToWaitForRedraw = 0.7f;
    private bool isFiring;
    private AudioSource? sfxAudioSource;
    public VirtualButton? LeftVirtualButton;
    public VirtualButton? RightVirtualButton;
    public VirtualButton? JumpVirtualButton;
    public VirtualButton? FireVirtualButton;
    private bool pushVirtualFireButton;
    private bool playerPressedVirtualJump;

    private BoxCollider2D? _boxCollider;
    /// <summary>
    /// Kept so that OnDestroyed removes the same delegate that OnCreate added.
    /// </summary>
    private Action? _killWhenStuck;

    public bool IsDead { get; private set; }
    public float Health => health;
    public int ImmuneLevel => _immuneLevel;
    public bool Invensable => _invensable;
    public bool PlayerPressedVirtualJump => playerPressedVirtualJump;

    /// <summary>The object the hero stands on, or null in the air.</summary>
    public SceneObject? StandOn => _controller?.StandingOn;

    /// <summary>The body mover on the hero's object.</summary>
    public CharacterController2D? Controller => _controller;

    protected override void OnCreate()
    {
        DestroyProjectiles = _liveShots.CleanDestroyAll;
        _controller = GetComponent<CharacterController2D>();
        _boxCollider = GetComponent<BoxCollider2D>();
        if (_controller == null) Engine?.Log.Warning($"{Name}: the Player needs a CharacterController2D");
        else
        {
            _killWhenStuck = KillWhenStuck;
            _controller.StuckInsideAnObject += _killWhenStuck;
        }
        if (AnimationController == null) Engine?.Log.Warning($"{Name}: please assign the Player AnimationController");
        // Facing follows the placed scale: a negative X starts him facing left, matching what Flip
        // maintains.
        _isFacingRight = Transform.LocalScale.X > 0;
        health = MaxHealth;
        setImmuneLevel(0);
        _invensable = false;
        oldJumpAxisValue = 0;
        freeToGrab = true;
        jumpAxisUp = false;
    }

    protected override void OnDestroyed()
    {
        if (_controller != null && _killWhenStuck != null) _controller.StuckInsideAnObject -= _killWhenStuck;
    }

    /// <summary>
    /// The level manager sets Instance in its own OnCreate, hence the wait until OnStart. Without a
    /// level the source stays null and PlaySound only logs.
    /// </summary>
    protected override void OnStart() => sfxAudioSource = LevelManager.Instance?.SFXAudioSource;

    protected override void OnUpdate()
    {
        // Returning before the timers also freezes the battery and the fire cooldown during a
        // pause.
        if (_controller == null || LevelPause.IsOn) return;
        var deltaTime = Engine!.Time.DeltaTime;

        // Full paralysis skips drain, cooldown, input and the regular animation. Only its first
        // frame zeroes the forces and asks for the idle pose, the latter just when he is on the
        // ground.
        if (IsParalyzed)
        {
            if (setParalyzedMovement) return;
            setParalyzedMovement = true;
            _controller.SetHorizontalForce(0);
            _controller.SetVerticalForce(0);
            if (_controller.State.IsGrounded && !IsInState(BodyLayer, Idle)) RequestTrigger(IdleTrigger);
            return;
        }
        setParalyzedMovement = false;
        _canFireIn -= deltaTime;

        if (FixedBattery)
        {
            if (!IsDead && !IsParalyzed_X_ONLY) HandleInput(deltaTime);
        }
        else if (!IsDead)
        {
            // Horizontal paralysis spares the battery as well as blocking input, while movement
            // and animation below still run.
            if (!IsParalyzed_X_ONLY) DrainHealth(HealthDecreaser * deltaTime);
            // IsDead is checked again because the drain may have just killed him: at health 0.01,
            // a drain of 0.04 reaches KillPlayer, whose routine calls Kill at once.
            if (!IsDead && !IsParalyzed_X_ONLY) HandleInput(deltaTime);
        }

        MoveHorizontally(deltaTime);
        if (_controller.State.IsGrounded) AnimateOnGround();
        else AnimateInAir();
    }

    private void HandleInput(float deltaTime)
    {
        var controls = MyInputManager.Instance;
        // Sampled before HandleJump, which reads it. Steer must likewise precede HandleFire, so
        // that a shot fired while turning leaves in the new direction.
        playerPressedVirtualJump = IsPressed(JumpVirtualButton);
        Steer(controls);
        HandleJump(controls, deltaTime);
        HandleFire(controls, deltaTime);
        HandleGrab();
    }

    private static bool IsPressed(VirtualButton? button) => button is { IsPressed: true };

    private void PlaySound(AudioClip? clip)
    {
        // An unassigned clip is silent by design of the null check; only a missing source is
        // logged.
        if (clip == null) return;
        if (sfxAudioSource == null) Engine?.Log.Info(MissingSoundSource);
        else sfxAudioSource.PlayOneShot(clip);
    }
}
