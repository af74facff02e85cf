using System.Globalization;
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Movement;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Enemies;

/// <summary>
/// A walker that paces between walls and shoots along its way at the hero when he stands within
/// ten units in front of it. Any hit kills it, with points when the hero's shot did; it comes back
/// at its start, facing left, when the hero respawns at the checkpoint it registered with.
/// </summary>
public sealed class SimpleEnemyAi : Component, ITakeDamage, IPlayerRespawnListener, IReveal_Hide, IDissolveEnd
{
    public const float SightDistance = 10f;
    public const string PlayerLayerName = "Player";
    private static readonly Vector2 Left = new(-1, 0);

    /// <summary>Walking speed: the horizontal force is the direction times this.</summary>
    public float Speed;

    /// <summary>Fewest seconds between shots.</summary>
    public float FireRate = 1;

    public SimpleProjectile? Projectile;

    /// <summary>Spawned where the walker dies.</summary>
    public SceneObject? DestroyedEffect;

    /// <summary>Given for a kill by the hero's shot; 0 gives none.</summary>
    public int PointsToGivePlayer;

    public AudioClip? ShootSound;
    public Checkpoint? RespawnCheckpoint;

    /// <summary>The text that rises where the hero's shot killed it, showing the points.</summary>
    public WorldText? FloatingTextV2;

    private CharacterController2D? _controller;
    private Vector2 _direction = Left;
    private Vector2 _startPosition;
    private float _canFireIn;

    public bool DisableRespawn;

    // Its one renderer, as the one target the fades want.
    private readonly List<Renderer> myRenderer = new(1);
    private bool disabled;
    private AudioSource? sfxAudioSource;
    private LayerMask _playerMask;

    /// <summary>Exactly left or exactly right.</summary>
    public Vector2 Direction => _direction;

    /// <summary>Hidden by a floor button: it neither walks, shoots nor takes hits.</summary>
    public bool IsDisabled => disabled;

    protected override void OnCreate()
    {
        if (GetComponent<Renderer>() is { } renderer) myRenderer.Add(renderer);
    }

    protected override void OnStart()
    {
        _controller = GetComponent<CharacterController2D>();
        if (_controller == null) Engine?.Log.Info($"{Name} needs a CharacterController2D");
        _direction = Left;
        _startPosition = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (!DisableRespawn && RespawnCheckpoint != null) AssignObjectToListener();
        sfxAudioSource = LevelManager.Instance?.SFXAudioSource;
        _playerMask = Engine!.Physics.Layers.GetMask(PlayerLayerName);
    }

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn || disabled || _controller == null) return;
        _controller.SetHorizontalForce(_direction.X * Speed);
        // The controller moves after this with the force just set, so a turn shows from the next frame.
        var state = _controller.State;
        if ((_direction.X < 0 && state.IsCollidingLeft) || (_direction.X > 0 && state.IsCollidingRight)) TurnRound();

        _canFireIn -= Engine!.Time.DeltaTime;
        if (_canFireIn > 0) return;
        var position = Transform.Position;
        if (!Engine.Physics.Raycast(new Vector2(position.X, position.Y), _direction, SightDistance, _playerMask, out _)) return;
        Shoot(position);
    }

    private void TurnRound()
    {
        _direction = -_direction;
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale with { X = -scale.X };
    }

    private void Shoot(Vector3 position)
    {
        if (Projectile != null && SceneObject.Scene is { } scene)
            scene.Pools.Take(Projectile.SceneObject, position, Transform.Rotation).GetComponent<Projectile>()!
                .Initialize(SceneObject, _direction, _controller!.Velocity);
        _canFireIn = FireRate;
        if (sfxAudioSource != null && ShootSound != null) sfxAudioSource.PlayOneShot(ShootSound);
    }

    /// <summary>Any hit kills it, whatever its size.</summary>
    public void TakeDamage(int damage, SceneObject instigator)
    {
        if (disabled) return;
        if (PointsToGivePlayer != 0 && IsHerosShot(instigator))
        {
            GameManager.Instance.AddPoints(PointsToGivePlayer);
            Presentation.FloatingTextV2.Show(FloatingTextV2, SceneObject.Scene, Transform.Position, Transform.Rotation,
                "+" + PointsToGivePlayer.ToString(CultureInfo.InvariantCulture));
        }
        // Restored by the checkpoint current at its death when none is authored.
        if (!DisableRespawn) AssignObjectToListener();
        if (DestroyedEffect != null) SceneObject.Scene?.Spawn(DestroyedEffect, Transform.Position, Transform.Rotation);
        else Engine?.Log.Info($"{Name} needs a DestroyedEffect");
        SceneObject.SetActive(false);
    }

    private static bool IsHerosShot(SceneObject instigator) =>
        instigator.GetComponent<Projectile>()?.Owner?.GetComponent<Player>() != null;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!disabled && other.GetComponent<Player>() != null) AssignObjectToListener();
    }

    public bool AssignObjectToListener() => RespawnRegistration.Authored(this, RespawnCheckpoint, DisableRespawn);

    /// <summary>Back at its start, facing left with a unit scale. Its shot timer and hidden state stay as they are.</summary>
    public void OnPlayerRespawnInThisCheckpoint(Checkpoint? checkpoint, Player? player)
    {
        if (DisableRespawn) return;
        _direction = Left;
        Transform.LocalScale = Vector3.One;
        Transform.Position = new Vector3(_startPosition, 0);
        // Placed afresh: no step on at the speed it died with, and nothing under it yet.
        _controller?.SetForce(Vector2.Zero);
        _controller?.ResetStandingOn();
        SceneObject.SetActive(true);
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint? checkpoint, Player? player) { }

    /// <summary>Out of action; it stops where it is rather than slide on at its last speed.</summary>
    public bool Hide()
    {
        disabled = true;
        _controller?.SetHorizontalForce(0);
        return Show(false);
    }

    public bool Reveal()
    {
        disabled = false;
        return Show(true);
    }

    /// <summary>It walks and shoots on while it fades.</summary>
    public bool Hide_Disulve() => StartDissolve(reveal: false);

    /// <summary>Visible from the start; it acts again only once fully there.</summary>
    public bool Reveal_Disulve() => Show(true) && StartDissolve(reveal: true);

    public void DissolveEnded(bool revealed)
    {
        if (revealed) disabled = false;
        else Hide();
    }

    private bool StartDissolve(bool reveal)
    {
        if (Engine is { } engine) StartRoutine(Dissolve.Fade(engine, myRenderer, Dissolve.DefaultTime, reveal, this, enableWhileRevealing: false));
        return true;
    }

    private bool Show(bool shown)
    {
        if (myRenderer.Count > 0) myRenderer[0].Enabled = shown;
        return true;
    }
}
