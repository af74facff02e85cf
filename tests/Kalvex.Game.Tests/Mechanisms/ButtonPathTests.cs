/*
 * Follows the flash that a ButtonPath draws on a LineRenderer, frame by frame, against values
 * calculated here. Cable builds the line, adds it to the world and stores it in _line, so it has
 * to run before Look. In and Out give the expected colour and width for a step of the way to red
 * and of the way back, and Near compares them with what Look reads. The tests cover sorting, the
 * exact end state, pausing, a second press and a press through a real button.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Mechanisms;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using static Kalvex.Game.Tests.Mechanisms.Switches;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>The flash of a cable: 0.3 s to red and 0.2 wider, 0.3 s back, in frames of 1/8 s (three steps each way).</summary>
public class ButtonPathTests : IDisposable
{
    private const float Frame = .125f;
    private const float Width = .1f; // where from + (to - from) * 1 misses "to"
    private static readonly Color Rest = new(.2f, .4f, .6f);

    private readonly GameWorld _world = new(Frame);
    private LineRenderer _line = null!;

    public void Dispose() => _world.Dispose();

    private ButtonPath Cable(bool notOnForeground = false, params Button[] buttons)
    {
        var obj = new SceneObject("Cable");
        _line = obj.AddComponent<LineRenderer>();
        _line.StartWidth = Width;
        _line.EndWidth = Width;
        // The far end is half transparent, so an alpha of 1 there after a flash shows that the
        // gradient was replaced and not just recoloured at its start.
        _line.ColorGradient = new Gradient(Rest, new Color(1, 1, 1, .5f));
        var path = new ButtonPath { NotOnForeground = notOnForeground, ParentButtons = [.. buttons] };
        obj.AddComponent(path);
        _world.Scene.Add(obj);
        _world.Run(1);
        return path;
    }

    private (Color Color, float Width) Look() => (_line.ColorGradient.Evaluate(0f), _line.StartWidth);

    /// <summary>The look after a step whose elapsed time went from <paramref name="steps"/> - 1 to <paramref name="steps"/> frames.</summary>
    private static (Color, float) In(int steps) =>
        (Color.Lerp(Rest, Color.Red, (steps - 1) * Frame / .3f), Width + .2f * Math.Min(1f, steps * Frame / .3f));

    /// <summary>
    /// Colour lags the width by one frame. Out(1) is still full red while the width has already
    /// dropped by .2 * .125 / .3, from .3 to about .217; Out(3) has the width back at rest but the
    /// colour only 5/6 of the way there.
    /// </summary>
    private static (Color, float) Out(int steps) =>
        (Color.Lerp(Color.Red, Rest, (steps - 1) * Frame / .3f), Width + .2f - .2f * Math.Min(1f, steps * Frame / .3f));

    private static void Near((Color Color, float Width) expected, (Color Color, float Width) actual)
    {
        Assert.Equal(expected.Width, actual.Width, 1e-5f);
        Assert.Equal(expected.Color.R, actual.Color.R, 1e-5f);
        Assert.Equal(expected.Color.G, actual.Color.G, 1e-5f);
        Assert.Equal(expected.Color.B, actual.Color.B, 1e-5f);
        Assert.Equal(1f, actual.Color.A);
    }

    [Theory]
    [InlineData(false, "Foreground", 2)]
    [InlineData(true, "Behind Foreground", 0)]
    public void TheLineIsSortedOnCreation(bool notOnForeground, string layer, int order)
    {
        Cable(notOnForeground);
        Assert.Equal((layer, order), (_line.SortingLayerName, _line.SortingOrder));
    }

    [Fact]
    public void AFlashGoesToRedAndWiderAndBackEndingOnOnePlainKeyAtTheStartWidthExactly()
    {
        var path = Cable();
        path.ButtonOnClick(null!);
        // The click itself takes the first step, before any frame runs: the width is already about
        // .183 and the colour still at rest.
        Near(In(1), Look());
        _world.Run(1);
        Near(In(2), Look());
        _world.Run(1);
        Near(In(3), Look());
        for (var step = 1; step <= 3; step++)
        {
            _world.Run(1);
            Near(Out(step), Look());
        }
        Assert.Equal(Width, _line.StartWidth);
        Assert.Equal(Width, _line.EndWidth);
        Assert.Single(_line.ColorGradient.ColorKeys);
        Assert.Single(_line.ColorGradient.AlphaKeys);
        Assert.Equal(1f, _line.ColorGradient.Evaluate(1f).A);

        _world.Run(3);
        Assert.Equal(Width, _line.StartWidth);
    }

    [Fact]
    public void APauseHoldsTheFlashInButNotTheFlashOut()
    {
        var level = _world.Scene.CreateObject("Level").AddComponent<LevelManager>();
        var path = Cable();
        path.ButtonOnClick(null!);
        level.pause();
        _world.Run(5);
        Near(In(1), Look());
        level.ReturnToGame();
        // These three frames give In(2), In(3) and Out(1), so the next pause falls on the way
        // back.
        _world.Run(3);
        Near(Out(1), Look());
        level.pause();
        _world.Run(2);
        Near(Out(3), Look());
    }

    [Fact]
    public void ASecondPressRestartsTheFlashFromTheRestingLook()
    {
        var path = Cable();
        path.ButtonOnClick(null!);
        // Four frames lead to Out(2), so the second press lands in the middle of the way back.
        _world.Run(4);
        path.ButtonOnClick(null!);
        Near(In(1), Look());
        _world.Run(5);
        Near(Out(3), Look());
    }

    [Fact]
    public void PressingOneOfItsButtonsFlashesIt()
    {
        var button = Switches.Button(_world.Scene, "Button", new Vector2(3, 0), byPlayer: false);
        Cable(false, button);
        var shot = Shot(_world.Scene);
        _world.PressWith(shot, button);
        Assert.True(_line.StartWidth > Width);
        Assert.Single(_line.ColorGradient.ColorKeys);
    }
}
