using System.Collections;
using System.Globalization;
using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Game.Movement;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Platform.UI;
using static Kalvex.Game.Level.Hero.PlayerAnimation;

namespace Kalvex.Game.Level.Hero;

/// <summary>
/// The hero. Each frame it turns the controls and touch buttons into a horizontal speed, jumps and
/// shots, drives the animation controller and drains the battery; hazards, pickups and the level
/// manager call in to hurt, heal, shield, kill and respawn it.
/// </summary>
public sealed class Player : Component, ITakeDamage, IRemoveProjectile
{
    private const string MissingSoundSource = "Set LevelManager SFXAudioSource";
    private const string EmptyBatteryMessage = "Empty Battery";
    private const float EmptyBatteryMessageSeconds = 2.5f;
    private const float HitKnockUpSpeed = 20f;
    private const float FallHeightForLanding = 2f;
    private const float WalkFactorWhileSteering = 0.01f;
    private const float WalkFactorAtRest = 0.09f;

    private bool _isFacingRight;
    private CharacterController2D? _controller;
    private float _normalizedHorizontalSpeed;
    public float MaxSpeed = 8;
    public float SpeedAccelerationOnGround = 10;
    public float SpeedAccelerationInAir = 5;
    public int MaxHealth = 100;
    public SceneObject? OuchEffect;
    public Projectile? Projectile;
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
    public float HealthDecreaser;
    private float health;
    private SceneObject? grabedObject;
    private bool freeToGrab;

    /// <summary>One entry per live shot of the hero; raising it takes all of them back.</summary>
    public Action? DestroyProjectiles;

    private int oldJumpAxisValue;
    private bool jumpAxisUp;
    private bool ableToJump;
    private float jumpTimeCounter;
    public float JumpTime;
    private bool isJumping;
    public bool IsParalyzed;
    public bool IsParalyzed_X_ONLY;
    private bool setParalyzedMovement;
    public bool FixedBattery;
    private float walkAnimationLimitFactor;
    private float fallingStartHeight;
    private bool setFallingStartHeight;
    private float timePassedWithoutFiring;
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
        _controller = GetComponent<CharacterController2D>();
        _boxCollider = GetComponent<BoxCollider2D>();
        if (_controller == null) Engine?.Log.Warning($"{Name}: the Player needs a CharacterController2D");
        else
        {
            _killWhenStuck = KillWhenStuck;
            _controller.StuckInsideAnObject += _killWhenStuck;
        }
        if (AnimationController == null) Engine?.Log.Warning($"{Name}: please assign the Player AnimationController");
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

    protected override void OnStart() => sfxAudioSource = LevelManager.Instance?.SFXAudioSource;

    private static void KillWhenStuck() => LevelManager.Instance?.KillPlayer();

    protected override void OnUpdate()
    {
        if (_controller == null || LevelPause.IsOn) return;
        var deltaTime = Engine!.Time.DeltaTime;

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
            if (!IsParalyzed_X_ONLY) DrainHealth(HealthDecreaser * deltaTime);
            if (!IsDead && !IsParalyzed_X_ONLY) HandleInput(deltaTime);
        }

        MoveHorizontally(deltaTime);
        if (_controller.State.IsGrounded) AnimateOnGround();
        else AnimateInAir();
    }

    private void MoveHorizontally(float deltaTime)
    {
        var controller = _controller!;
        var acceleration = controller.State.IsGrounded ? SpeedAccelerationOnGround : SpeedAccelerationInAir;
        if (IsParalyzed_X_ONLY || IsDead)
        {
            controller.SetHorizontalForce(0);
            return;
        }
        var factor = Math.Clamp(acceleration * deltaTime, 0f, 1f);
        var current = controller.Velocity.X;
        controller.SetHorizontalForce(current + (_normalizedHorizontalSpeed * MaxSpeed - current) * factor);
    }

    private void AnimateOnGround()
    {
        ResetTrigger(DownTrigger);
        setFallingStartHeight = false;
        if (IsInState(BodyLayer, Land)) RequestTrigger(OnGroundTrigger);
        else
        {
            var walking = MathF.Abs(_controller!.Velocity.X) / MaxSpeed > walkAnimationLimitFactor;
            if (!IsInState(BodyLayer, walking ? Walking : Idle)) RequestTrigger(walking ? WalkTrigger : IdleTrigger);
        }
        if (IsInState(BodyLayer, GoingUp))
        {
            ResetTriggers(UpTrigger, JumpTrigger, DownTrigger, OnGroundTrigger);
            PlayState(Idle, BodyLayer);
        }
    }

    private void AnimateInAir()
    {
        var verticalSpeed = _controller!.Velocity.Y;
        var height = Transform.Position.Y;
        if (verticalSpeed < 0 && !setFallingStartHeight)
        {
            fallingStartHeight = height;
            setFallingStartHeight = true;
        }
        if (IsInState(BodyLayer, Idle) || IsInState(BodyLayer, Walking) || IsInState(BodyLayer, OnGround))
        {
            if (verticalSpeed > 0)
            {
                ResetTriggers(UpTrigger, JumpTrigger);
                PlayState(GoingUp, BodyLayer);
            }
            else if (MathF.Abs(height - fallingStartHeight) > FallHeightForLanding)
            {
                ResetTriggers(UpTrigger, JumpTrigger, DownTrigger);
                PlayState(Land, BodyLayer);
            }
        }
        if (verticalSpeed < 0 || (verticalSpeed > 0 && verticalSpeed < _controller.Parameters.JumpMagnitude / 1.5f))
        {
            if (!IsInState(BodyLayer, ReadyToLand) && !IsInState(BodyLayer, Land)) RequestTrigger(DownTrigger);
        }
        else
        {
            ResetTriggers(UpTrigger, JumpTrigger, IdleTrigger, WalkTrigger, OnGroundTrigger);
            PlayState(GoingUp, BodyLayer);
        }
    }

    private void HandleInput(float deltaTime)
    {
        var controls = MyInputManager.Instance;
        playerPressedVirtualJump = IsPressed(JumpVirtualButton);
        walkAnimationLimitFactor = WalkFactorAtRest;
        Steer(controls);
        HandleJump(controls, deltaTime);
        HandleFire(controls, deltaTime);
        HandleGrab();
    }

    private void Steer(MyInputManager controls)
    {
        var axis = controls.GetAxisRaw("Horizontal");
        if (controls.GetKey("MoveRight") || axis == 1 || IsPressed(RightVirtualButton))
        {
            walkAnimationLimitFactor = WalkFactorWhileSteering;
            _normalizedHorizontalSpeed = 1;
            if (!_isFacingRight) Flip();
        }
        else if (controls.GetKey("MoveLeft") || axis == -1 || IsPressed(LeftVirtualButton))
        {
            walkAnimationLimitFactor = WalkFactorWhileSteering;
            _normalizedHorizontalSpeed = -1;
            if (_isFacingRight) Flip();
        }
        else
        {
            _normalizedHorizontalSpeed = 0;
        }
    }

    private void HandleJump(MyInputManager controls, float deltaTime)
    {
        var controller = _controller!;
        var canJump = controller.CanJump;
        var held = controls.GetKey("JumpK") || controls.GetKey("JumpC") || controls.GetAxisRaw("JumpC") == 1 || playerPressedVirtualJump;
        if (!ableToJump)
        {
            if (canJump) ableToJump = true;
            return;
        }
        if (canJump && held)
        {
            RequestJumpTriggerOnGround();
            isJumping = true;
            jumpTimeCounter = JumpTime;
            controller.Jump(controller.Parameters.JumpMagnitude);
            PlaySound(PlayerJumpSound);
        }
        if (held && isJumping)
        {
            if (jumpTimeCounter > 0)
            {
                RequestJumpTriggerOnGround();
                controller.Jump(controller.Parameters.JumpMagnitude);
                jumpTimeCounter -= deltaTime;
            }
            else
            {
                isJumping = false;
            }
        }
        var axis = controls.GetAxisRaw("JumpC");
        jumpAxisUp = oldJumpAxisValue == 1 && axis == 0;
        oldJumpAxisValue = axis;
        if (controls.GetKeyUp("JumpK") || controls.GetKeyUp("JumpC") || JumpVirtualButton is { GetButtonUp: true } || jumpAxisUp)
            isJumping = false;
    }

    private void RequestJumpTriggerOnGround()
    {
        if (_controller!.State.IsGrounded && !IsInState(BodyLayer, ReadyToJump) && !IsInState(BodyLayer, GoingUp))
            RequestTrigger(JumpTrigger);
    }

    private void HandleFire(MyInputManager controls, float deltaTime)
    {
        pushVirtualFireButton = IsPressed(FireVirtualButton);
        if (controls.GetKey("FireK") || controls.GetAxisRaw("FireC") == 1 || controls.GetKey("FireC") || pushVirtualFireButton)
        {
            if (!IsAbleToShoot) return;
            timePassedWithoutFiring = 0;
            Fire();
            isFiring = true;
        }
        else if (IsAbleToShoot)
        {
            isFiring = false;
            if (!IsInState(GunLayer, Shoot)) return;
            timePassedWithoutFiring += deltaTime;
            if (timePassedWithoutFiring > timeToWaitForRedraw) PlayState(RedrawTheGun, GunLayer);
        }
    }

    /// <summary>The down-arrow key picks up what is in reach, or lets go of what is held.</summary>
    private void HandleGrab()
    {
        if (!Engine!.Input.GetKeyDown(KeyCode.DownArrow)) return;
        if (grabedObject == null)
        {
            freeToGrab = true;
            return;
        }
        var grabable = grabedObject.GetComponent<IGrabable>();
        if (grabable == null) return;
        if (freeToGrab)
        {
            if (grabable.Grab(SceneObject)) freeToGrab = false;
        }
        else if (grabable.Release(SceneObject))
        {
            freeToGrab = true;
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GetComponent<IGrabable>() != null) grabedObject = other.SceneObject;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (other.GetComponent<IGrabable>() != null) grabedObject = null;
    }

    private void Flip()
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
        _isFacingRight = !_isFacingRight;
    }

    private void Fire()
    {
        if (_canFireIn > 0) return;
        var scene = SceneObject.Scene!;
        if (FireProjectileEffect != null && ProjectileEffectFireLocation != null)
            scene.Spawn(FireProjectileEffect, ProjectileEffectFireLocation.Position, ProjectileEffectFireLocation.Rotation, SceneObject);
        if (Projectile != null)
        {
            var muzzle = ProjectileFireLocation ?? Transform;
            var shot = scene.Spawn(Projectile.SceneObject, muzzle.Position, muzzle.Rotation).GetComponent<Projectile>()!;
            shot.Initialize(SceneObject, new Vector2(_isFacingRight ? 1 : -1, 0), Vector2.Zero);
            DestroyProjectiles += shot.CleanDestroy;
        }
        _canFireIn = FireRate;
        PlaySound(PlayerShootSound);
        AnimationController?.Play(Shoot, GunLayer, 0f);
    }

    /// <summary>Fires as if the fire control were used, subject to the fire rate.</summary>
    public void FirePublicly() => Fire();

    /// <summary>Called by an animation event at the end of the shooting animation.</summary>
    public void FinishShootingCycle()
    {
        if (isFiring) AnimationController?.Play(Shoot, GunLayer, 0f);
    }

    public void DisableJumpTemporary() => ableToJump = false;

    public void RemoveProjectile(Projectile projectile) => DestroyProjectiles -= projectile.CleanDestroy;

    public void AddForce(Vector2 force) => _controller?.AddForce(force);

    public void TakeDamage(int damage, SceneObject? instagator)
    {
        PlaySound(PlayerHitSound);
        if (OuchEffect != null) SceneObject.Scene?.Spawn(OuchEffect, Transform.Position, Transform.Rotation);
        health -= damage;
        if (health <= 0) LevelManager.Instance?.KillPlayer();
    }

    /// <summary>Knocks the hero straight up; it loses its horizontal speed.</summary>
    public void GotHit() => _controller?.SetForce(new Vector2(0, HitKnockUpSpeed));

    /// <summary>Heals up to full health; a hero above full (a level's start health) keeps what he has.</summary>
    public void IncreaseHealth(float addedHealth)
    {
        if (health < MaxHealth) health = MathF.Min(health + addedHealth, MaxHealth);
    }

    public void GiveHealth(float health, SceneObject? instagator)
    {
        PlaySound(PlayerHealthSound);
        IncreaseHealth(health);
    }

    /// <summary>Sets the health with no cap; a level may start the hero above full.</summary>
    public void SetHealth(float value) => health = value;

    private void DrainHealth(float amount)
    {
        health -= amount;
        if (health > 0) return;
        PlaySound(PlayerEmptyBatterySound);
        var level = LevelManager.Instance;
        level?.ShowMessages(EmptyBatteryMessage, EmptyBatteryMessageSeconds);
        level?.KillPlayer();
    }

    public void IncreaseImmuneLevel()
    {
        if (_immuneLevel < MaximumImmuneLevel) setImmuneLevel(_immuneLevel + 1);
    }

    public void DecreaseImmuneLevel()
    {
        if (_immuneLevel > 0) setImmuneLevel(_immuneLevel - 1);
    }

    public void setImmuneLevel(int level)
    {
        _immuneLevel = level;
        if (ShieldCountText != null) ShieldCountText.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    public void TurnInvensable() => StartRoutine(Invincibility());

    /// <summary>The invulnerable period after losing a shield; a pause stretches it.</summary>
    public IEnumerator Invincibility()
    {
        _invensable = true;
        AnimationController?.SetTrigger(InvensableTrigger);
        while (LevelPause.IsOn) yield return null;
        yield return new WaitForSeconds(InvensablityTime);
        while (LevelPause.IsOn) yield return null;
        _invensable = false;
        AnimationController?.SetTrigger(VulnerableTrigger);
    }

    /// <summary>The hero drops through the level and takes no more input.</summary>
    public void Kill()
    {
        if (_controller != null) _controller.HandleCollisions = false;
        if (_boxCollider != null) _boxCollider.Enabled = false;
        IsDead = true;
        health = 0;
        PlaySound(PlayerDeathSound);
        if (IsInState(GunLayer, Shoot)) PlayState(DontShootWithGun, GunLayer);
    }

    public void RespawnAt(Transform spawnPoint, bool faceRight)
    {
        if (_isFacingRight != faceRight) Flip();
        IsDead = false;
        if (_boxCollider != null) _boxCollider.Enabled = true;
        if (_controller != null) _controller.HandleCollisions = true;
        health = MaxHealth;
        setImmuneLevel(0);
        _invensable = false;
        _controller?.SetForce(Vector2.Zero);
        Transform.Position = spawnPoint.Position;
        _controller?.ResetStandingOn();
        DestroyProjectiles?.Invoke();
        PlayState(DontShoot, GunLayer);
    }

    /// <summary>The level is done: the hero stops taking input, moving and touching things.</summary>
    public void FinishLevel()
    {
        Enabled = false;
        if (_controller != null) _controller.Enabled = false;
        if (_boxCollider != null) _boxCollider.Enabled = false;
    }

    private static bool IsPressed(VirtualButton? button) => button is { IsPressed: true };

    private void PlaySound(AudioClip? clip)
    {
        if (clip == null) return;
        if (sfxAudioSource == null) Engine?.Log.Info(MissingSoundSource);
        else sfxAudioSource.PlayOneShot(clip);
    }

    private bool IsInState(int layer, string state) => AnimationController != null && AnimationController.IsInState(layer, state);

    private void PlayState(string state, int layer) => AnimationController?.Play(state, layer);

    /// <summary>Sets the trigger unless it is already pending or the body layer is blending between states.</summary>
    private void RequestTrigger(string trigger)
    {
        var animator = AnimationController;
        if (animator == null || animator.GetTrigger(trigger) || animator.IsInTransition(BodyLayer)) return;
        animator.SetTrigger(trigger);
    }

    private void ResetTrigger(string trigger) => AnimationController?.ResetTrigger(trigger);

    private void ResetTriggers(string a, string b, string? c = null, string? d = null, string? e = null)
    {
        ResetTrigger(a);
        ResetTrigger(b);
        if (c != null) ResetTrigger(c);
        if (d != null) ResetTrigger(d);
        if (e != null) ResetTrigger(e);
    }
}
