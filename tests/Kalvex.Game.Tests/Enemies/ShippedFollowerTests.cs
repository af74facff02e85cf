/*
 * Spawns the shipped healing drone four units left of the hero and three above, and follows it
 * from its approach through the heal to its removal. The constructor finds the hero and runs
 * thirty frames first; the test then lowers his health so that the heal has room to show.
 */
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform.Animation;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>The shipped healing drone let out in level 1 a few units from the hero.</summary>
public sealed class ShippedFollowerTests : IDisposable
{
    private readonly ShippedScene _level = new("scn_Level_01");
    private readonly Player _hero;

    public ShippedFollowerTests()
    {
        _hero = _level.Find<Player>("Player");
        _level.Run(30);
    }

    public void Dispose() => _level.Dispose();

    [Fact]
    public void TheDroneHomesInHealsTheHeroOnceWithItsChimeAndFlashAndIsGone()
    {
        var sounds = new StartedClips();
        _level.Engine.Audio.Device = sounds;
        _hero.SetHealth(20);
        var drone = _level.Scene.Spawn(ShippedContent.Shared.GetTemplate("HealingFollower")!, _hero.Transform.Position + new Vector3(-4, 3, 0));
        var follower = drone.GetComponent<FollowPlayer>()!;

        // The battery drains all the while, so the heal shows as a jump of 30 less a frame's drain.
        var before = _hero.Health;
        // The condition also records: it keeps the health of the last frame before the meeting, so
        // the difference holds at most one frame's drain.
        _level.RunUntil(() =>
        {
            if (follower.MetPlayer) return true;
            before = _hero.Health;
            return false;
        }, 180, "the drone reaches the hero");
        var healed = _hero.Health;
        Assert.InRange(healed - before, 29.9f, 30f);
        _level.Run(2);
        Assert.True(drone.GetComponent<Animator>()!.IsInState(0, "HealingFollower_Heal"));

        var frames = _level.RunUntil(() => drone.IsDestroyed, 60, "the drone is gone");
        Assert.InRange(frames, 30, 40);
        Assert.Single(sounds.Names, name => name == "sfx_drone_heal");
        // Health can only have drained since the heal; a second one would lift it above this mark.
        Assert.True(_hero.Health <= healed, "no second heal");
    }
}
