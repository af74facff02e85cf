using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Mechanisms;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Tests.Mechanisms.Switches;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>The fades of a <see cref="Hideable"/> and of a <see cref="Button"/>, frame by frame.</summary>
public class DissolveTests : IDisposable
{
    /// <summary>A binary fraction, so passed times add up exactly.</summary>
    private const float Frame = .125f;

    private readonly GameWorld _world = new(Frame);

    public void Dispose() => _world.Dispose();

    /// <summary>A block whose Hideable lasts the given time, with a child and an inactive child; one frame run.</summary>
    private (Hideable Hideable, SceneObject Block, SceneObject Child, SceneObject Asleep) Placed(float time)
    {
        var block = Block("Block", Vector2.Zero);
        block.GetComponent<Hideable>()!.Hide_Reveal_Time = time;
        var child = Block("Child", Vector2.One, block, switchable: false);
        var asleep = Block("Asleep", -Vector2.One, block);
        asleep.SetActive(false);
        _world.Scene.Add(block);
        _world.Run(1);
        return (block.GetComponent<Hideable>()!, block, child, asleep);
    }

    private static (float Alpha, bool Renderer, bool Collider) State(SceneObject obj) =>
        (Alpha(obj), obj.GetComponent<Renderer>()!.Enabled, obj.GetComponent<Collider2D>()!.Enabled);

    private List<(float, bool, bool)> Frames(SceneObject obj, int frames)
    {
        var seen = new List<(float, bool, bool)> { State(obj) };
        for (var i = 1; i < frames; i++)
        {
            _world.Run(1);
            seen.Add(State(obj));
        }
        return seen;
    }

    [Fact]
    public void AHideFadesWhileSolidAndSwitchesOffTheFrameAfterTheLastStep()
    {
        var (hideable, block, child, asleep) = Placed(.5f);
        hideable.Hide_Disulve();
        // The first step runs within the call; the end waits one frame past the step that reached 0.
        Assert.Equal([(.75f, true, true), (.5f, true, true), (.25f, true, true), (0f, true, true), (0f, false, false)], Frames(block, 5));
        Assert.Equal((0f, false, false), State(child));
        Assert.Equal((1f, true, true), State(asleep));
    }

    [Fact]
    public void ARevealShowsAsItFadesInAndBecomesSolidOnlyWhenWhole()
    {
        var (hideable, block, child, _) = Placed(.5f);
        hideable.Hide();
        hideable.Reveal_Disulve();
        Assert.Equal([(.25f, true, false), (.5f, true, false), (.75f, true, false), (1f, true, false), (1f, true, true)], Frames(block, 5));
        Assert.Equal((1f, true, true), State(child));
    }

    [Theory]
    [InlineData(.5f, 5)]
    [InlineData(0f, 4)] // the default 0.3 s: three steps, then the end
    [InlineData(-1f, 4)]
    public void TheDurationIsTheAuthoredTimeOrTheDefault(float time, int framesToTheEnd)
    {
        var (hideable, block, _, _) = Placed(time);
        hideable.Hide_Disulve();
        var frames = Frames(block, framesToTheEnd + 1);
        Assert.True(frames[framesToTheEnd - 2].Item2, "switched off too early");
        Assert.False(frames[framesToTheEnd - 1].Item2, "still on at the end");
    }

    [Fact]
    public void APausedLevelHoldsTheDissolveUntilItResumes()
    {
        var level = _world.Scene.CreateObject("Level").AddComponent<LevelManager>();
        var (hideable, block, _, _) = Placed(.5f);
        hideable.Hide();
        level.pause();
        hideable.Reveal_Disulve();
        _world.Run(10);
        // A Hideable does not show itself before its first unpaused step.
        Assert.Equal((1f, false, false), State(block));
        level.ReturnToGame();
        _world.Run(3);
        Assert.Equal((.75f, true, false), State(block));
        _world.Run(2);
        Assert.Equal((1f, true, true), State(block));
    }

    [Fact]
    public void TheInstantFormsSwitchWithoutTouchingTheColour()
    {
        var (hideable, block, _, _) = Placed(.5f);
        hideable.Hide();
        Assert.Equal((1f, false, false), State(block));
        hideable.Reveal();
        Assert.Equal((1f, true, true), State(block));

        hideable.Hide_Disulve();
        _world.Run(5);
        hideable.Reveal();
        Assert.Equal((0f, true, true), State(block));
    }

    /// <summary>A button's alpha after that many frames of its 0.3-second hide.</summary>
    private static float Left(int frames) => 1f - frames * Frame / .3f;

    [Fact]
    public void AButtonFadesForAFixedTimeAndIgnoresPressesOnlyOnceHidden()
    {
        var button = Switches.Button(_world.Scene, "Button", Vector2.Zero, byPlayer: false);
        var shot = Shot(_world.Scene);
        var presses = 0;
        button.ButtonPressed += _ => presses++;
        _world.Run(1);

        button.Hide_Disulve();
        Assert.Equal([(Left(1), true, true), (Left(2), true, true), (0f, true, true), (0f, false, true)], Frames(button.SceneObject, 4));
        // Its trigger area stays, but a hidden button hears nothing.
        _world.PressWith(shot, button);
        Assert.Equal(0, presses);

        button.Reveal_Disulve();
        _world.PressWith(shot, button);
        Assert.Equal(0, presses);
        _world.Run(1);
        Assert.Equal((1f, true, true), State(button.SceneObject));
        _world.PressWith(shot, button);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void AButtonsRevealShowsItAtOnceEvenWhilePausedAndStopsAHideUnderWay()
    {
        var level = _world.Scene.CreateObject("Level").AddComponent<LevelManager>();
        var button = Switches.Button(_world.Scene, "Button", Vector2.Zero, byPlayer: false);
        _world.Run(1);

        button.Hide_Disulve();
        _world.Run(1);
        level.pause();
        button.Reveal_Disulve();
        Assert.Equal((Left(2), true, true), State(button.SceneObject));
        _world.Run(5);
        level.ReturnToGame();
        // Had the hide gone on, it would have switched the button off two frames from now.
        _world.Run(6);
        Assert.Equal((1f, true, true), State(button.SceneObject));
    }
}
