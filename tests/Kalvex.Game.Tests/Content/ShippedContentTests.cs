using Kalvex.Game.Level;
using Kalvex.Game.Movement;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Content;

public class ShippedContentTests
{
    [Fact]
    public void EveryContentFileIsValid()
    {
        var problems = ShippedContent.Shared.ValidateAll().Select(p => p.ToString()).ToList();
        Assert.True(problems.Count == 0, "content problems:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void TheGameFontHasEveryPrintableCharacterDigitsOfOneWidthAndAZeroUnlikeO()
    {
        var font = ShippedContent.Shared.Assets.Find<BitmapFont>(KalvexGame.Identity.FontName);
        Assert.NotNull(font);
        for (var c = ' '; c <= '~'; c++) Assert.True(font.Contains(c), $"no glyph '{c}'");
        for (var c = '!'; c <= '~'; c++) Assert.True(font.GlyphFor(c).HasInk, $"glyph '{c}' is blank");
        // A counting score keeps its place when every digit moves the pen alike.
        Assert.Single("0123456789".Select(d => font.GlyphFor(d).Advance).Distinct());
        Assert.NotEqual(Pixels(font, 'O'), Pixels(font, '0'));
    }

    private static string Pixels(BitmapFont font, char c)
    {
        var r = font.GlyphFor(c).Source;
        var pixels = new System.Text.StringBuilder();
        for (var y = r.Y; y < r.Y + r.Height; y++)
            for (var x = r.X; x < r.X + r.Width; x++)
                pixels.Append(font.Texture.GetPixel(x, y).A > 0 ? '#' : '.');
        return pixels.ToString();
    }

    [Fact]
    public void PlaygroundLoadsAndItsBodyComesToRestOnTheGround()
    {
        using var run = new ShippedScene("Playground");
        run.Run(120);

        var body = run.Find<CharacterController2D>("Player");
        Assert.True(body.State.IsGrounded);
        Assert.Equal(2f, body.Transform.Position.Y, 1e-3f);
        Assert.NotNull(LevelManager.Instance);
        // The only line: where the input manager wrote the default bindings.
        Assert.Equal([run.DataPath], run.Log);
    }

    [Fact]
    public void APersonCanWalkThePlayground()
    {
        using var run = new ShippedScene("Playground");
        var keys = run.Device;
        var body = run.Find<CharacterController2D>("Player");

        // Walking right stops at the foot of the 45-degree hill, which is too steep to climb.
        keys.Hold(KeyCode.RightArrow);
        run.Run(120);
        Assert.InRange(body.Transform.Position.X, 11f, 12.5f);
        Assert.True(body.State.IsGrounded);

        // A jump clears it; walking on goes down the far side, up the gentle ramp and into the shaft.
        keys.Hold(KeyCode.X);
        run.Run(20);
        keys.Release(KeyCode.X);
        run.Run(150);
        Assert.True(body.Transform.Position.X > 27, $"stopped at {body.Transform.Position}");
        Assert.Equal(-5, body.Parameters.Gravity);
    }
}
