using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Movement;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Enemies.MediumEnemyAnimation;

namespace Kalvex.Game.Enemies;

/// <summary>
/// The one-wheeled robot. Standing, it fires a volley to both sides at a fixed rate; when one of
/// its two cones sees the hero or a decoy it rolls that way and hides the other cone, and stops
/// again when the cone loses it. A hero's shot or a blast stuns it while its power bar fills;
/// damage does nothing. A kill zone of its own or getting stuck in the ground kills it: it
/// explodes and waits hidden at its post until the hero respawns. Its concerns have a file each:
/// watching and rolling, volleys, and the stun, death and return.
/// </summary>
public sealed partial class MediumEnemyAi : Component, ITakeDamage, IRemoveProjectile, IPlayerRespawnListener, IReveal_Hide
{
    public const string LeftConeName = "Field Of View Left";
    public const string RightConeName = "Field Of View Right";

    // Rays per degree of each cone's outline.
    private const float ConeMeshResolution = .5f;

    public float Speed;
    public float FireRate = 1;
    public float PlayerSearchDistance;
    public float FieldOfViewAngle;
    public Projectile? Projectile;
    public AudioClip? ShootSound;
    public AudioClip? RestartSound;

    /// <summary>The body's controller: body, wheel, eyes and power bar layers.</summary>
    public Animator? Animator;

    public Animator? CannonRightAnimator;
    public Animator? CannonLeftAnimator;
    public FieldOfView? FieldOfViewLeft;
    public FieldOfView? FieldOfViewRight;
    public Transform? LeftEyePosition;
    public Transform? RightEyePosition;

    /// <summary>A cone's look while it searches, and after it has seen something.</summary>
    public Material? SearchMaterial;
    public Material? FoundMaterial;

    /// <summary>The body's box; its width places the muzzles.</summary>
    public BoxCollider2D? BodyCollider;

    public bool DisableShooting;
    public bool CanShootInTheAir;
    public Checkpoint? RespawnCheckpoint;
    public SceneObject? DeathExplosion;

    private CharacterController2D? _controller;
    private Vector2 _direction;
    private Vector2 _startPosition;
    private float _canFireIn;

    public bool DisableRespawn;

    /// <summary>Seconds a stun lasts.</summary>
    public float TimeToRespawnAfterGotHit;

    /// <summary>The power bar's frame, a child turned so the bar fills the same way whichever way the robot faces.</summary>
    public Transform? PowerGuideFrame;

    /// <summary>The bar itself, drawn at an adjustable size; may be empty.</summary>
    public SpriteRenderer? PowerGuide;

    /// <summary>Invoking it removes every shot the robot has fired that still flies.</summary>
    public Action? DestroyProjectiles;

    /// <summary>Raised when a stun begins.</summary>
    public event Action? EnterSleepMode;

    /// <summary>Raised when a stun ends or a respawn cuts it short.</summary>
    public event Action? ExitSleepMode;

    public event Action? EnemyDied;

    public bool FreezeEnemy;
    public bool FreezeFov;

    /// <summary>Seconds from the cannons' fire animation to the shots.</summary>
    public float TimeToWaitUntillFire;

    private Vector2 powerGuideSize;
    private AudioSource? sfxAudioSource;
    private Action<FieldOfView, Collider2D[]>? _onFound;
    private Action<FieldOfView, Collider2D[]>? _onLost;
    private Action? _onStuck;

    /// <summary>Where it stands still, rolls left or rolls right: zero, exactly left or exactly right.</summary>
    public Vector2 Direction => _direction;

    public CharacterController2D? Controller => _controller;

    protected override void OnCreate()
    {
        isDead = false;
        DestroyProjectiles = _liveShots.CleanDestroyAll;
        ConfigureCones();
        if (PowerGuide != null) powerGuideSize = PowerGuide.Size;
        sfxAudioSource = GetComponent<AudioSource>();
    }

    protected override void OnStart()
    {
        _controller = GetComponent<CharacterController2D>();
        if (_controller == null) Engine?.Log.Info($"{Name}: the MediumEnemyAi needs a CharacterController2D");
        else
        {
            _onStuck = Died;
            _controller.StuckInsideAnObject += _onStuck;
        }
        _direction = Vector2.Zero;
        var position = Transform.Position;
        _startPosition = new Vector2(position.X, position.Y);
        // Placed facing right, it starts as if it had turned that way.
        if (Transform.LocalScale.X < 0) FaceTurned(right: true);
        if (!DisableRespawn && RespawnCheckpoint != null) AssignObjectToListener();
        ChangeFreezeEnemy(FreezeEnemy);
        ChangeFreezeFOV(FreezeFov);
    }

    protected override void OnDestroyed()
    {
        if (_controller != null && _onStuck != null) _controller.StuckInsideAnObject -= _onStuck;
        Unsubscribe(FieldOfViewLeft);
        Unsubscribe(FieldOfViewRight);
    }

    private void ConfigureCones()
    {
        _onFound = OnFoundTargets;
        _onLost = OnLostTargets;
        Configure(FieldOfViewLeft, FieldOfView.Side.Left);
        Configure(FieldOfViewRight, FieldOfView.Side.Right);
    }

    private void Configure(FieldOfView? cone, FieldOfView.Side side)
    {
        if (cone == null) return;
        cone.StartSide = side;
        cone.Length = PlayerSearchDistance;
        cone.meshResolution = ConeMeshResolution;
        cone.viewAngle = FieldOfViewAngle;
        cone.FoundTargets += _onFound;
        // Seeing something go on seeing is treated as a fresh sighting; a change of target is not.
        cone.OnTargets += _onFound;
        cone.LostTargets += _onLost;
    }

    private void Unsubscribe(FieldOfView? cone)
    {
        if (cone == null) return;
        cone.FoundTargets -= _onFound;
        cone.OnTargets -= _onFound;
        cone.LostTargets -= _onLost;
    }

    /// <summary>A frozen robot neither thinks nor moves: its controller is switched off.</summary>
    public void ChangeFreezeEnemy(bool freeze)
    {
        FreezeEnemy = freeze;
        if (_controller != null) _controller.Enabled = !freeze;
    }

    /// <summary>Frozen cones neither look nor redraw.</summary>
    public void ChangeFreezeFOV(bool freeze)
    {
        FreezeFov = freeze;
        if (FieldOfViewLeft != null && FieldOfViewLeft.Enabled == freeze) FieldOfViewLeft.Enabled = !freeze;
        if (FieldOfViewRight != null && FieldOfViewRight.Enabled == freeze) FieldOfViewRight.Enabled = !freeze;
    }

    /// <summary>Hidden and stunned at once (a jump platform's ride does that too), it does nothing of its own.</summary>
    private bool IsHeldAside => _controller is { Disable: true, Parallelized: true };

    protected override void OnUpdate()
    {
        AdvanceVolleys();
        if (LevelPause.IsOn || FreezeEnemy || IsHeldAside || isStoping || _controller == null) return;
        if (_direction == Vector2.Zero) Watch();
        else Roll();
        _controller.SetHorizontalForce(_direction.X * Speed);
    }

    private void Watch()
    {
        Request(WheelStopTrigger, WheelLayer);
        if (IsInState(BodyLayer, Walk)) Request(IdleTrigger, BodyLayer);
        LookTowards(EyesCenterTrigger, EyesSideTrigger);
        _canFireIn -= Engine!.Time.DeltaTime;
        if (_canFireIn > 0) return;
        if (CanShootInTheAir || _controller!.StandingOn != null) WaitToFire();
        _canFireIn = FireRate;
    }

    private void Roll()
    {
        // The art faces left at a positive x scale.
        var scale = Transform.LocalScale;
        var left = _direction.X < 0;
        if (left ? scale.X <= 0 : scale.X >= 0)
        {
            Transform.LocalScale = scale with { X = -scale.X };
            FaceTurned(right: !left);
        }
        LookTowards(EyesSideTrigger, EyesCenterTrigger);
        if (!IsInState(BodyLayer, Walk)) Request(MoveTrigger, BodyLayer);
        if (!IsInState(WheelLayer, WheelMoving)) Request(WheelMoveTrigger, WheelLayer);
    }

    /// <summary>
    /// Turning mirrors the eye markers and the power bar with the body: swapping the markers keeps
    /// the left one on the left, and the bar's frame turns back so that it fills from its left end.
    /// </summary>
    private void FaceTurned(bool right)
    {
        if (LeftEyePosition != null && RightEyePosition != null)
            (LeftEyePosition.Position, RightEyePosition.Position) = (RightEyePosition.Position, LeftEyePosition.Position);
        if (PowerGuideFrame != null) PowerGuideFrame.LocalScale = new Vector3(right ? -1 : 1, 1, 1);
    }

    private void LookTowards(string look, string other)
    {
        if (Animator == null || Animator.GetTrigger(look) || Animator.IsInTransition(EyesLayer)) return;
        Animator.ResetTrigger(other);
        Animator.SetTrigger(look);
    }

    protected override void OnLateUpdate()
    {
        if (LevelPause.IsOn || FreezeEnemy || IsHeldAside) return;
        PlaceCone(FieldOfViewLeft, LeftEyePosition);
        PlaceCone(FieldOfViewRight, RightEyePosition);
    }

    private void PlaceCone(FieldOfView? cone, Transform? eye)
    {
        if (cone == null) return;
        if (eye != null) cone.Transform.Position = eye.Position;
        cone.viewAngle = FieldOfViewAngle;
    }

    private void OnFoundTargets(FieldOfView cone, Collider2D[] targets)
    {
        if (isStoping || IsHeldAside || !HasLure(targets)) return;
        if (cone.Name == LeftConeName)
        {
            _direction = -Vector2.UnitX;
            FieldOfViewRight?.Hide();
        }
        else if (cone.Name == RightConeName)
        {
            _direction = Vector2.UnitX;
            FieldOfViewLeft?.Hide();
        }
        SetLook(cone, FoundMaterial);
    }

    /// <summary>Whichever cone lost its target, the robot stops and both cones search again.</summary>
    private void OnLostTargets(FieldOfView cone, Collider2D[] targets)
    {
        if (isStoping || IsHeldAside || !HasLure(targets)) return;
        _direction = Vector2.Zero;
        SetLook(cone, SearchMaterial);
        RevealCones();
    }

    /// <summary>The hero and a decoy draw it; anything else a cone sees does not.</summary>
    private static bool HasLure(Collider2D[] targets)
    {
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i].SceneObject;
            if (target.GetComponent<Player>() != null || target.GetComponent<EnemyLoveInterest>() != null) return true;
        }
        return false;
    }

    private static void SetLook(FieldOfView? cone, Material? look)
    {
        if (look != null) cone?.Renderer?.UseMaterial(look);
    }

    private void HideCones()
    {
        FieldOfViewLeft?.Hide();
        FieldOfViewRight?.Hide();
    }

    private void RevealCones()
    {
        FieldOfViewLeft?.Reveal();
        FieldOfViewRight?.Reveal();
    }

    /// <summary>Nothing hurts it.</summary>
    public void TakeDamage(int damage, SceneObject instigator)
    {
    }

    public void RemoveProjectile(Projectile projectile) => _liveShots.Remove(projectile);

    /// <summary>Bound to an animation event: removes every shot it has fired that still flies.</summary>
    public void removeAllFiredProjectiles() => DestroyProjectiles?.Invoke();

    private bool IsInState(int layer, string state) => Animator != null && Animator.IsInState(layer, state);

    /// <summary>Sets a trigger on the body's controller unless it is set already or its layer is blending.</summary>
    private void Request(string trigger, int layer)
    {
        if (Animator == null || Animator.GetTrigger(trigger) || Animator.IsInTransition(layer)) return;
        Animator.SetTrigger(trigger);
    }
}
