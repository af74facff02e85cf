using System.Numerics;
using Kalvex.Game.Projectiles;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using Kalvex.Tests;

namespace Kalvex.Game.Tests.Projectiles;

/// <summary>
/// Spawners and their projectiles in a headless level (frames of 0.1 s): the spawner stands high
/// above the checkpoints, its destination ten units to its right.
/// </summary>
public sealed class PathedProjectileTests : IDisposable
{
    private const int Platforms = 9, Projectiles = 11, Triggers = 12;
    private static readonly Vector3 SpawnerAt = new(0, 20, 0);

    private readonly LevelWorld _level = new(checkpoints: 2);
    private readonly SceneObject _effect = new("Spark");
    private readonly SceneObject _sound = ShotWorld.SoundTemplate().SceneObject;
    private readonly List<PathedProjectile> _flying = new();

    public void Dispose() => _level.Dispose();

    private SceneObject FireBallTemplate(string name = "FireBall")
    {
        var obj = new SceneObject(name) { Layer = Projectiles };
        obj.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = 0.25f });
        obj.AddComponent(new PathedProjectile_V2
        {
            CollisionMask = new LayerMask(1 << Platforms),
            DestroyEffect = _effect,
            DestroySound = new Kalvex.Platform.Audio.AudioClip("burst", new float[10], 22050),
            sfxAudioSource = _sound.GetComponent<Kalvex.Platform.Audio.AudioSource>(),
        });
        return obj;
    }

    private PathedProjectileSpawner Spawner(bool startOnEvent = false, float fireRate = 0.95f, float wait = 0f,
        float speed = 1f, Vector3? destination = null, SceneObject? projectile = null)
    {
        var obj = new SceneObject("Spawner");
        obj.Transform.LocalPosition = SpawnerAt;
        var target = new SceneObject("Destination");
        target.SetParent(obj);
        target.Transform.LocalPosition = destination ?? new Vector3(10, 0, 0);
        var controller = new AnimatorController("Spawner");
        controller.AddLayer("Base").DefaultState = controller.Layers[0].AddState("Idle");
        controller.AddTrigger("Fire");
        var animator = obj.AddComponent(new Animator { Controller = controller });
        var spawner = new PathedProjectileSpawner
        {
            Destination = target,
            Projectile = (projectile ?? FireBallTemplate()).GetComponent<PathedProjectile>(),
            Speed = speed,
            FireRate = fireRate,
            TimeToWaitUntillFire = wait,
            StartOnEvent = startOnEvent,
            Animator = (Animator)animator,
        };
        obj.AddComponent(spawner);
        _level.Scene.Add(obj);
        return spawner;
    }

    private List<PathedProjectile> Flying()
    {
        _flying.Clear();
        _level.Scene.FindObjectsOfType(_flying);
        return _flying;
    }

    /// <summary>Copies in use: neither destroyed nor given back to their pool.</summary>
    private int Named(string name) => _level.Scene.Roots.Count(r => r.Name == name && !r.IsDestroying && !r.IsInPool);

    /// <summary>Runs frames and lists those (counted from 1) at whose end a projectile had set off: a new one, or one reused from the pool.</summary>
    private List<int> ShotFrames(int frames)
    {
        var shots = new List<int>();
        var flying = new HashSet<PathedProjectile>(Flying());
        for (var frame = 1; frame <= frames; frame++)
        {
            _level.Run(1);
            var now = Flying();
            foreach (var p in now)
                if (!flying.Contains(p)) shots.Add(frame);
            flying = new HashSet<PathedProjectile>(now);
        }
        return shots;
    }

    [Fact]
    public void ASpawnerFiresInItsFirstFrameAndThenEveryFireRate()
    {
        Spawner();
        Assert.Equal([1, 11, 21], ShotFrames(25));
    }

    [Fact]
    public void AnEventSpawnerWaitsForItsEventThenFiresAfterTheWaitAndEveryFireRate()
    {
        var spawner = Spawner(startOnEvent: true, wait: 0.25f);
        Assert.Empty(ShotFrames(15));
        Assert.False(spawner.Animator!.GetTrigger("Fire"));

        spawner.StartEventManually();
        Assert.True(spawner.Animator.GetTrigger("Fire"));
        // 0.3 s after the event (the first frame past the wait), then a sequence every 0.95 s, each shooting 0.3 s in.
        Assert.Equal([3, 13, 23], ShotFrames(25));
    }

    [Fact]
    public void TheTriggerStartsItOnceAndASecondWalkThroughDoesNothing()
    {
        var spawner = Spawner(startOnEvent: true, fireRate: 5f);
        Trigger("Spawner Trigger", spawner);
        _level.Run(2);
        Assert.Empty(Flying());

        WalkThrough();
        Assert.True(spawner.IsActive);
        Assert.Single(Flying());
        WalkThrough();
        Assert.Single(Flying());
    }

    [Fact]
    public void ATriggerWithoutASpawnerSaysSoOnEveryEntry()
    {
        Trigger("Lonely Trigger", null);
        // The level puts the hero at its first checkpoint in its first frame.
        _level.Run(1);
        WalkThrough();
        WalkThrough();
        Assert.Equal(2, _level.Log.Count(l => l == "Lonely Trigger need a ProjectileSpawner"));
    }

    /// <summary>A spawner trigger standing at x -40, away from the checkpoints.</summary>
    private void Trigger(string name, PathedProjectileSpawner? spawner)
    {
        var zone = new SceneObject(name) { Layer = Triggers };
        zone.Transform.LocalPosition = new Vector3(-40, 0, 0);
        zone.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(2, 2) });
        zone.AddComponent(new PathedProjectileSpawnerTrigger { ProjectileSpawner = spawner });
        _level.Scene.Add(zone);
    }

    /// <summary>The hero steps into the trigger and out again.</summary>
    private void WalkThrough()
    {
        _level.Hero.Transform.Position = new Vector3(-40, 0, 0);
        _level.Run(1);
        _level.Hero.Transform.Position = new Vector3(-30, 0, 0);
        _level.Run(1);
    }

    [Fact]
    public void DisablingDuringASequenceDropsItsShotAndEnablingStartsOneAtOnce()
    {
        var spawner = Spawner(fireRate: 5f, wait: 0.45f);
        _level.Run(3);
        spawner.DisableSpawner();
        Assert.Empty(ShotFrames(20));

        spawner.EnableSpawner();
        Assert.Equal([5], ShotFrames(20));
    }

    [Fact]
    public void SwitchingTheSpawnerOffDropsItsSequenceAndReusedBallsCountAsShots()
    {
        var spawner = Spawner(fireRate: 1f, wait: 0.45f, speed: 20f, destination: new Vector3(1, 0, 0));
        _level.Run(3);
        spawner.SceneObject.SetActive(false);
        spawner.SceneObject.SetActive(true);
        // The dropped sequence would have shot in frame 3; the timer's next one starts in frame 8 and shoots in 13.
        Assert.Equal([13, 23], ShotFrames(25));
    }

    [Fact]
    public void AFireBallBurstsOnItsLayersButPassesCopiesOfItselfAndOtherLayers()
    {
        Spawner(fireRate: 100f, speed: 5f);
        Block("FireBall", Platforms, 3f);
        Block("Sign", Triggers, 5f);
        var wall = Block("Wall", Platforms, 7f);
        _level.Run(1);
        Assert.Single(Flying());

        _level.RunUntil(() => Flying().Count == 0, 30, "the fire ball bursts");
        var x = _level.Scene.Roots.First(r => r.Name == "Spark").Transform.Position.X;
        // It bursts on the wall (its left face at 6.5, seen within a frame's flight of 0.5), with effect and sound.
        Assert.InRange(x, 6.25f - 0.01f, 7f);
        Assert.Equal((1, 1), (Named("Spark"), Named("Sfx")));
        Assert.False(wall.IsDestroying);
    }

    private SceneObject Block(string name, int layer, float x)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.LocalPosition = SpawnerAt + new Vector3(x, 0, 0);
        obj.AddComponent(new BoxCollider2D { Size = Vector2.One });
        _level.Scene.Add(obj);
        return obj;
    }

    [Fact]
    public void AProjectileFollowsAMovingDestinationAndBurstsThereWithEffectAndSound()
    {
        var spawner = Spawner(fireRate: 100f, speed: 4f, destination: new Vector3(6, 0, 0));
        _level.Run(2);
        var ball = Assert.Single(Flying());
        Assert.Equal(1, _level.Checkpoints[0].DestroyIPlayerRespawn.Count);
        // Moving the spawner moves its child destination, not the ball in flight.
        spawner.Destination!.Transform.Position = SpawnerAt + new Vector3(3, 3, 0);

        _level.RunUntil(() => !ball.IsActiveAndEnabled, 20, "the ball reaches its destination");
        var spark = _level.Scene.Roots.First(r => r.Name == "Spark");
        Assert.Equal(SpawnerAt + new Vector3(3, 3, 0), spark.Transform.Position);
        Assert.Equal(1, Named("Sfx"));
        // Tied to the checkpoint while it flew, untied once it is gone.
        _level.Run(1);
        Assert.Equal(0, _level.Checkpoints[0].DestroyIPlayerRespawn.Count);
    }

    [Fact]
    public void AProjectileWhoseDestinationIsTheSpawnerBurstsInItsFirstFrame()
    {
        Spawner(fireRate: 100f, destination: Vector3.Zero);
        _level.Run(1);
        var ball = Assert.Single(Flying());
        _level.Run(1);
        Assert.False(ball.IsActiveAndEnabled);
        Assert.Equal((1, 1), (Named("Spark"), Named("Sfx")));
    }

    [Fact]
    public void AShotDestroysAProjectileWithItsEffectButWithoutItsBurstSound()
    {
        Spawner(fireRate: 100f, speed: 0.5f);
        _level.Run(1);
        var ball = Assert.Single(Flying());
        var shooter = _level.Scene.CreateObject("Shooter");
        shooter.Transform.LocalPosition = new Vector3(-100, 0, 0);
        var shotObject = new SceneObject("Shot") { Layer = Projectiles };
        shotObject.Transform.LocalPosition = SpawnerAt + new Vector3(3, 0, 0);
        shotObject.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = .15f });
        var shot = new SimpleProjectile { Speed = 10, CollisionMask = new LayerMask(1 << Projectiles), TimeToLive = 5 };
        shotObject.AddComponent(shot);
        _level.Scene.Add(shotObject);
        shot.Initialize(shooter, -Vector2.UnitX, Vector2.Zero);

        _level.RunUntil(() => !ball.IsActiveAndEnabled, 10, "the shot destroys the ball");
        _level.Run(1);
        Assert.True(shot.SceneObject.IsDestroyed);
        Assert.Equal((1, 0), (Named("Spark"), Named("Sfx")));
    }

    [Fact]
    public void AReusedBallIsTheSameObjectLeavingTheSpawnerTiedToTheCheckpointOnce()
    {
        Spawner(fireRate: 1f, speed: 5f, destination: new Vector3(1, 0, 0));
        _level.Run(1);
        var ball = Assert.Single(Flying());
        _level.RunUntil(() => Flying().Count == 0, 5, "the first ball bursts");
        _level.Run(1);
        Assert.Equal(0, _level.Checkpoints[0].DestroyIPlayerRespawn.Count);

        _level.RunUntil(() => Flying().Count == 1, 10, "the second ball leaves");
        Assert.Same(ball, Flying()[0]);
        Assert.Equal(SpawnerAt, ball.Transform.Position);
        Assert.Single(_level.Checkpoints[0].DestroyIPlayerRespawn.Handlers);
        _level.RunUntil(() => Flying().Count == 0, 5, "the second ball bursts at the destination");
        // The first burst's sound, shorter than a frame, has gone back to its pool: only the second's is in play.
        Assert.Equal(1, Named("Sfx"));

        // The third is removed by a respawn, which unties it; the restarted spawner's next ball is the only one tied.
        _level.RunUntil(() => Flying().Count == 1, 10, "the third ball leaves");
        _level.Checkpoints[0].SpawnPlayer(_level.Hero);
        Assert.True(ball.SceneObject.IsInPool);
        _level.Run(1);
        var next = Assert.Single(Flying());
        Assert.NotSame(ball, next);
        Assert.Same(next, Assert.Single(_level.Checkpoints[0].DestroyIPlayerRespawn.Handlers).Target);
    }

    [Fact]
    public void SpawnersWithManyBallsInFlightCostNothingAFrameOnceWarm()
    {
        var ball = new SceneObject("Ball");
        ball.AddComponent<PathedProjectile>();
        for (var i = 0; i < 3; i++) Spawner(fireRate: 0.5f, speed: 1f, destination: new Vector3(2, 0, 0), projectile: ball);
        _level.Run(100);
        Assert.InRange(Flying().Count, 9, 12);

        // Every frame a ball sets off or bursts somewhere; each ties itself to the checkpoint and unties.
        Assert.Equal(0, Allocations.Fewest(() => _level.Run(100)));
        Assert.Equal(Flying().Count, _level.Checkpoints[0].DestroyIPlayerRespawn.Count);
    }

    [Fact]
    public void ARespawnRemovesTheProjectilesInFlightAndRestartsTheSpawners()
    {
        var steady = Spawner(fireRate: 0.45f, speed: 0.5f);
        var onEvent = Spawner(startOnEvent: true, fireRate: 0.45f, speed: 0.5f);
        onEvent.StartEventManually();
        _level.Run(12);
        Assert.True(Flying().Count >= 6);

        _level.Checkpoints[0].SpawnPlayer(_level.Hero);
        _level.Run(1);
        // The removed ones took their handlers with them.
        Assert.Equal(Flying().Count, _level.Checkpoints[0].DestroyIPlayerRespawn.Count);
        // Only the steady spawner fires again, at once; the event spawner waits for its event.
        var left = Flying();
        Assert.Single(left);
        Assert.Equal(SpawnerAt, left[0].Transform.Position);
        Assert.False(onEvent.IsActive);
        Assert.True(steady.IsActive);

        // They registered again: a second respawn does the same.
        _level.Run(4);
        _level.Checkpoints[0].SpawnPlayer(_level.Hero);
        _level.Run(1);
        Assert.Single(Flying());
    }

    [Fact]
    public void ARespawnCalledByAButtonWithNoCheckpointOrHeroIsAccepted()
    {
        var spawner = Spawner(startOnEvent: true);
        spawner.StartEventManually();
        spawner.OnPlayerRespawnInThisCheckpoint(null, null);
        Assert.False(spawner.IsActive);
    }

    [Fact]
    public void DisableRespawnKeepsTheSpawnerOutOfTheCheckpoints()
    {
        var spawner = Spawner(startOnEvent: true);
        spawner.DisableRespawn = true;
        _level.Run(1);
        spawner.StartEventManually();
        _level.Checkpoints[0].SpawnPlayer(_level.Hero);
        Assert.True(spawner.IsActive);
    }

    [Fact]
    public void TheGuideLineRunsFromTheSpawnerToItsDestinationBehindTheForeground()
    {
        var spawner = Spawner();
        var guide = spawner.SceneObject.AddComponent<Kalvex.Platform.Rendering.LineRenderer>();
        _level.Run(1);
        Assert.Equal(("Behind Foreground", 0, 2), (guide.SortingLayerName, guide.SortingOrder, guide.PositionCount));
        Assert.Equal([SpawnerAt, SpawnerAt + new Vector3(10, 0, 0)], guide.Positions);
    }
}
