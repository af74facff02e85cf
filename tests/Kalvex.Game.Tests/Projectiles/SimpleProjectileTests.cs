/*
 * Drives a SimpleProjectile through a headless ShotWorld and checks what it passes through, what
 * ends it, how far it flies and what it leaves behind. A test places boxes and shots, steps whole
 * frames with Run, then reads the shot, the recording components or the scene's objects. A frame
 * lasts an eighth of a second and a shot flies at speed 4 unless its setup says otherwise, so
 * positions and lifetimes come out as exact fractions. Setup callbacks set the fields a case
 * depends on, and effects and sounds are found by the names "Spark" and "Sfx".
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Tests.Projectiles;

public class SimpleProjectileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case shares objects or
    /// log lines with another through this field.
    /// </summary>
    private readonly ShotWorld _world = new();

    /// <summary>
    /// Half a second is four frames, so the clip is still playing when a test looks one frame after
    /// the shot ended.
    /// </summary>
    private static readonly AudioClip Hit = new("hit", .5f);

    /// <summary>Unloading the scene takes the level manager with it, so no later test sees its pause.</summary>
    public void Dispose() => _world.Engine.NewScene("Empty");

    /// <summary>A shot that stays put, so contacts are the only thing that can end it.</summary>
    private static void Parked(SimpleProjectile shot) => shot.Speed = 0;

    /// <summary>
    /// The owner overlaps the shot, sits on the Enemies layer and can take damage, which is the
    /// very setup that is hit for 3 when it is not the owner. Only ownership can explain the empty
    /// lists after three frames.
    /// </summary>
    [Fact]
    public void TheOwnerIsPassedThroughWithoutAnyCall()
    {
        var shooter = new TrackingShooter();
        var damage = new DamageTaker();
        var owner = _world.Box("Robot", ShotWorld.Enemies, Vector2.Zero, shooter, damage);
        var shot = _world.Shot(Vector2.Zero, Vector2.UnitX, owner, setup: Parked);
        _world.Run(3);
        Assert.False(shot.SceneObject.IsDestroying);
        Assert.Empty(damage.Hits);
        Assert.Empty(shooter.Removed);
    }

    /// <summary>
    /// The box overlaps the shot and can take damage, so its layer alone must keep it from being
    /// hit. Moving it to a layer inside the mask would turn this into the damage case below.
    /// </summary>
    [Fact]
    public void ALayerOutsideTheMaskIsPassedThrough()
    {
        var damage = new DamageTaker();
        _world.Box("Hero", ShotWorld.Player, Vector2.Zero, damage);
        var shot = _world.Shot(Vector2.Zero, Vector2.UnitX, _world.Shooter(), setup: Parked);
        _world.Run(3);
        Assert.False(shot.SceneObject.IsDestroying);
        Assert.Empty(damage.Hits);
    }

    /// <summary>
    /// Damage and ending are separate outcomes: a target named "Shot" still takes its 3 points, but
    /// the shot flies on. The hit is recorded together with the shot's own object as its source.
    /// </summary>
    [Theory]
    [InlineData("Robot", true)]
    [InlineData("Shot", false)] // something named like the shot counts as a copy of its template
    public void WhatTakesDamageGetsTheDamageAndTheShotEndsUnlessTheNamesMatch(string targetName, bool shotEnds)
    {
        var damage = new DamageTaker();
        _world.Box(targetName, ShotWorld.Enemies, Vector2.Zero, damage);
        var shot = _world.Shot(Vector2.Zero, Vector2.UnitX, _world.Shooter(), setup: Parked);
        _world.Run(1);
        Assert.Equal(new[] { (3, shot.SceneObject) }, damage.Hits);
        Assert.Equal(shotEnds, shot.SceneObject.IsDestroying);
    }

    /// <summary>
    /// These boxes carry no damage taker, so contact has only the shot's end to decide. The third
    /// case shows that the name rule holds for plain scenery too.
    /// </summary>
    [Theory]
    [InlineData("Wall", ShotWorld.Platforms, true)]
    [InlineData("Crate", ShotWorld.Default, true)]
    [InlineData("Shot", ShotWorld.Platforms, false)]
    public void AnythingElseInTheMaskEndsTheShotUnlessTheNamesMatch(string name, int layer, bool shotEnds)
    {
        _world.Box(name, layer, Vector2.Zero);
        var shot = _world.Shot(Vector2.Zero, Vector2.UnitX, _world.Shooter(), setup: Parked);
        _world.Run(1);
        Assert.Equal(shotEnds, shot.SceneObject.IsDestroying);
    }

    /// <summary>
    /// The shots start one unit apart and each covers half a unit per frame, so they reach the same
    /// point after one frame and the second leaves room for the removal. Meeting another shot must
    /// be decided before the name rule, or the first case would leave both alive.
    /// </summary>
    [Theory]
    [InlineData("Shot", "Shot")] // copies of one template: the name rule alone would let both fly on
    [InlineData("Shot", "Enemy Shot")]
    public void TwoShotsThatMeetRemoveEachOther(string first, string second)
    {
        var effect = ShotWorld.EffectTemplate();
        var a = _world.Shot(new Vector2(-.5f, 0), Vector2.UnitX, _world.Shooter(), first, s => s.DestroyedEffect = effect);
        var b = _world.Shot(new Vector2(.5f, 0), -Vector2.UnitX, _world.Shooter(), second, s => s.DestroyedEffect = effect);
        _world.Run(2);
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.True(b.SceneObject.IsDestroyed);
        // Each ended once, through its own end routine.
        Assert.Equal(2, _world.Scene.Roots.Count(o => o.Name == "Spark"));
    }

    [Fact]
    public void APauseStopsFlightAndAgeingAndResumeContinues()
    {
        var level = _world.Scene.CreateObject("Level").AddComponent<LevelManager>();
        // One second of life is eight frames. Two frames at speed 4 move the shot 2 * 4 * 0.125 =
        // 1 unit and leave 1 - 0.25 = 0.75 s.
        var shot = _world.Shot(Vector2.Zero, Vector2.UnitX, _world.Shooter(), setup: s => s.TimeToLive = 1);
        _world.Run(2);
        Assert.Equal((1f, .75f), (shot.Transform.Position.X, shot.TimeToLive));

        level.pause();
        // Twenty frames are 2.5 s, far beyond the remaining life, so a shot that aged during the
        // pause would be gone by now.
        _world.Run(20);
        Assert.Equal((1f, .75f), (shot.Transform.Position.X, shot.TimeToLive));

        level.ReturnToGame();
        // Five frames add 2.5 units and take 0.625 s, which leaves 0.125 s, exactly one frame. The
        // next frame brings the lifetime to zero, and reaching zero is enough to end the shot.
        _world.Run(5);
        Assert.Equal((3.5f, .125f), (shot.Transform.Position.X, shot.TimeToLive));
        Assert.False(shot.SceneObject.IsDestroying);
        _world.Run(1);
        Assert.True(shot.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Zero does not stand for an endless life; it ends the shot just as a negative value does. The
    /// pause comes before the shot exists, so its first frames are all paused and must not end it.
    /// The unchanged position then proves that the lifetime is checked before the move.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NoLifetimeEndsTheShotInItsFirstUnpausedFrameBeforeItMoves(float timeToLive)
    {
        var level = _world.Scene.CreateObject("Level").AddComponent<LevelManager>();
        level.pause();
        var shot = _world.Shot(new Vector2(2, 0), Vector2.UnitX, _world.Shooter(), setup: s => s.TimeToLive = timeToLive);
        _world.Run(3);
        Assert.False(shot.SceneObject.IsDestroying);

        level.ReturnToGame();
        _world.Run(1);
        Assert.True(shot.SceneObject.IsDestroyed);
        Assert.Equal(new Vector3(2, 0, 0), shot.Transform.Position);
    }

    /// <summary>
    /// The distance is direction * (4 + |shooterX|) * 0.5 s. With a shooter at -4 that is (4 + 4) *
    /// 0.5 = 4, whereas adding the signed speed would leave the shot standing at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 2)]
    [InlineData(1, 4, 0, 4)]
    [InlineData(1, -4, 0, 4)] // a shooter running backwards still adds its speed
    [InlineData(-1, 4, 0, -4)]
    [InlineData(1, 0, 8, 2)] // vertical speed of the shooter does not count
    public void FlightSpeedAddsTheSizeOfTheShootersHorizontalSpeed(float direction, float shooterX, float shooterY, float expectedX)
    {
        var shot = _world.Shot(Vector2.Zero, new Vector2(direction, 0), _world.Shooter(), initialVelocity: new Vector2(shooterX, shooterY));
        _world.Run(4); // half a second at Speed 4
        Assert.Equal(new Vector3(expectedX, 0, 0), shot.Transform.Position);
    }

    /// <summary>
    /// The offset runs against the flight direction: a player shot at x = 5 flying right leaves its
    /// effect at 4, and one flying left at 6. Other shots leave it exactly where they ended.
    /// </summary>
    [Theory]
    [InlineData(true, 1, -1)]
    [InlineData(true, -1, 1)]
    [InlineData(false, 1, 0)]
    [InlineData(false, -1, 0)]
    public void TheEndEffectOfAPlayerShotSitsOneUnitBackTowardsTheShooter(bool isPlayerShot, float direction, float offset)
    {
        var shot = _world.Shot(new Vector2(5, 2), new Vector2(direction, 0), _world.Shooter(), setup: s =>
        {
            // With no speed and a life shorter than one frame, the shot ends in the first frame at
            // the place where it was made, so the effect's position shows the offset alone.
            s.Speed = 0;
            s.TimeToLive = .1f;
            s.IsPlayerProjectile = isPlayerShot;
            s.DestroyedEffect = ShotWorld.EffectTemplate();
        });
        _world.Run(1);
        var effect = _world.Scene.Find("Spark")!;
        Assert.Equal(new Vector3(5 + offset, 2, 0), effect.Transform.Position);
        Assert.Equal(shot.Transform.Rotation, effect.Transform.Rotation);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void TheEndSoundNeedsBothTheTemplateAndTheClip(bool hasTemplate, bool hasClip)
    {
        // The spark is set in all four cases, because a missing sound template or clip must
        // silence the sound without holding back the effect or the shot's removal.
        var shot = _world.Shot(new Vector2(3, 1), Vector2.UnitX, _world.Shooter(), setup: s =>
        {
            s.Speed = 0;
            s.TimeToLive = .1f;
            s.DestroyedEffect = ShotWorld.EffectTemplate();
            s.sfxAudioSource = hasTemplate ? ShotWorld.SoundTemplate() : null;
            s.DestroySound = hasClip ? Hit : null;
        });
        _world.Run(1);

        var sound = _world.Scene.Find("Sfx")?.GetComponent<AudioSource>();
        if (hasTemplate && hasClip)
        {
            Assert.NotNull(sound);
            Assert.Same(Hit, sound.Clip);
            Assert.True(sound.IsPlaying);
            Assert.Equal(new Vector3(3, 1, 0), sound.Transform.Position);
        }
        else Assert.Null(sound);
        Assert.NotNull(_world.Scene.Find("Spark"));
        Assert.True(shot.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The sound has to outlive the shot that started it, and its object must go once the clip is
    /// over, or every shot would leave one behind in the scene.
    /// </summary>
    [Theory]
    [InlineData(.05f)] // shorter than a frame
    [InlineData(.6f)]
    public void TheSoundOfAShotEndingOnContactIsHeardToItsEndAndThenRemoved(float clipLength)
    {
        _world.Box("Wall", ShotWorld.Platforms, Vector2.Zero);
        _world.Shot(Vector2.Zero, Vector2.UnitX, _world.Shooter(), setup: s =>
        {
            Parked(s);
            s.sfxAudioSource = ShotWorld.SoundTemplate();
            s.DestroySound = new AudioClip("zap", clipLength);
        });

        // The shot ends in the first frame's physics step; the sound plays from that frame on.
        var framesHeard = 0;
        // Twenty frames are 2.5 s, well past the longer clip, so the last check also sees the
        // sound's object removed.
        for (var frame = 0; frame < 20; frame++)
        {
            _world.Run(1);
            if (_world.Scene.Find("Sfx")?.GetComponent<AudioSource>() is { IsPlaying: true }) framesHeard++;
        }

        // A frame counts while any part of the clip is left to play: 0.05 / 0.125 = 0.4 gives one
        // frame, and 0.6 / 0.125 = 4.8 gives five.
        Assert.Equal((int)MathF.Ceiling(clipLength / ShotWorld.Frame), framesHeard);
        Assert.Null(_world.Scene.Find("Sfx"));
    }

    /// <summary>
    /// The states an owner can be in when its shot ends: with a component that tracks shots,
    /// without one, or already destroyed.
    /// </summary>
    public enum OwnerKind
    {
        Tracking,
        NotTracking,
        Gone,
    }

    [Theory]
    [InlineData(OwnerKind.Tracking)]
    [InlineData(OwnerKind.NotTracking)]
    [InlineData(OwnerKind.Gone)]
    public void EveryEndTellsATrackingOwnerAndOtherwiseJustRemovesTheShot(OwnerKind kind)
    {
        var shooter = new TrackingShooter();
        var owner = _world.Shooter(kind == OwnerKind.NotTracking ? null : shooter);
        var shot = _world.Shot(Vector2.Zero, Vector2.UnitX, owner, setup: s => s.TimeToLive = .2f);
        if (kind == OwnerKind.Gone)
        {
            // The extra frame lets the destruction take effect, so the shot meets an owner that is
            // really gone. It uses up 0.125 s of the shot's 0.2 s, which leaves the end itself for
            // the frames that follow.
            _world.Scene.Destroy(owner);
            _world.Run(1);
        }
        _world.Run(2);
        Assert.True(shot.SceneObject.IsDestroyed);
        // A tracking owner is told exactly once. In the other two cases the list stays empty, and
        // the empty log shows that the missing listener raised no error.
        Assert.Equal(kind == OwnerKind.Tracking ? new Projectile[] { shot } : Array.Empty<Projectile>(), shooter.Removed);
        Assert.Empty(_world.Log);
    }

    [Fact]
    public void TakeDamageEndsTheShotWithEffectAndSound()
    {
        var shot = _world.Shot(Vector2.Zero, Vector2.UnitX, _world.Shooter(), setup: s =>
        {
            s.DestroyedEffect = ShotWorld.EffectTemplate();
            s.sfxAudioSource = ShotWorld.SoundTemplate();
            s.DestroySound = Hit;
        });
        // The amount is 0, so any call ends the shot, whatever damage it carries.
        shot.TakeDamage(0, _world.Shooter());
        _world.Run(1);
        Assert.True(shot.SceneObject.IsDestroyed);
        Assert.NotNull(_world.Scene.Find("Spark"));
        Assert.NotNull(_world.Scene.Find("Sfx"));
    }

    [Fact]
    public void DestroyProjectilesRemovesEveryLiveShotOverASnapshot()
    {
        var shooter = new TrackingShooter();
        var owner = _world.Shooter(shooter);
        var shots = new List<SimpleProjectile>();
        for (var i = 0; i < 3; i++)
        {
            // The shots start three units apart and fly straight up side by side, so they never
            // meet and only the calls below can end them.
            var shot = _world.Shot(new Vector2(i * 3, 0), Vector2.UnitY, owner, setup: s => s.DestroyedEffect = ShotWorld.EffectTemplate());
            shooter.Track(shot);
            shots.Add(shot);
        }
        // The middle one ends by itself and leaves the list.
        shots[1].TakeDamage(1, owner);
        _world.Run(1);
        // DestroyProjectiles is a delegate with one entry for each tracked shot, so the middle
        // shot must have taken its own entry out when it ended.
        Assert.Equal(2, shooter.DestroyProjectiles!.GetInvocationList().Length);

        // Each CleanDestroy shrinks the shooter's list while it is being invoked.
        shooter.DestroyProjectiles();
        _world.Run(1);

        Assert.All(shots, s => Assert.True(s.SceneObject.IsDestroyed));
        // A delegate's invocation list is fixed when the call begins, so entries that remove
        // themselves cause no skips. The middle shot comes first because it had already ended,
        // then the others in the order they were tracked.
        Assert.Equal(new Projectile[] { shots[1], shots[0], shots[2] }, shooter.Removed);
        Assert.Null(shooter.DestroyProjectiles);
        // Clean removal leaves no effect: only the one that ended by itself left a spark.
        Assert.Equal(1, _world.Scene.Roots.Count(o => o.Name == "Spark"));
    }
}
