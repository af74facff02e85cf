/*
 * Spawns shipped templates into the running first level and checks that their parts work together:
 * movers, triggers, sounds, the saw's track and a button's reaction. Each test spawns a template
 * near the hero or at a fixed place, overwrites the authored end positions where it needs known
 * ones, and runs frames until the effect shows.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>The shipped door, platform trigger and saw, placed in level 1 next to the hero.</summary>
public sealed class MoverTemplateTests : IDisposable
{
    private readonly ShippedScene _level = new("scn_Level_01");
    private readonly Player _hero;

    public MoverTemplateTests()
    {
        _hero = _level.Find<Player>("Player");
        // Lets the level start and the hero come to rest, because the tests place things relative
        // to him.
        _level.Run(30);
    }

    public void Dispose() => _level.Dispose();

    private SceneObject Spawn(string template, Vector2 at) =>
        _level.Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, new Vector3(at, 0));

    /// <summary>
    /// Read anew at each use, so it follows the hero; a test that needs his earlier place must use
    /// it before moving him.
    /// </summary>
    private Vector2 HeroAt => new(_hero.Transform.Position.X, _hero.Transform.Position.Y);

    [Fact]
    public void ADoorGrindsOpenWhenPressedAndStandsClosedAgainAfterADeath()
    {
        var sounds = new StartedClips();
        _level.Engine.Audio.Device = sounds;
        var closed = new Vector2(40, 14);
        var door = Spawn("Door", closed);
        var mover = door.GetComponent<MovePlatforms>()!;
        // The positions are absolute, so the template's own would carry the panel away from where
        // the door was spawned. They must be replaced before a pass begins.
        mover.OldPosition[0] = closed;
        mover.NewPosition[0] = closed + new Vector2(0, 3);
        var panel = door.Transform.Find("Panel")!;
        _level.Run(1);

        door.GetComponent<MovePlatformsTrigger>()!.PressTrigger();
        _level.RunUntil(() => mover.IsFinished, 120, "the door opens");
        Assert.Equal(closed.Y + 3, panel.Position.Y, 4);

        _level.Find<Kalvex.Game.Level.LevelManager>("LevelManager").KillPlayer();
        // Waits for the whole death and respawn, since the reset of the door hangs on it.
        _level.RunUntil(() => !_hero.IsDead, 180, "the hero respawns");
        Assert.Equal(closed.Y, panel.Position.Y, 4);
        Assert.False(mover.IsFinished);
        // Covers the opening and the reset together: putting the panel back must not sound the
        // gate again.
        Assert.Single(sounds.Names, name => name == "sfx_gate");
    }

    [Fact]
    public void APlatformTriggerStartsThePlatformsItListsWhenTheHeroWalksInAndTheirMotorsWhir()
    {
        var sounds = new StartedClips();
        _level.Engine.Audio.Device = sounds;
        var platform = Spawn("MovingPlatform", new Vector2(40, 14)).GetComponent<MovePlatforms>()!;
        platform.OldPosition[0] = new Vector2(40, 14);
        platform.NewPosition[0] = new Vector2(46, 14);
        var trigger = Spawn("PlatformTrigger", HeroAt + new Vector2(3, -.5f)).GetComponent<MovePlatformsTrigger>()!;
        trigger.MovePlatformsList!.Add(platform);
        // The idle frames prove that neither listing the platform nor the hero standing nearby
        // starts it.
        _level.Run(30);
        Assert.False(platform.IsMoving);

        Assert.DoesNotContain("sfx_platform_start", sounds.Names);

        // The trigger was spawned three units to the right, so this puts the hero inside it.
        _hero.Transform.Position += new Vector3(3, 0, 0);
        _level.Run(2);
        Assert.True(platform.IsMoving);
        _level.Run(60);
        // Counted after 60 more frames of travel, so a sound restarted during the pass would fail
        // here.
        Assert.Single(sounds.Names, name => name == "sfx_platform_start");
    }

    [Fact]
    public void ASawRunsAlongItsTrackDrawnBehindTheForegroundAndKillsTheHeroItMeets()
    {
        var saw = Spawn("SawHazard", HeroAt + new Vector2(3, 0));
        var blade = saw.Transform.Find("Blade")!;
        var track = saw.Transform.Find("Path")!.SceneObject.GetComponent<LineRenderer>()!;
        _level.Run(1);
        Assert.Equal("Behind Foreground", track.SortingLayerName);
        // The track is 4 units long and begins where the saw was spawned, so its points follow the
        // spawn place.
        Assert.Equal(new[] { HeroAt.X + 3, HeroAt.X + 7 }, new[] { track.Positions[0].X, track.Positions[1].X });
        _level.Run(30);
        Assert.True(blade.Position.X > HeroAt.X + 3.5f, "the blade runs along its track");
        // The blade passes without harm at a distance; only the contact made below may kill him.
        Assert.False(_hero.IsDead);

        _hero.Transform.Position = blade.Position;
        _level.Run(2);
        Assert.True(_hero.IsDead);
    }

    [Fact]
    public void ARunningLiftAndSawCostTheLevelNoAllocationAFrame()
    {
        var lift = Spawn("Lift", new Vector2(40, 14)).GetComponent<MovePlatforms>()!;
        lift.OldPosition[0] = new Vector2(40, 14);
        lift.NewPosition[0] = new Vector2(40, 18);
        var blade = Spawn("SawHazard", new Vector2(40, 10)).Transform.Find("Blade")!;
        // Leaves the first frames' allocations out of the measurement.
        _level.Run(60);

        Assert.Equal(0, Allocations.Fewest(() => _level.Run(120)));
        // Guards the zero above: both movers must really have been running, or it would only show
        // that idle ones cost nothing.
        Assert.True(lift.IsMoving);
        Assert.NotEqual(40f, blade.Position.X);
    }

    [Fact]
    public void AFloorButtonsReactionOnTheDoorOpensIt()
    {
        var button = Spawn("FloorButton", new Vector2(HeroAt.X + 3, HeroAt.Y - .5f)).GetComponent<Button>()!;
        var closed = new Vector2(40, 14);
        var door = Spawn("Door", closed);
        var mover = door.GetComponent<MovePlatforms>()!;
        mover.OldPosition[0] = closed;
        mover.NewPosition[0] = closed + new Vector2(0, 3);
        // The reaction sits on the door and is given only the button, so it has to find what to
        // move on its own object.
        door.AddComponent(new ButtonReaction { Type = ButtonReaction.ReactionType.MOVEPLATFORM, TriggerButtons = { button }, TriggerByPlayerOnly = true });
        _level.Run(30);
        // Idle until the hero steps on the button, so the opening below is owed to him.
        Assert.False(mover.IsMoving);

        _hero.Transform.Position += new Vector3(3, 0, 0);
        _level.RunUntil(() => mover.IsFinished, 120, "the door opens");
        Assert.Equal(closed.Y + 3, door.Transform.Find("Panel")!.Position.Y, 4);
    }
}
