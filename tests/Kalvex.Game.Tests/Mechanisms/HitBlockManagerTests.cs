using System.Numerics;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Level;
using Kalvex.Game.Tests.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Mechanisms.ButtonReaction;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>
/// A stack of three 1x1 blocks high above the level, each hit by a parked shot moved onto it: in
/// the usual mode all three stand in one place and show in turn; acting as one block they stand
/// in a column. Each broken block plays "crack" and leaves a puff at the stack's own position. One
/// physics step a frame, so a touch of one frame is one contact report.
/// </summary>
public sealed class HitBlockManagerTests : IDisposable
{
    private static readonly Vector2 At = new(0, 20);

    private readonly LevelWorld _level = new();
    private readonly StartedClips _sounds = new();
    private readonly List<HitBlock> _blocks = new();
    private HitBlockManager _stack = null!;
    private SceneObject _shot = null!;

    public HitBlockManagerTests()
    {
        _level.Engine.Audio.Device = _sounds;
        _level.Engine.Time.FixedDeltaTime = LevelWorld.Frame;
    }

    public void Dispose() => _level.Dispose();

    /// <summary>The stack, under <paramref name="parent"/> when given, which is then put in the scene with it.</summary>
    private HitBlockManager Stack(bool asOne, Action<HitBlockManager>? setup = null, SceneObject? parent = null)
    {
        var root = new SceneObject("Stack");
        root.Transform.LocalPosition = new Vector3(At, 0);
        var puff = new SceneObject("Puff");
        puff.AddComponent<Puff>();
        _stack = new HitBlockManager { ActAsOneBlock = asOne, ExplodeOnHit = true, ExplosionEffect = puff, HitSound = new AudioClip("crack", .05f) };
        setup?.Invoke(_stack);
        root.AddComponent(_stack);
        for (var i = 0; i < 3; i++)
        {
            var block = Switches.Block("Block " + i, At + new Vector2(0, asOne ? i : 0), root, switchable: false);
            _blocks.Add(block.AddComponent<HitBlock>());
        }
        root.SetParent(parent);
        _level.Scene.Add(parent ?? root);
        _shot = Switches.Shot(_level.Scene);
        _level.Run(1);
        return _stack;
    }

    /// <summary>Moves the parked shot onto block <paramref name="index"/> for a frame, then away.</summary>
    private void Hit(int index = 0) => Touch(_shot, index);

    private void Touch(SceneObject presser, int index)
    {
        presser.Transform.Position = _blocks[index].Transform.Position;
        _level.Run(1);
        presser.Transform.Position = new Vector3(-50, -50, 0);
        _level.Run(1);
    }

    /// <summary>Which blocks are shown, as a text such as "-X-".</summary>
    private string Shown()
    {
        var shown = "";
        foreach (var block in _blocks) shown += Switches.Shown(block.SceneObject) ? 'X' : '-';
        return shown;
    }

    private int Cracks => _sounds.Names.Count(name => name == "crack");

    private List<Puff> Puffs()
    {
        var puffs = new List<Puff>();
        _level.Scene.FindObjectsOfType(puffs);
        return puffs;
    }

    [Theory]
    [InlineData(false, 0, "X--", false)]
    [InlineData(false, 1, "-X-", false)]
    [InlineData(false, 2, "--X", false)]
    [InlineData(false, 3, "---", true)]
    [InlineData(false, 4, "---", true)]
    [InlineData(true, 0, "XXX", false)]
    [InlineData(true, 1, "---", true)]
    [InlineData(true, 2, "---", true)]
    public void EachHitBreaksTheShownBlockOrTheWholeStackActingAsOne(bool asOne, int hits, string shown, bool exploded)
    {
        Stack(asOne);
        for (var i = 0; i < hits; i++) Hit(asOne ? 1 : 0);
        Assert.Equal(shown, Shown());
        Assert.Equal(exploded, _stack.Exploded);
        var broken = asOne ? Math.Min(hits, 1) * 3 : Math.Min(hits, 3);
        Assert.Equal(broken, Cracks);
        var puffs = Puffs();
        Assert.Equal(broken, puffs.Count);
        Assert.All(puffs, p => Assert.Equal(new Vector3(At, 0), p.Transform.Position));
    }

    public enum Presser { Shot, Stranger, Hero }

    [Theory]
    [InlineData(Presser.Shot, "-X-")]
    [InlineData(Presser.Stranger, "X--")]
    [InlineData(Presser.Hero, "X--")]
    public void OnlyShotsAndBlastsBreakABlock(Presser presser, string shown)
    {
        Stack(asOne: false);
        var heroTouch = new CircleCollider2D { IsTrigger = true, Radius = .3f };
        _level.Hero.SceneObject.AddComponent(heroTouch);
        var who = presser switch
        {
            Presser.Shot => _shot,
            Presser.Stranger => Switches.Stranger(_level.Scene),
            _ => _level.Hero.SceneObject,
        };
        var reports = new List<string>();
        _blocks[0].GotHit += c => reports.Add(c.SceneObject.Name);

        Touch(who, 0);
        Assert.Equal([who.Name], reports);
        Assert.Equal(shown, Shown());
    }

    public enum Switch { None, Hide, HideThenReveal, HideDissolve, HideExploded }

    /// <summary>
    /// Broken once after checkpoint 1, switched, and the hero respawns there: the stack is whole
    /// again, shown unless an instant hide was the last instant switch.
    /// </summary>
    [Theory]
    [InlineData(false, Switch.None, "X--")]
    [InlineData(false, Switch.Hide, "---")]
    [InlineData(false, Switch.HideThenReveal, "X--")]
    [InlineData(false, Switch.HideDissolve, "X--")]
    [InlineData(false, Switch.HideExploded, "---")]
    [InlineData(true, Switch.None, "XXX")]
    [InlineData(true, Switch.Hide, "---")]
    [InlineData(true, Switch.HideThenReveal, "XXX")]
    public void ARespawnRebuildsTheStackShownOrHiddenAsTheLastInstantSwitchLeftIt(bool asOne, Switch last, string shown)
    {
        Stack(asOne);
        _level.Reach(1);
        Hit(asOne ? 1 : 0);
        if (last is Switch.Hide or Switch.HideThenReveal) _stack.Hide();
        if (last == Switch.HideThenReveal) _stack.Reveal();
        if (last == Switch.HideExploded) _stack.Hide_Exploded();
        if (last == Switch.HideDissolve)
        {
            _stack.Hide_Disulve();
            _level.Run(5);
        }

        _level.Checkpoints[1].SpawnPlayer(_level.Hero);
        Assert.Equal(shown, Shown());
        Assert.False(_stack.Exploded);
    }

    /// <summary>A hide dissolve leaves the hide mode alone, so only the registration decides whether the stack comes back.</summary>
    [Theory]
    [InlineData(false, false, "---")]
    [InlineData(false, true, "X--")]
    [InlineData(true, true, "--X")]
    public void TheRebuildLastsForOneRespawnAndIsRenewedByTheNextHit(bool disableRespawn, bool hitAgain, string afterSecond)
    {
        Stack(asOne: false, s => s.DisableRespawn = disableRespawn);
        _level.Reach(1);
        Hit();
        _level.Checkpoints[1].SpawnPlayer(_level.Hero);
        Assert.Equal(disableRespawn ? "-X-" : "X--", Shown());

        if (hitAgain) Hit();
        else
        {
            _stack.Hide_Disulve();
            _level.Run(5);
        }
        _level.Checkpoints[1].SpawnPlayer(_level.Hero);
        Assert.Equal(afterSecond, Shown());
    }

    [Fact]
    public void AStackWithARespawnCheckpointRegistersThereOnStart()
    {
        Stack(asOne: false, s => s.RespawnCheckpoint = _level.Checkpoints[2]);
        _level.Reach(2);
        _stack.Hide_Exploded();
        _stack.Reveal();
        Hit();
        _level.Checkpoints[2].SpawnPlayer(_level.Hero);
        Assert.Equal("X--", Shown());
    }

    public enum Reset { Reveal, RevealExploded, HideExploded }

    /// <summary>A stack shot apart: an instant reveal finds nothing to show; the exploded forms forget it was shot apart.</summary>
    [Theory]
    [InlineData(false, Reset.Reveal, "---", true)]
    [InlineData(false, Reset.RevealExploded, "--X", false)]
    [InlineData(false, Reset.HideExploded, "---", false)]
    [InlineData(true, Reset.Reveal, "---", true)]
    [InlineData(true, Reset.RevealExploded, "XXX", false)]
    public void TheExplodedFormsBringBackAStackThatWasShotApart(bool asOne, Reset reset, string shown, bool exploded)
    {
        Stack(asOne);
        for (var i = 0; i < 3; i++) Hit(asOne ? 1 : 0);
        switch (reset)
        {
            case Reset.Reveal: _stack.Reveal(); break;
            case Reset.RevealExploded: _stack.Reveal_Exploded(); break;
            default: _stack.Hide_Exploded(); break;
        }
        Assert.Equal(shown, Shown());
        Assert.Equal(exploded, _stack.Exploded);

        // What came back breaks again.
        Hit(asOne ? 1 : 2);
        Assert.Equal("---", Shown());
        Assert.Equal(reset != Reset.HideExploded || exploded, _stack.Exploded);
    }

    [Theory]
    [InlineData(false, "---")]
    [InlineData(true, "--X")]
    public void AButtonsReactionWithEnableExplodedBringsBackTheLastBlockOfAStackShotApart(bool enableExploded, string afterTwoPresses)
    {
        var button = Switches.Button(_level.Scene, "Button", new Vector2(4, 0), byPlayer: true);
        var doors = new SceneObject("Doors");
        doors.AddComponent(new ButtonReaction
        {
            Type = ReactionType.HIDE_REVEAL, TriggerByPlayerOnly = true, EnableExploded = enableExploded, TriggerButtons = [button],
        });
        Stack(asOne: false, parent: doors);
        for (var i = 0; i < 3; i++) Hit();
        Assert.True(_stack.Exploded);

        _level.PressWith(_level.Hero.SceneObject, button);
        Assert.Equal("---", Shown());
        Assert.NotEqual(enableExploded, _stack.Exploded);
        _level.PressWith(_level.Hero.SceneObject, button);
        Assert.Equal(afterTwoPresses, Shown());
    }

    [Fact]
    public void AHideDissolveFadesOnlyTheShownBlockAndTurnsTheOthersOff()
    {
        Stack(asOne: true);
        // Its first step runs at once.
        _stack.Hide_Disulve();
        Assert.True(_blocks[0].BlockRenderer!.Enabled);
        Assert.Equal(2 / 3f, Switches.Alpha(_blocks[0].SceneObject), 3);
        Assert.False(_blocks[1].BlockRenderer!.Enabled || _blocks[2].BlockRenderer!.Enabled);
        Assert.Equal(1f, Switches.Alpha(_blocks[1].SceneObject));
        // Nobody stands on it, so it stopped being solid at once.
        Assert.All(_blocks, b => Assert.False(b.BlockCollider!.Enabled));

        _level.Run(1);
        Assert.Equal(1 / 3f, Switches.Alpha(_blocks[0].SceneObject), 3);
        _level.Run(3);
        Assert.Equal("---", Shown());
    }

    [Fact]
    public void ARevealDissolveFadesTheCurrentBlockInAndMakesItSolidAtTheEnd()
    {
        Stack(asOne: false);
        Hit();
        _stack.Hide();
        _stack.Reveal_Disulve();
        Assert.True(_blocks[1].BlockRenderer!.Enabled);
        Assert.Equal(1 / 3f, Switches.Alpha(_blocks[1].SceneObject), 3);
        Assert.False(_blocks[1].BlockCollider!.Enabled);
        _level.Run(2);
        Assert.Equal(1f, Switches.Alpha(_blocks[1].SceneObject), 3);
        Assert.False(_blocks[1].BlockCollider!.Enabled);
        _level.Run(1);
        Assert.Equal("-X-", Shown());
        Assert.Equal(1f, Switches.Alpha(_blocks[1].SceneObject));
    }
}

/// <summary>Marks a spawned effect so a test can count them.</summary>
internal sealed class Puff : Component { }
