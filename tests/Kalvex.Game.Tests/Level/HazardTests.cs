/*
 * Checks the level's hazards and zones: knock back, damage, instant death, the finish line, the
 * limits of the playing field and the start health. Most tests build a LevelWorld, place a trigger
 * with Zone or set up limits with BoundedLevel, and run a frame so the new components settle. They
 * then move the hero onto the spot with PutHeroAt, run on, and read his state. The waiting frame
 * matters for zones that measure their own motion, because their first measurement is taken from
 * the origin.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hazards;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using static Kalvex.Game.Level.Hazards.PlayerBounds;

namespace Kalvex.Game.Tests.Level;

public class HazardTests
{
    /// <summary>A 1x1 trigger zone carrying <paramref name="zone"/>, far from the hero's spawn.</summary>
    private static T Zone<T>(LevelWorld level, T zone, Vector2 position) where T : Component
    {
        // The object is completed before it enters the scene, so the zone's component starts with
        // its collider and position in place.
        var obj = new SceneObject(typeof(T).Name);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.AddComponent(new BoxCollider2D { IsTrigger = true });
        obj.AddComponent(zone);
        level.Engine.Scene.Add(obj);
        return zone;
    }

    private static void PutHeroAt(LevelWorld level, Vector2 position) => level.Hero.Transform.Position = new Vector3(position, 0);

    /// <summary>
    /// The rows fit one rule per axis: the opposite direction, with six times the speed held
    /// between 10 and 40 across, and four times the speed held between 3 and 20 up or down. So (10,
    /// 8) gives -40 instead of -60 and -20 instead of -32. A speed of 0 counts as positive, which
    /// is why rest gives (-10, -3).
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 30, -3)]
    [InlineData(0, 0, -10, -3)]
    [InlineData(1, -1, -10, 4)]
    [InlineData(10, 8, -40, -20)]
    [InlineData(-3, 2, 18, -8)]
    public void TheThrowIsAgainstTheRelativeMotionWithinBounds(float vx, float vy, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), KnockBack.Away(new Vector2(vx, vy)));
    }

    /// <summary>Moves its object right at a steady speed.</summary>
    private sealed class Slide : Component
    {
        public float Speed;

        protected override void OnUpdate() => Transform.Position += new Vector3(Speed * Engine!.Time.DeltaTime, 0, 0);
    }

    [Fact]
    public void AZoneMovingRightThrowsAStandingHeroRightAndDamagesHim()
    {
        using var level = new LevelWorld();
        var zone = Zone(level, new GiveDamageToPlayer(), new Vector2(-10, 0));
        zone.SceneObject.AddComponent(new Slide { Speed = 5 });
        level.ParalyzeHero();
        // Both boxes are one unit wide, so they touch when the zone has come 3 of the 4 units,
        // after 0.6 s. The zone's 5 to the right is -5 as seen from the hero, which gives the
        // throw of 6 * 5 = 30.
        PutHeroAt(level, new Vector2(-6, 0));

        level.RunUntil(() => level.Hero.Health != 100, frameLimit: 50, "the zone reaches the hero");
        Assert.Equal(90, level.Hero.Health);
        var velocity = level.Hero.Controller!.Velocity;
        Assert.Equal(30, velocity.X, 3);
        Assert.Equal(-3, velocity.Y, 3);
    }

    [Fact]
    public void ARestingKnockBackZonePushesARestingHeroLeftAndDown()
    {
        using var level = new LevelWorld();
        Zone(level, new KnockPlayerBack(), new Vector2(-10, 0));
        // The zone's first frame measures its move from the origin; the second sees it resting.
        level.Run(1);
        level.ParalyzeHero();
        PutHeroAt(level, new Vector2(-10, 0));
        level.Run(1);
        Assert.Equal(100, level.Hero.Health);
        Assert.Equal(new Vector2(-10, -3), level.Hero.Controller!.Velocity);
    }

    [Fact]
    public void TheKnockBackZoneAddsToTheHerosOwnMotion()
    {
        using var level = new LevelWorld();
        Zone(level, new KnockPlayerBack(), new Vector2(-10, 0));
        // The zone's first frame measures its move from the origin; the second sees it resting.
        level.Run(1);
        level.ParalyzeHero();
        // Half a unit left of the zone's centre, so the hero overlaps it and still does after
        // moving right for one frame.
        PutHeroAt(level, new Vector2(-10.5f, 0));
        level.Hero.Controller!.SetForce(new Vector2(2, 0));
        level.Run(1);
        // Thrown by -12 against his own 2.
        Assert.Equal(new Vector2(-10, -3), level.Hero.Controller.Velocity);
    }

    /// <summary>
    /// The sound is optional, the throw is not: without a shared source the hero gets the same
    /// velocity, and one log line names the missing setting.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheKnockBackZonePlaysItsSoundOnTheSharedSourceWhenItThrowsTheHero(bool sharedSource)
    {
        AudioSource? shared = null;
        using var level = new LevelWorld(setup: l =>
        {
            if (!sharedSource) return;
            // Assigned inside the setup callback and read after the level is built; it stays null
            // in the case without a source.
            shared = l.Manager.SceneObject.AddComponent<AudioSource>();
            l.Manager.SFXAudioSource = shared;
        });
        Zone(level, new KnockPlayerBack { KnockBackSound = new AudioClip("boing", 1) }, new Vector2(-10, 0));
        level.Run(1);
        level.ParalyzeHero();
        Assert.False(shared?.IsPlaying ?? false);

        PutHeroAt(level, new Vector2(-10, 0));
        level.Run(1);
        Assert.Equal(new Vector2(-10, -3), level.Hero.Controller!.Velocity);
        if (sharedSource) Assert.True(shared!.IsPlaying);
        else Assert.Single(level.Log, line => line == "Set LevelManager SFXAudioSource");
    }

    /// <summary>
    /// Invulnerability is looked at before shields: with both, the two shields stay untouched. A
    /// shield alone is spent, 2 to 1, and starts invulnerability, which the 5 s set below keep
    /// running until the asserts. With neither, the hero dies.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, 0, false)]
    [InlineData(0, true, false, 0, true)]
    [InlineData(2, false, false, 1, true)]
    [InlineData(2, true, false, 2, true)]
    public void ADeadlyZoneKillsUnlessAShieldOrInvulnerabilitySavesTheHero(int shields, bool invulnerable, bool dies, int shieldsLeft, bool invulnerableAfter)
    {
        using var level = new LevelWorld(setup: l => l.Hero.InvensablityTime = 5);
        Zone(level, new InstaKill(), new Vector2(-10, 0));
        level.Run(1);
        for (var i = 0; i < shields; i++) level.Hero.IncreaseImmuneLevel();
        if (invulnerable) level.Hero.TurnInvensable();

        PutHeroAt(level, new Vector2(-10, 0));
        level.Run(1);
        Assert.Equal(dies, level.Hero.IsDead);
        Assert.Equal(shieldsLeft, level.Hero.ImmuneLevel);
        Assert.Equal(invulnerableAfter, level.Hero.Invensable);
    }

    /// <summary>
    /// The first contact spends one of two shields and starts 1 s of invulnerability. After .5 s
    /// nothing more is lost; at 1.5 s the second shield has gone and a new second has begun; at 2.7
    /// s that one is over too, and with no shield left the hero dies. The zone must therefore act
    /// on a hero who stays inside, not only on one who enters.
    /// </summary>
    [Fact]
    public void StayingInADeadlyZoneCostsAShieldEachTimeTheInvulnerabilityEnds()
    {
        using var level = new LevelWorld(setup: l => l.Hero.InvensablityTime = 1);
        Zone(level, new InstaKill(), new Vector2(-10, 0));
        level.Run(1);
        level.Hero.IncreaseImmuneLevel();
        level.Hero.IncreaseImmuneLevel();
        PutHeroAt(level, new Vector2(-10, 0));

        level.Run(1);
        Assert.Equal(new Vector2(0, 20), level.Hero.Controller!.Velocity);
        Assert.Equal(1, level.Hero.ImmuneLevel);
        HoldInZone(level, .5f);
        Assert.Equal(1, level.Hero.ImmuneLevel);
        HoldInZone(level, 1f);
        Assert.Equal(0, level.Hero.ImmuneLevel);
        Assert.False(level.Hero.IsDead);
        HoldInZone(level, 1.2f);
        Assert.True(level.Hero.IsDead);
    }

    /// <summary>Each knock up would throw the hero out of the zone; he is put back at its centre every frame.</summary>
    private static void HoldInZone(LevelWorld level, float seconds)
    {
        for (var t = 0f; t < seconds; t += LevelWorld.Frame)
        {
            // The speed is cleared along with the position, or the upward 20 from the last hit
            // would carry him off again during the frame.
            level.Hero.Controller!.SetForce(Vector2.Zero);
            PutHeroAt(level, new Vector2(-10, 0));
            level.Run(1);
        }
    }

    /// <summary>A level with a playing field from (-20, -10) to (20, 10) and the given behaviour on one side.</summary>
    private static LevelWorld BoundedLevel(string side, BoundsBehavior behavior, Vector3? heroScale = null)
    {
        return new LevelWorld(setup: l =>
        {
            var field = new SceneObject("Field");
            // The box only supplies the edges of the field. It is disabled so that it does not act
            // as a collider on the hero standing inside it.
            var box = new BoxCollider2D { Size = new Vector2(40, 20), Enabled = false };
            field.AddComponent(box);
            l.Engine.Scene.Add(field);
            var bounds = new PlayerBounds { Bounds = box };
            switch (side)
            {
                case "Above": bounds.Above = behavior; break;
                case "Below": bounds.Below = behavior; break;
                case "Left": bounds.Left = behavior; break;
                // Any name other than the three above ends up here, so a misspelt side silently
                // tests the right one.
                default: bounds.Right = behavior; break;
            }
            if (heroScale is { } scale) l.Hero.Transform.LocalScale = scale;
            l.Hero.SceneObject.AddComponent(bounds);
        });
    }

    /// <summary>
    /// The hero's box is one unit in size, so his centre stops half a unit inside the edge: 20 - .5
    /// = 19.5 across and 10 - .5 = 9.5 up or down. At 19.4 his edge is at 19.9, still inside, and
    /// he is not moved.
    /// </summary>
    [Theory]
    [InlineData("Right", 25, 0, 19.5, 0)]
    [InlineData("Left", -25, 3, -19.5, 3)]
    [InlineData("Above", 4, 15, 4, 9.5)]
    [InlineData("Below", 4, -15, 4, -9.5)]
    [InlineData("Right", 19.4, 0, 19.4, 0)]
    public void AConstrainingSideKeepsTheHerosEdgeOnIt(string side, float x, float y, float ex, float ey)
    {
        using var level = BoundedLevel(side, BoundsBehavior.Constrain);
        level.Run(1);
        PutHeroAt(level, new Vector2(x, y));
        level.Run(1);
        Assert.Equal(new Vector2(ex, ey), level.HeroPosition);
    }

    /// <summary>
    /// A scale of -2 gives a box two units wide, so the centre stops at 20 - 1 = 19. Using the sign
    /// as well would make the half width -1 and let him stand at 21.
    /// </summary>
    [Fact]
    public void TheHerosScaleSizesHisBoxWhateverItsSign()
    {
        using var level = BoundedLevel("Right", BoundsBehavior.Constrain, new Vector3(-2, 2, 1));
        level.Run(1);
        PutHeroAt(level, new Vector2(25, 0));
        level.Run(1);
        Assert.Equal(new Vector2(19, 0), level.HeroPosition);
    }

    [Theory]
    [InlineData("Below", 0, -15)]
    [InlineData("Above", 0, 15)]
    [InlineData("Left", -25, 0)]
    [InlineData("Right", 25, 0)]
    public void AKillingSideKillsTheHeroOnce(string side, float x, float y)
    {
        using var level = BoundedLevel(side, BoundsBehavior.Kill);
        var journal = new List<string>();
        level.Run(1);
        // The listener registers again after a restore, so a second death and respawn would add a
        // second line. Without that, the single line asserted below would prove nothing.
        level.Manager.AddObjectToCheckPointListnerList(new JournalListener("l", journal) { RegisterAgainWhenDone = true });
        PutHeroAt(level, new Vector2(x, y));
        level.Run(1);
        Assert.True(level.Hero.IsDead);
        level.RunFor(3);
        Assert.False(level.Hero.IsDead);
        Assert.Single(journal, line => line.Contains("restore"));
    }

    /// <summary>
    /// Two separate reasons for leaving the hero at 25: he is dead although the side constrains, or
    /// he is alive and the side does nothing.
    /// </summary>
    [Theory]
    [InlineData(BoundsBehavior.Constrain, true)]
    [InlineData(BoundsBehavior.Nothing, false)]
    public void ADeadHeroAndAQuietSideAreLeftAlone(BoundsBehavior behavior, bool killFirst)
    {
        using var level = BoundedLevel("Right", behavior);
        level.Run(1);
        // He is killed before he is moved, so the limits never see him alive outside the field.
        if (killFirst) level.Manager.KillPlayer();
        PutHeroAt(level, new Vector2(25, 0));
        level.Run(2);
        Assert.Equal(new Vector2(25, 0), level.HeroPosition);
        Assert.Equal(killFirst, level.Hero.IsDead);
    }

    [Fact]
    public void TheStartHealthIsSetOnceAfterTheSpawnAndThenGoesAway()
    {
        PlayerStartHealth? start = null;
        using var level = new LevelWorld(setup: l =>
        {
            start = new PlayerStartHealth { HealthCount = 250 };
            l.Hero.SceneObject.AddComponent(start);
        });
        level.Run(1);
        Assert.Equal(250, level.Hero.Health);
        Assert.Null(level.Hero.GetComponent<PlayerStartHealth>());

        // A later change must stand. If the component were still at work, the health would go back
        // to 250.
        level.Hero.SetHealth(40);
        level.Run(3);
        Assert.Equal(40, level.Hero.Health);
        Assert.True(start!.IsDestroying);
    }

    /// <summary>
    /// A null or empty text is replaced in the Text property itself, which is why the test reads it
    /// back from the zone. One frame of contact is enough to load the named scene and to store the
    /// string "true" under the level's name.
    /// </summary>
    [Theory]
    [InlineData(null, "Level Complete!")]
    [InlineData("", "Level Complete!")]
    [InlineData("Well done", "Well done")]
    public void TheFinishLineCompletesTheLevelWithItsText(string? text, string expectedText)
    {
        using var level = new LevelWorld();
        var finish = Zone(level, new FinishLevel { LevelName = "scn_Level_02", Text = text }, new Vector2(-10, 0));
        level.Run(1);
        PutHeroAt(level, new Vector2(-10, 0));
        level.Run(1);
        Assert.Equal(expectedText, finish.Text);
        Assert.Equal("scn_Level_02", level.Engine.Scene.Name);
        Assert.Equal("true", level.Engine.Storage.Preferences.GetString("scn_Level_02"));
    }

    [Fact]
    public void ZonesIgnoreEverythingButTheHero()
    {
        using var level = new LevelWorld();
        Zone(level, new InstaKill(), new Vector2(-10, 0));
        Zone(level, new FinishLevel { LevelName = "scn_Level_02" }, new Vector2(-10, 0));
        level.Run(1);
        // The crate has a solid collider and sits in the middle of both zones, while the hero
        // stays at his spawn. A zone that reacted to any collider would kill him or change the
        // scene within the two frames.
        var crate = new SceneObject("Crate");
        crate.AddComponent(new BoxCollider2D());
        crate.Transform.LocalPosition = new Vector3(-10, 0, 0);
        level.Engine.Scene.Add(crate);
        level.Run(2);
        Assert.False(level.Hero.IsDead);
        Assert.NotEqual("scn_Level_02", level.Engine.Scene.Name);
    }
}
