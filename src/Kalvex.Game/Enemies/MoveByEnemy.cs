using System.Collections;
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Enemies;

/// <summary>
/// A platform a medium enemy drives: while the robot's body is over the deck the platform travels
/// in <see cref="MoveDirection"/>; when <see cref="StopCollider"/> enters its trigger area it slows
/// down and stops for good, until the hero respawns at its checkpoint and it goes back to its start.
/// With <see cref="PlayerResetWhenEnemyDies"/> the driver's death ends the hero's attempt.
/// </summary>
public sealed class MoveByEnemy : Component, IPlayerRespawnListener
{
    public enum Direction
    {
        UP = 0,
        DOWN = 1,
        LEFT = 2,
        RIGHT = 3,
    }

    private const string DriverDiedMessage = "Robo Is Dead !!!";
    private const float DriverDiedMessageSeconds = 2.5f;
    // The slow-down loses this much speed every frame, not every second.
    private const float SlowDownPerFrame = .1f;

    private static readonly Vector2[] Directions = [new(0, 1), new(0, -1), new(-1, 0), new(1, 0)];

    public Checkpoint? RespawnCheckpoint;
    public Direction MoveDirection;
    public float Speed;
    public bool EnableJumpStop;
    public bool EnableSleepStop;
    public bool PlayerResetWhenEnemyDies;
    public BoxCollider2D? StopCollider;
    public bool DisableRespawn;
    private MediumEnemyAi? currentEnemy;
    private bool ableToMove;
    private bool stop;
    private Vector3 startPosition;
    private BoxCollider2D? _collider;
    private JumpPlatform? jumpPlatform;

    // Made once, so taking and releasing a driver allocates nothing.
    private Action? _onDriverSleeps;
    private Action? _onDriverWakes;
    private Action? _onDriverDied;

    /// <summary>The platform moved in this frame's drive (the slow-down does not count).</summary>
    public bool IsDriven => ableToMove && !stop;

    /// <summary>It has been told to stop: slowing down or stopped.</summary>
    public bool IsStopped => stop;

    public MediumEnemyAi? Driver => currentEnemy;

    protected override void OnCreate()
    {
        stop = false;
        startPosition = Transform.Position;
        _collider = FindDeck();
        if (_collider == null) Engine?.Log.Info($"{Name}: MoveByEnemy needs a solid box collider for its deck");
        _onDriverSleeps = OnDriverSleeps;
        _onDriverWakes = OnDriverWakes;
        _onDriverDied = OnDriverDied;
        jumpPlatform = GetComponentInChildren<JumpPlatform>();
        if (jumpPlatform == null) return;
        jumpPlatform.EnterColliding += OnPlatformEnter;
        jumpPlatform.ExitColliding += OnPlatformExit;
    }

    private BoxCollider2D? FindDeck()
    {
        var boxes = new List<BoxCollider2D>();
        SceneObject.GetComponentsInChildren(boxes);
        foreach (var box in boxes)
            if (!box.IsTrigger) return box;
        return null;
    }

    // In the frame work rather than late: riders' controllers move late in the frame and follow
    // the deck from where it is then, so moving after any of them would leave it a frame behind.
    protected override void OnUpdate()
    {
        if (LevelPause.IsOn || stop) return;
        ableToMove = currentEnemy != null && IsOver(currentEnemy);
        if (ableToMove) MoveBy(Speed * Engine!.Time.DeltaTime);
    }

    /// <summary>The driver's body overlaps the deck's width; touching counts.</summary>
    private bool IsOver(MediumEnemyAi enemy)
    {
        if (_collider == null) return false;
        var x = enemy.Transform.Position.X;
        var halfWidth = enemy.BodyCollider != null ? enemy.BodyCollider.Bounds.Width / 2 : 0f;
        var deck = _collider.Bounds;
        return !(x + halfWidth < deck.X || deck.XMax < x - halfWidth);
    }

    private void MoveBy(float distance)
    {
        // A direction number outside the four (content may write numbers) goes nowhere.
        var index = (int)MoveDirection;
        if ((uint)index < Directions.Length) Transform.Position += new Vector3(Directions[index] * distance, 0);
    }

    protected override void OnTriggerEnter(Collider2D other) => OnPlatformEnter(other);

    // A respawn puts the platform and its robot back together, so the robot never left the sensor
    // and enters nothing: a robot already in it is taken when the platform has no driver, unless it
    // is switched off (dead and hidden, waiting for the respawn).
    protected override void OnTriggerStay(Collider2D other)
    {
        if (currentEnemy != null || other.GetComponent<MediumEnemyAi>() is not { } enemy) return;
        if (enemy.Controller is not { Disable: true }) TakeDriver(enemy);
    }

    protected override void OnTriggerExit(Collider2D other) => OnPlatformExit(other);

    private void OnPlatformEnter(Collider2D other)
    {
        var enemy = other.GetComponent<MediumEnemyAi>();
        if (enemy != null)
        {
            // A second enemy does not take over.
            if (currentEnemy == null) TakeDriver(enemy);
            return;
        }
        if (StopCollider != null && other == StopCollider) stopMoving();
    }

    private void OnPlatformExit(Collider2D other)
    {
        if (other.GetComponent<MediumEnemyAi>() == null) return;
        if (currentEnemy != null && IsOver(currentEnemy)) return;
        if (EnableJumpStop) ableToMove = false;
        // Bound for good when its death is to end the attempt.
        if (currentEnemy != null && !PlayerResetWhenEnemyDies) ReleaseDriver();
    }

    private void TakeDriver(MediumEnemyAi enemy)
    {
        currentEnemy = enemy;
        if (EnableSleepStop)
        {
            enemy.EnterSleepMode += _onDriverSleeps;
            enemy.ExitSleepMode += _onDriverWakes;
        }
        enemy.EnemyDied += _onDriverDied;
        AssignObjectToListener();
    }

    private void ReleaseDriver()
    {
        if (currentEnemy == null) return;
        currentEnemy.EnterSleepMode -= _onDriverSleeps;
        currentEnemy.ExitSleepMode -= _onDriverWakes;
        currentEnemy.EnemyDied -= _onDriverDied;
        currentEnemy = null;
    }

    // Only noted: the drive looks at where the driver is each frame, so a stunned driver still drives.
    private void OnDriverSleeps() => ableToMove = false;

    private void OnDriverWakes() => ableToMove = true;

    private void OnDriverDied()
    {
        if (currentEnemy == null || !PlayerResetWhenEnemyDies) return;
        var level = LevelManager.Instance;
        level?.ShowMessages(DriverDiedMessage, DriverDiedMessageSeconds);
        ReleaseDriver();
        level?.ResetPlayer();
    }

    /// <summary>Slows down and stops, as when the stop collider arrives; for scene events to call.</summary>
    public void stopMoving()
    {
        stop = true;
        StartRoutine(SlowDown());
    }

    private IEnumerator SlowDown()
    {
        var speed = Speed;
        while (speed > 0)
        {
            if (!LevelPause.IsOn)
            {
                MoveBy(speed * Engine!.Time.DeltaTime);
                speed -= SlowDownPerFrame;
            }
            yield return null;
        }
    }

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        if (DisableRespawn) return;
        StopAllRoutines();
        stop = false;
        ableToMove = false;
        Transform.Position = startPosition;
        ReleaseDriver();
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) => AssignObjectToListener();

    public bool AssignObjectToListener() => RespawnRegistration.AuthoredAndNext(this, RespawnCheckpoint, DisableRespawn);
}
