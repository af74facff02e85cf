/*
 * Checks how the released pictures of the touch buttons dim when nobody touches them and return on
 * a touch. Each test adds the fade to a shared button scene, then counts frames of 1/32 s, so the
 * exact frame on which the alpha changes is part of what is checked. AlphaOver runs the frames and
 * samples the alpha, and AssertDimsAfterTwoSeconds must therefore be called right when the wait
 * begins.
 */
using Kalvex.Game.Input;
using Kalvex.Platform;

namespace Kalvex.Game.Tests.Input;

public class VirtualButtonFadeTests
{
    /// <summary>
    /// 64 frames of 1/32 s.
    /// </summary>
    private const int TwoSeconds = 64;
    private const int DimmingFrames = 12; // 0.35 s is 11.2 frames of 1/32 s

    private readonly TouchButtonScene _scene = new();

    private VirtualButton[] Buttons => [_scene.Left, _scene.Right, _scene.Jump, _scene.Fire];

    /// <summary>The released picture's alpha of <paramref name="button"/> after each of the frames.</summary>
    private List<float> AlphaOver(VirtualButton button, int frames)
    {
        // The sample is taken after the frame has run, so the first entry already includes one
        // frame of waiting or fading.
        var alphas = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            _scene.Run();
            alphas.Add(TouchButtonScene.Released(button).Color.A);
        }
        return alphas;
    }

    private static void AssertAll(IEnumerable<float> alphas, float expected)
    {
        foreach (var alpha in alphas) Assert.Equal(expected, alpha, 1e-5f);
    }

    /// <summary>Full alpha for two seconds less a frame, then a steady fall to 0.2 within 0.35 s, where it stays.</summary>
    private void AssertDimsAfterTwoSeconds(VirtualButton button)
    {
        AssertAll(AlphaOver(button, TwoSeconds - 1), 1f);
        // The 64th frame must already be below 1. Eleven frames (0.344 s) fall strictly and stay
        // above 0.2; the twelfth (0.375 s) passes 0.35 s and must land on 0.2.
        var dimming = AlphaOver(button, DimmingFrames);
        for (var i = 0; i < DimmingFrames - 1; i++)
            Assert.True(dimming[i] < (i == 0 ? 1f : dimming[i - 1]) && dimming[i] > 0.2f, $"frame {i}: {dimming[i]}");
        Assert.Equal(0.2f, dimming[^1], 1e-5f);
        AssertAll(AlphaOver(button, 20), 0.2f);
    }

    [Fact]
    public void WithoutATouchTheReleasedPicturesDimToAFifthAfterTwoSecondsKeepingTheirColour()
    {
        _scene.AddFade(wireFire: false);
        AssertDimsAfterTwoSeconds(_scene.Left);

        foreach (var button in new[] { _scene.Left, _scene.Right, _scene.Jump })
        {
            var color = TouchButtonScene.Released(button).Color;
            Assert.Equal((0.9f, 0.6f, 0.3f), (color.R, color.G, color.B));
            Assert.Equal(0.2f, color.A, 1e-5f);
        }
        // Fire was left out of the fade's wiring and keeps full alpha, and pressed pictures are
        // not dimmed even for a wired button.
        Assert.Equal(1f, TouchButtonScene.Released(_scene.Fire).Color.A);
        Assert.Equal(1f, TouchButtonScene.Pressed(_scene.Left).Color.A);
    }

    [Fact]
    public void WaitingForTheFirstPressKeepsThemVisibleThenTheyDimTwoSecondsAfterTheLastTouch()
    {
        _scene.AddFade(startHidingAfterTheFirstPress: true);
        // 300 frames are over nine seconds, far beyond the normal wait, so only the missing first
        // press can be holding the fade back.
        AssertAll(AlphaOver(_scene.Jump, 300), 1f);

        _scene.HoldMouseOn(_scene.Jump);
        AssertAll(AlphaOver(_scene.Jump, 100), 1f);
        _scene.ReleaseMouse();
        AssertDimsAfterTwoSeconds(_scene.Jump);
    }

    [Fact]
    public void ATouchWhileDimmingStopsTheFadeAndShowsEveryButtonAtOnce()
    {
        _scene.AddFade();
        // Four frames past the two seconds falls inside the twelve dimming frames, so the alpha is
        // between its two ends.
        _scene.Run(TwoSeconds + 4);
        Assert.InRange(TouchButtonScene.Released(_scene.Left).Color.A, 0.21f, 0.99f);

        _scene.HoldMouseOn(_scene.Right);
        _scene.Run();
        foreach (var button in Buttons) Assert.Equal(1f, TouchButtonScene.Released(button).Color.A);
        // No routine may be left running, or the interrupted fade would go on lowering the alpha
        // beneath the touch.
        Assert.Equal(0, _scene.Engine.Routines.Count);

        // Held, the buttons stay shown; let go, the wait starts again.
        AssertAll(AlphaOver(_scene.Left, 200), 1f);
        _scene.ReleaseMouse();
        AssertDimsAfterTwoSeconds(_scene.Left);
    }
}
