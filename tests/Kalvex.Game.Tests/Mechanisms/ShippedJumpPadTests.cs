using System.Numerics;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Input;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>
/// The shipped hero on the shipped jump pad and updraft, frame by frame at 60 frames a second, high
/// in level 1's open sky where nothing else is in the way.
/// </summary>
public sealed class ShippedJumpPadTests : IDisposable
{
    private const float HalfHero = .47f;
    private static readonly Vector2 PadFoot = new(30, 10);

    private readonly ShippedScene _level = new("scn_Level_01");
    private readonly Player _hero;
    private readonly StartedClips _sounds = new();

    public ShippedJumpPadTests()
    {
        _hero = _level.Find<Player>("Player");
        _level.Run(30);
        _level.Engine.Audio.Device = _sounds;
    }

    public void Dispose() => _level.Dispose();

    private SceneObject Spawn(string template, Vector2 at) =>
        _level.Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, new Vector3(at, 0));

    private float Feet => _hero.Transform.Position.Y - HalfHero;

    /// <summary>
    /// Drops the hero from a unit above the pad and runs until he lands on it, holding jump from his
    /// first frame in the air when asked (held on the ground, it would make him jump there).
    /// </summary>
    private JumpPlatform DropOnPad(bool holdJump)
    {
        var pad = Spawn("JumpPad", PadFoot).GetComponent<JumpPlatform>()!;
        _hero.Transform.Position = new Vector3(PadFoot.X, PadFoot.Y + .625f + 1 + HalfHero, 0);
        _level.Run(1);
        if (holdJump) _level.Device.Hold(KeyCode.X);
        _level.RunUntil(() => _hero.Controller!.StandingOn == pad.SceneObject, 60, "the hero lands on the pad");
        return pad;
    }

    /// <summary>
    /// The pad's force less a frame of the hero's gravity (30) each frame, no faster than his top
    /// rising speed of 22: plain, 20 gives 19.5, 19, ... 0.5 (6.5 units in 39 frames); held, 25 gives
    /// one frame at 24.5, then 22 is the most, so 21.5, ... 0.5 (8.29 units in 44 frames). Without
    /// the pad turning the hero's own jump off, his held jump would set 11 on the next frame instead.
    /// </summary>
    [Theory]
    [InlineData(false, 20f, 39, 6.5f)]
    [InlineData(true, 25f, 44, 8.292f)]
    public void TheHeroRisesHigherWhenHeHoldsJumpAsHeLands(bool holdJump, float force, int framesUp, float rise)
    {
        var pad = DropOnPad(holdJump);
        Assert.Equal(force, _hero.Controller!.Velocity.Y, 3);
        var top = PadFoot.Y + .625f;
        Assert.Equal(top, Feet, 2);

        var frames = 0;
        var highest = Feet;
        while (true)
        {
            _level.Run(1);
            if (Feet <= highest) break;
            highest = Feet;
            frames++;
            Assert.True(frames <= 60, "still rising after a second");
        }
        Assert.Equal(framesUp, frames);
        Assert.Equal(rise, highest - top, 2);
        Assert.Single(_sounds.Names, name => name == "sfx_jump_launch");

        _level.RunUntil(() => _hero.Controller.StandingOn == pad.SceneObject, 120, "the hero falls back onto the pad");
        Assert.Equal(2, _sounds.Names.Count(name => name == "sfx_jump_launch"));
    }

    /// <summary>A robot gets the pad's force with its adjustment, and never the hero's bonus, held jump or not.</summary>
    [Theory]
    [InlineData(0f, false, 20f)]
    [InlineData(-6f, false, 14f)]
    [InlineData(-6f, true, 14f)]
    [InlineData(2f, true, 22f)]
    public void ARobotIsThrownWithThePadsForcePlusItsAdjustment(float adjustment, bool holdJump, float force)
    {
        var pad = Spawn("JumpPad", PadFoot).GetComponent<JumpPlatform>()!;
        pad.EnemyJumpDecreaser = adjustment;
        var robot = Spawn("OneWheelRobot", PadFoot + new Vector2(0, .625f + 1 + .7f));
        robot.GetComponent<Kalvex.Game.Enemies.MediumEnemyAi>()!.DisableShooting = true;
        var controller = robot.GetComponent<Kalvex.Game.Movement.CharacterController2D>()!;
        if (holdJump) _level.Device.Hold(KeyCode.X);
        var landed = false;
        pad.EnterColliding += _ => landed = true;

        _level.RunUntil(() => landed, 60, "the robot lands on the pad");
        Assert.Equal(force, controller.Velocity.Y, 3);
        _level.Run(1);
        Assert.Equal(force - 30 / 60f, controller.Velocity.Y, 3);
    }

    [Fact]
    public void AnUpdraftThrowsTheHeroUpWhileHeIsInItsAir()
    {
        Spawn("JumpTrigger", PadFoot);
        _hero.Transform.Position = new Vector3(PadFoot.X + 3, PadFoot.Y + 1, 0);
        _level.Run(1);
        Assert.True(_hero.Controller!.Velocity.Y <= 0, "falling beside the vent");
        Assert.DoesNotContain("sfx_updraft", _sounds.Names);

        _hero.Transform.Position = new Vector3(PadFoot.X, PadFoot.Y + 1, 0);
        _level.Run(1);
        Assert.Equal(20 - 30 / 60f, _hero.Controller.Velocity.Y, 3);
        Assert.Contains("sfx_updraft", _sounds.Names);
        _level.RunUntil(() => _hero.Controller.Velocity.Y < 0, 90, "the hero tops out");
        Assert.True(Feet > PadFoot.Y + 6, $"feet at {Feet}");
    }
}
