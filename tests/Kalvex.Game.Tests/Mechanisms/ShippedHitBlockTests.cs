/*
 * Checks how the two shipped stack templates break, fade, block the hero and come back after his
 * death. The constructor builds the ledge, lands the hero on it and only then attaches the sound
 * recorder. Each test places a stack, acts on it by a shot, a blast, a walk or a direct call to
 * fade, and reads the result from Shown, the stack's Exploded flag and the recorded clip names.
 * One template shows a single block at a time and gives way shot by shot; the other shows three at
 * once and loses them together.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Projectiles;
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>
/// The shipped hero and the shipped hit-block stacks on a ledge put high in level 1's open sky:
/// the hero stands at its left, facing right, with the stack five units ahead.
/// </summary>
public sealed class ShippedHitBlockTests : IDisposable
{
    private const float Floor = 12;
    private const float HalfHero = .47f;
    private const float StackX = 33;

    private readonly ShippedScene _level = new("scn_Level_01");
    private readonly Player _hero;
    private readonly StartedClips _sounds = new();

    public ShippedHitBlockTests()
    {
        _hero = _level.Find<Player>("Player");
        _level.Run(30);
        var ledge = _level.Scene.CreateObject("Ledge");
        ledge.Layer = 9;
        // The box is 20 wide and 1 high, so its top lies exactly at Floor and it reaches from x 20
        // to x 40.
        ledge.Transform.Position = new Vector3(30, Floor - .5f, 0);
        ledge.AddComponent(new BoxCollider2D { Size = new Vector2(20, 1) });
        _hero.Transform.Position = new Vector3(28, Floor + HalfHero + .05f, 0);
        _level.RunUntil(() => _hero.Controller!.State.IsGrounded, 30, "the hero lands on the ledge");
        _level.Run(10);
        // Attached last, so clips started while the level settled and the hero landed are not in
        // the counts.
        _level.Engine.Audio.Device = _sounds;
    }

    public void Dispose() => _level.Dispose();

    /// <summary>A stack of either shipped template standing on the ledge, with its blocks in order.</summary>
    private (HitBlockManager Stack, HitBlock[] Blocks) Place(string template, float x = StackX)
    {
        // The stacks stand 2 and 3 units tall and are placed by their middle, so half the height
        // above Floor puts the bottom on the ledge.
        var middle = template == "HitBlockStack" ? 1f : 1.5f;
        var obj = _level.Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, new Vector3(x, Floor + middle, 0));
        var blocks = new List<HitBlock>();
        obj.GetComponentsInChildren(blocks);
        _level.Run(1);
        return (obj.GetComponent<HitBlockManager>()!, blocks.ToArray());
    }

    /// <summary>
    /// One character per block, in the order Place found them: X only if the block is both drawn
    /// and solid. "-X-" means that just the second block stands; a block still drawn but no longer
    /// solid reads as '-'.
    /// </summary>
    private static string Shown(HitBlock[] blocks)
    {
        var shown = "";
        foreach (var block in blocks) shown += block.BlockRenderer!.Enabled && block.BlockCollider!.Enabled ? 'X' : '-';
        return shown;
    }

    /// <summary>Fires one shot and waits until it has ended.</summary>
    private void Shoot()
    {
        _level.Device.Hold(KeyCode.Z);
        // The key is down for a single frame, so one call makes one press. Waiting for the shot to
        // end keeps the hits of successive calls apart.
        _level.Run(1);
        _level.Device.Release(KeyCode.Z);
        _level.RunUntil(() => LiveShots() == 0, 90, "the shot ends");
        _level.Run(10);
    }

    private int LiveShots()
    {
        var shots = new List<SimpleProjectile>();
        _level.Scene.FindObjectsOfType(shots);
        return shots.Count;
    }

    private int Count(string sound) => _sounds.Names.Count(name => name == sound);

    [Fact]
    public void ThreeShotsBreakTheBrickBlockAndItIsWholeAgainAfterADeath()
    {
        var (stack, blocks) = Place("HitBlockStack");
        Assert.Equal("X--", Shown(blocks));
        Shoot();
        Assert.Equal("-X-", Shown(blocks));
        Shoot();
        Assert.Equal("--X", Shown(blocks));
        Shoot();
        Assert.Equal("---", Shown(blocks));
        Assert.True(stack.Exploded);
        Assert.Equal(3, Count("sfx_block_crack"));
        // With no block left, a fourth shot must not crack anything, so the count stays at 3.
        Shoot();
        Assert.Equal(3, Count("sfx_block_crack"));

        _level.Find<LevelManager>("LevelManager").KillPlayer();
        _level.RunUntil(() => !_hero.IsDead, 180, "the hero respawns");
        Assert.Equal("X--", Shown(blocks));
        Assert.False(stack.Exploded);
    }

    [Fact]
    public void OneShotShattersTheGlassColumnWithThreeTinklesAndThreeBurstsOfShards()
    {
        var (stack, blocks) = Place("HitBlockStackAllAtOnce");
        Assert.Equal("XXX", Shown(blocks));
        Shoot();
        Assert.Equal("---", Shown(blocks));
        Assert.True(stack.Exploded);
        Assert.Equal(3, Count("sfx_glass_break"));
    }

    [Theory]
    [InlineData("HitBlockStack")]
    [InlineData("HitBlockStackAllAtOnce")]
    public void AShotBarrelsBlastOpensAStackBesideIt(string template)
    {
        var (stack, blocks) = Place(template, x: 32.3f);
        // The barrel at x 31 stands between the hero at 28 and the stack at 32.3, so the shot
        // meets it first. The blast then has to clear every block, even in the stack that loses
        // only one to a shot.
        _level.Scene.Spawn(ShippedContent.Shared.GetTemplate("ExplosiveBarrel")!, new Vector3(31, Floor + .5f, 0));
        _level.Run(1);
        Shoot();
        _level.Run(30);
        Assert.True(stack.Exploded);
        Assert.Equal(new string('-', blocks.Length), Shown(blocks));
    }

    [Theory]
    [InlineData("HitBlockStack")]
    [InlineData("HitBlockStackAllAtOnce")]
    public void TheHeroWalkingIntoAStackIsStoppedAndBreaksNothing(string template)
    {
        var (stack, blocks) = Place(template, x: 30);
        // The templates start out differently, "X--" and "XXX", so the walk is compared with what
        // was shown before it.
        var whole = Shown(blocks);
        _level.Device.Hold(KeyCode.RightArrow);
        _level.Run(90);
        Assert.Equal(whole, Shown(blocks));
        Assert.False(stack.Exploded);
        Assert.True(_hero.Transform.Position.X < 30 - .5f, $"hero at {_hero.Transform.Position}");
    }

    /// <summary>
    /// The hero stands on top of the stack while it fades: it holds him until the fade is over,
    /// then he falls to the ledge.
    /// </summary>
    [Theory]
    [InlineData("HitBlockStack", 2f)]
    [InlineData("HitBlockStackAllAtOnce", 3f)]
    public void AStackFadingUnderTheHeroHoldsHimUntilItHasFaded(string template, float height)
    {
        var (stack, blocks) = Place(template, x: 29);
        _hero.Transform.Position = new Vector3(29, Floor + height + HalfHero + .05f, 0);
        _level.RunUntil(() => _hero.Controller!.State.IsGrounded, 30, "the hero lands on the stack");
        _level.Run(5);

        stack.Hide_Disulve();
        // Each pass checks before it runs a frame, so the first check comes straight after the
        // call and the last after 17 frames. With the 18th frame and the wait below, the fade has
        // to be over within 23.
        for (var frame = 0; frame < 18; frame++)
        {
            Assert.True(_hero.Controller!.State.IsGrounded, $"frame {frame}: the hero fell");
            Assert.Equal(Floor + height + HalfHero, _hero.Transform.Position.Y, 2);
            _level.Run(1);
        }
        _level.RunUntil(() => Shown(blocks).All(c => c == '-'), 5, "the stack is gone");
        // On the ledge his centre rests at 12.47, while on the stack it was at 14.47 or 15.47, so
        // getting below 13 takes a real fall.
        _level.RunUntil(() => _hero.Transform.Position.Y < Floor + 1, 60, "the hero falls to the ledge");
    }

    [Fact]
    public void AStackFadingAwayFromTheHeroStopsBeingSolidAtOnce()
    {
        var (stack, blocks) = Place("HitBlockStack");
        stack.Hide_Disulve();
        // No frame is run after the call, so the block must stop being solid within the call
        // itself while it is still drawn for the fade. The hero is five units away here; under his
        // feet the stack would hold until the fade ends.
        Assert.False(blocks[0].BlockCollider!.Enabled);
        Assert.True(blocks[0].BlockRenderer!.Enabled);
    }
}
