/*
 * Runs jump pads and updrafts in a live HeroWorld and checks launch speed, contact events, sounds
 * and visibility. Pad, Body and Updraft build finished scene objects and add them to the world; a
 * test then advances frames and reads the results from the controller, the pad's events and the
 * recorded clip names. xUnit builds a new instance of the class per test, so the world and the
 * recorded sounds start empty each time. A launch shows as an upward speed of 20, which the tests
 * compare within a small tolerance.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Movement;
using Kalvex.Game.Tests.Level.Hero;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>
/// Jump pads on flat ground: who they launch and with what force, what they announce, and how they
/// hide and reveal. A pad is two units wide with its top half a unit above the ground; a character
/// dropped just above it lands in its first frame.
/// </summary>
public sealed class JumpPlatformTests : IDisposable
{
    /// <summary>
    /// Body lets its controller stand on the Platforms layer, so a pad placed on another layer
    /// would not carry it.
    /// </summary>
    private const int Platforms = 9, Enemies = 10, Triggers = 12;
    /// <summary>
    /// Height of the pad's upper face. Pad centres a box of this height at PadTop / 2, so it spans
    /// y 0 to .5 and rests on the ground.
    /// </summary>
    private const float PadTop = .5f;

    private readonly HeroWorld _world = new();
    private readonly StartedClips _sounds = new();
    private readonly AudioClip _jumpClip = new("jump", .1f);

    /// <summary>
    /// The recorder has to be in place before the first frame, or clips started early would be
    /// missed.
    /// </summary>
    public JumpPlatformTests() => _world.Engine.Audio.Device = _sounds;

    public void Dispose() => _world.Dispose();

    private JumpPlatform Pad(float x = 0, bool withSound = true)
    {
        var obj = new SceneObject("Pad") { Layer = Platforms };
        obj.Transform.LocalPosition = new Vector3(x, PadTop / 2, 0);
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(2, PadTop) });
        obj.AddComponent<SpriteRenderer>();
        var pad = new JumpPlatform { JumpSound = _jumpClip };
        // Without a template sfxAudioSource stays unset, which is the state the logging test
        // needs.
        if (withSound)
        {
            var template = new SceneObject("Sound");
            pad.sfxAudioSource = template.AddComponent<AudioSource>();
        }
        obj.AddComponent(pad);
        _world.Scene.Add(obj);
        return pad;
    }

    /// <summary>A 1x1 character that is not the hero, its feet at <paramref name="feet"/>.</summary>
    private CharacterController2D Body(Vector2 feet, Action<CharacterController2D>? setup = null)
    {
        var obj = new SceneObject("Robot") { Layer = Enemies };
        obj.Transform.LocalPosition = new Vector3(feet, 0);
        // The offset of half the height puts the bottom of the box at the object's own position,
        // so Transform.Position.Y reads as the height of the feet.
        obj.AddComponent(new BoxCollider2D { Size = Vector2.One, Offset = new Vector2(0, .5f) });
        var controller = new CharacterController2D { PlatformMask = LayerMask.FromLayer(Platforms) };
        // Setup runs before the controller joins the scene, so a flag such as Parallelized already
        // holds in the frame of the landing.
        setup?.Invoke(controller);
        obj.AddComponent(controller);
        _world.Scene.Add(obj);
        return controller;
    }

    /// <summary>
    /// The tiny gap starts the body clear of the pad, so that contact comes from a real landing and
    /// not from an overlap.
    /// </summary>
    private static Vector2 JustAbove(float x = 0) => new(x, PadTop + .001f);

    /// <summary>
    /// Counts by clip name, so it must match the name given to _jumpClip; other clips in the level
    /// do not disturb it.
    /// </summary>
    private int JumpSounds => _sounds.Names.Count(name => name == "jump");

    /// <summary>
    /// What holds a launch back: the pad's Disabled flag, the character's Parallelized flag, or a
    /// hidden area, which only the updraft test uses.
    /// </summary>
    public enum Guard { None, PadDisabled, Parallelized, Hidden }

    [Theory]
    [InlineData(Guard.None, true)]
    [InlineData(Guard.PadDisabled, false)]
    [InlineData(Guard.Parallelized, false)]
    public void APadLaunchesAndAnnouncesWhoeverLandsUnlessItOrTheCharacterIsOff(Guard guard, bool launched)
    {
        var pad = Pad();
        pad.Disabled = guard == Guard.PadDisabled;
        var body = Body(JustAbove(), c => c.Parallelized = guard == Guard.Parallelized);
        var entered = new List<Collider2D>();
        pad.EnterColliding += entered.Add;

        _world.Run(1);
        // Landing is required in the guarded cases too, so a missing launch comes from the guard
        // and not from a missed pad.
        Assert.Same(pad.SceneObject, body.StandingOn);
        if (launched) Assert.Equal(20f, body.Velocity.Y, 3);
        else Assert.True(body.Velocity.Y <= 0);
        // The event hands over the body's collider, and a guarded landing raises no event.
        Assert.Equal(launched ? [body.GetComponent<Collider2D>()!] : [], entered);
        // The sound is counted a frame after the launch, and the speed is read again to show that
        // the next frame's standing or falling does not cancel it.
        _world.Run(1);
        Assert.Equal(launched ? 1 : 0, JumpSounds);
        Assert.Equal(launched, body.Velocity.Y > 1);
    }

    [Fact]
    public void ASwitchedOffControllerIsNotLaunchedWhenToldItStandsOnThePad()
    {
        var pad = Pad();
        // At x 5 the body is well clear of the pad, which ends at x 1, so the only contact reports
        // are the two made by hand below.
        var body = Body(new Vector2(5, 0));
        _world.Run(1);
        var entered = 0;
        pad.EnterColliding += _ => entered++;
        body.Disable = true;

        pad.ControllerEnter2D(body);
        pad.ControllerStay2D(body);
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Equal(0, entered);
    }

    [Fact]
    public void AHeroWhoKeepsStandingOnThePadIsLaunchedAgainWithoutTheBonusAndAnotherSound()
    {
        var pad = Pad();
        // The pad is off while the hero settles, so his contact begins without a launch. Once it
        // is on again, only the ongoing contact can send him up.
        pad.Disabled = true;
        var hero = _world.AddHero(at: new Vector2(0, PadTop));
        _world.Settle();
        Assert.Same(pad.SceneObject, _world.Controller.StandingOn);
        // Held jump with his own jump out of play: only the pad can send him up.
        hero.IsParalyzed_X_ONLY = true;
        _world.Device.Hold(KeyCode.X);
        _world.Run(1);
        // Still at rest with the key held: his own jump is ruled out as the source of the speed
        // that follows.
        Assert.Equal(0f, _world.Controller.Velocity.Y, 3);

        pad.Disabled = false;
        _world.Run(1);
        // The same 20 as a robot gets, so the held key adds nothing here.
        Assert.Equal(20f, _world.Controller.Velocity.Y, 3);
        _world.Run(1);
        Assert.Equal(1, JumpSounds);
    }

    [Fact]
    public void ACharacterStandingOnAPadThatLaunchesNothingCostsNoAllocationAFrame()
    {
        var pad = Pad();
        pad.Disabled = true;
        var body = Body(JustAbove());
        // The landing is left out of the measurement; the 60 measured frames are of standing
        // alone.
        _world.Run(5);
        Assert.Same(pad.SceneObject, body.StandingOn);
        Assert.Equal(0, Allocations.Fewest(() => _world.Run(60)));
    }

    [Fact]
    public void WithoutASoundTemplateEachLaunchIsLoggedAndStillLaunches()
    {
        Pad(withSound: false);
        var body = Body(JustAbove());
        _world.Run(1);
        Assert.Equal(20f, body.Velocity.Y, 3);
        // Assert.Single fails on a second match, so one launch must write exactly one line.
        Assert.Single(_world.Log, line => line == "Set LevelManager SFXAudioSource");
        // The second line marks the second launch, so the speed is read in that very frame, before
        // gravity has worn it down.
        _world.RunUntil(() => _world.Log.Count(line => line == "Set LevelManager SFXAudioSource") == 2, 240,
            "the body comes down and is launched again");
        Assert.Equal(20f, body.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APadHiddenUnderACharacterStillAnnouncesItsDeparture(bool dissolve)
    {
        var pad = Pad();
        // A working pad would throw the body off by itself; switched off, it leaves hiding as the
        // cause of the departure.
        pad.Disabled = true;
        var body = Body(JustAbove());
        _world.Run(2);
        var left = new List<Collider2D>();
        pad.ExitColliding += left.Add;

        if (dissolve) pad.Hide_Disulve();
        else pad.Hide();
        _world.RunUntil(() => left.Count > 0, 30, "the body leaves the hidden pad");
        Assert.Equal([body.GetComponent<Collider2D>()!], left);
        Assert.False(pad.GetComponent<Collider2D>()!.Enabled);
        // With the collider gone the body drops the half unit to the ground and rests at y 0.
        _world.Run(30);
        Assert.Equal(0f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void AHidingPadLaunchesUntilItsFadeIsOverThenIsGoneAndLaunchesNothing()
    {
        var pad = Pad();
        var renderer = pad.GetComponent<Renderer>()!;
        pad.Hide_Disulve();
        _world.Run(6);
        // The alpha shows the fade is under way but not over, which is the moment the launch below
        // has to cover.
        Assert.InRange(renderer.Material.MainColor.A, .5f, .9f);

        var body = Body(JustAbove());
        _world.Run(1);
        Assert.Equal(20f, body.Velocity.Y, 3);

        _world.RunUntil(() => !renderer.Enabled, 30, "the fade ends");
        Assert.True(pad.Disabled);
        Assert.False(pad.GetComponent<Collider2D>()!.Enabled);
        // At x .5 the body is still over the pad's width, so it can reach the ground only by
        // falling through where the pad was.
        var late = Body(JustAbove(.5f));
        _world.Run(20);
        Assert.Same("Ground", late.StandingOn?.Name);
    }

    [Fact]
    public void ARevealDissolveShowsThePadAtOnceButMakesItSolidAndLaunchingOnlyAtItsEnd()
    {
        var pad = Pad();
        var renderer = pad.GetComponent<Renderer>()!;
        var collider = pad.GetComponent<Collider2D>()!;
        pad.Hide();
        Assert.True(pad.Disabled);
        // No frame has run since Hide, so the plain form must take effect within the call.
        Assert.False(renderer.Enabled || collider.Enabled);

        pad.Reveal_Disulve();
        Assert.True(renderer.Enabled);
        _world.Run(9);
        Assert.InRange(renderer.Material.MainColor.A, .3f, .7f);
        Assert.True(pad.Disabled);
        Assert.False(collider.Enabled);

        // The collider serves as the signal for the end; the launching flag and full alpha must
        // have arrived by the same frame.
        _world.RunUntil(() => collider.Enabled, 30, "the pad becomes solid");
        Assert.False(pad.Disabled);
        Assert.Equal(1f, renderer.Material.MainColor.A);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void APadWithNoDissolveTimeSwitchesAtOnceWithoutFading(float seconds)
    {
        var pad = Pad();
        pad.DisulveTime = seconds;
        var renderer = pad.GetComponent<Renderer>()!;
        pad.Hide_Disulve();
        Assert.True(pad.Disabled);
        Assert.False(renderer.Enabled);
        // Alpha stays at 1 because no fade ran; a leftover 0 would keep the renderer invisible
        // after the reveal.
        Assert.Equal(1f, renderer.Material.MainColor.A);

        pad.Reveal_Disulve();
        Assert.False(pad.Disabled);
        Assert.True(renderer.Enabled && pad.GetComponent<Collider2D>()!.Enabled);
    }

    /// <summary>
    /// The area is a 4 by 4 trigger centred at (0, 2), so it covers x -2 to 2 and y 0 to 4.
    /// </summary>
    private JumpPlatformTrigger Updraft(bool withSound = true)
    {
        var obj = new SceneObject("Updraft") { Layer = Triggers };
        obj.Transform.LocalPosition = new Vector3(0, 2, 0);
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(4, 4) });
        obj.AddComponent<SpriteRenderer>();
        var updraft = new JumpPlatformTrigger { JumpPadSound = withSound ? new AudioClip("gust", .05f) : null };
        obj.AddComponent(updraft);
        _world.Scene.Add(obj);
        return updraft;
    }

    private static void Launched(bool launched, CharacterController2D body)
    {
        // Set at the last physics step, less a frame or two of gravity: the steps do not fall on every frame.
        if (launched) Assert.InRange(body.Velocity.Y, 20 - 2 * 25 * HeroWorld.Frame, 20);
        else Assert.True(body.Velocity.Y <= 0, $"{body.Name} rising at {body.Velocity.Y}");
    }

    /// <summary>
    /// The hero (holding jump) and a robot, both in the air, and a leaf with no controller: every
    /// controller in the area gets the same force, with no bonus.
    /// </summary>
    [Theory]
    [InlineData(Guard.None, true)]
    [InlineData(Guard.PadDisabled, false)]
    [InlineData(Guard.Parallelized, false)]
    [InlineData(Guard.Hidden, false)]
    public void AnUpdraftLaunchesEveryCharacterInItAlike(Guard guard, bool launched)
    {
        var updraft = Updraft();
        updraft.Disabled = guard == Guard.PadDisabled;
        if (guard == Guard.Hidden) updraft.Hide();
        _world.Device.Hold(KeyCode.X);
        // Hero, robot and leaf all start inside the area, apart from one another.
        _world.AddHero(at: new Vector2(-1, 1));
        var robot = Body(new Vector2(1, 1), c => c.Parallelized = guard == Guard.Parallelized);
        var leaf = new SceneObject("Leaf") { Layer = Enemies };
        leaf.Transform.LocalPosition = new Vector3(0, 2, 0);
        // The leaf has a collider but no controller, so the updraft meets it and must pass over it
        // without failing.
        leaf.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = .2f });
        _world.Scene.Add(leaf);

        _world.Run(3);
        Launched(launched, robot);
        // Parallelized spares the robot alone: the hero still rises and the gust still sounds. The
        // other two guards stop the area for everyone.
        var offForAll = guard is Guard.PadDisabled or Guard.Hidden;
        Launched(!offForAll, _world.Controller);
        Assert.Equal(!offForAll, _sounds.Names.Contains("gust"));
    }

    [Fact]
    public void AnUpdraftPlaysItsGustAtEveryContactReportNotJustTheFirst()
    {
        Updraft();
        var robot = Body(new Vector2(0, 1));
        // The area's top is at y 4, so by then the robot has been through the whole of it and the
        // contact reports are over.
        _world.RunUntil(() => robot.Transform.Position.Y > 4, 60, "the robot leaves the updraft's top");
        _world.Run(1);
        Assert.True(_sounds.Names.Count(name => name == "gust") > 1, "a gust at the first touch only");
    }
}
