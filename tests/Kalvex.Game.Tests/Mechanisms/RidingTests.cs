/*
 * Checks that a moving deck carries the hero along and that he falls once he walks off its end.
 * The constructor loads the level and lets it run for 30 frames. Each test then spawns a shipped
 * template, sets its route or direction, drops the hero on the deck and waits until he is
 * grounded, since a ride has to begin with him standing. RideFor covers the ride in stretches of
 * frames through DeckRider. The steps share one level and one hero, and WalksOff comes last
 * because it leaves the right key held.
 */
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>
/// The shipped hero riding the shipped moving platform and lift, frame by frame, high in level 1's
/// open sky where nothing else is in the way.
/// </summary>
public sealed class RidingTests : IDisposable
{
    /// <summary>
    /// Positions are centres, so a hero at rest stands HalfDeck + HalfHero = .72 above the deck's
    /// position.
    /// </summary>
    private const float HalfHero = .47f;
    private const float HalfDeck = .25f;
    private static readonly Vector2 Start = new(30, 12);

    private readonly ShippedScene _level = new("scn_Level_01");
    private readonly Player _hero;

    public RidingTests()
    {
        _hero = _level.Find<Player>("Player");
        _level.Run(30);
    }

    public void Dispose() => _level.Dispose();

    private (MovePlatforms Mover, Transform Deck) Place(string template, Vector2 to, bool loop)
    {
        var obj = _level.Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, new Vector3(Start, 0));
        var mover = obj.GetComponent<MovePlatforms>()!;
        // The template's first route points are overwritten before another frame is run, so the
        // mover travels between Start and the given end.
        mover.OldPosition[0] = Start;
        mover.NewPosition[0] = to;
        mover.Loop = loop;
        var deck = obj.Transform.Find("Platform")!;
        // The extra .1 lets him drop onto the deck instead of starting in contact with it: 12 +
        // .25 + .47 + .1 = 12.82.
        _hero.Transform.Position = new Vector3(Start.X, Start.Y + HalfDeck + HalfHero + .1f, 0);
        _level.RunUntil(() => _hero.Controller!.State.IsGrounded, 30, "the hero lands on the deck");
        _level.Run(5);
        return (mover, deck);
    }

    private float Feet => _hero.Transform.Position.Y - HalfHero;

    private void RideFor(Transform deck, int frames) => DeckRider.RideFor(_level, _hero.Controller!, HalfHero, deck, HalfDeck, frames);

    private void WalksOff(Transform deck)
    {
        _level.Device.Hold(KeyCode.RightArrow);
        _level.RunUntil(() => !_hero.Controller!.State.IsGrounded, 120, "the hero walks off the deck's end");
        _level.Run(20);
        // Losing the ground for a moment is not enough: 20 frames later his feet must be over a
        // unit below the deck's centre.
        Assert.True(Feet < deck.Position.Y - 1, $"hero {_hero.Transform.Position}, deck {deck.Position}");
    }

    [Fact]
    public void HeRidesAMovingPlatformThereAndBackAndWalksOff()
    {
        var (mover, deck) = Place("MovingPlatform", Start + new Vector2(6, 0), loop: true);
        mover.GetComponent<MovePlatformsTrigger>()!.PressTrigger();
        Assert.True(mover.IsMoving);

        RideFor(deck, 3 * 60 + 30);
        // The far end is at x 36, and after 210 frames the deck has to be left of it.
        Assert.True(deck.Position.X < Start.X + 6, "on its way back");
        RideFor(deck, 150);
        WalksOff(deck);
    }

    [Theory]
    [InlineData(MoveByEnemy.Direction.UP)]
    [InlineData(MoveByEnemy.Direction.RIGHT)]
    public void HeRidesAPlatformARobotDrivesAndWalksOff(MoveByEnemy.Direction direction)
    {
        var obj = _level.Scene.Spawn(ShippedContent.Shared.GetTemplate("DrivenPlatform")!, new Vector3(Start, 0));
        var platform = obj.GetComponent<MoveByEnemy>()!;
        platform.MoveDirection = direction;
        var deck = obj.Transform.Find("Deck")!;
        _hero.Transform.Position = new Vector3(Start.X - .8f, Start.Y + HalfDeck + HalfHero + .1f, 0);
        _level.RunUntil(() => _hero.Controller!.State.IsGrounded, 30, "the hero lands on the deck");
        _level.Run(5);

        // A driver that keeps over the deck's right end.
        var robot = new SceneObject("Robot") { Layer = 10 };
        var body = new BoxCollider2D { Size = Vector2.One };
        robot.AddComponent(body);
        robot.AddComponent(new MediumEnemyAi { BodyCollider = body });
        // The robot's place comes from the platform's, one unit right and one up, so it stays over
        // the deck while the platform it drives moves.
        robot.AddComponent(new FollowObject { Following = obj, Offset = new Vector2(1, 1) });
        robot.Transform.Position = new Vector3(Start + new Vector2(1, 1), 0);
        _level.Scene.Add(robot);

        RideFor(deck, 120);
        Assert.True(platform.IsDriven);
        WalksOff(deck);
    }

    [Fact]
    public void HeRidesALiftUpAndDownAndWalksOff()
    {
        var (_, deck) = Place("Lift", Start + new Vector2(0, 4), loop: true);
        // Up for 2.5 s, a frame at the top, down for 2.5 s, and up again.
        RideFor(deck, 150);
        Assert.Equal(Start.Y + 4, deck.Position.Y, 1);
        RideFor(deck, 150);
        Assert.Equal(Start.Y, deck.Position.Y, 1);
        RideFor(deck, 60);
        WalksOff(deck);
    }
}
