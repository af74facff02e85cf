using System.Numerics;
using Kalvex.Platform.Application;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Fonts;

namespace Kalvex.Platform.Tests.Rendering;

public class GameHostTests
{
    private const float Step = 1f / 50f;
    private readonly Engine _engine = new() { Font = MiniFont.Create() };
    private readonly HeadlessGraphicsDevice _device = new(new Vector2(320, 180));
    private readonly GameHost _host;

    public GameHostTests()
    {
        _host = new GameHost(_engine, _device, new HeadlessScreen());
        _engine.NewScene("host").CreateObject("camera").AddComponent<Camera>();
    }

    [Fact]
    public void AHeadlessRunStopsAfterTheFrameLimitWithAFixedFrameTime()
    {
        var counter = _engine.Scene.CreateObject("counter").AddComponent<FrameWork>();

        _host.Run(new HostRunOptions { MaxFrames = 7, FixedDeltaTime = Step });

        Assert.Equal(7, _host.FrameCount);
        Assert.Equal(7, counter.Updates);
        Assert.Equal(7, _device.FramesEnded);
        Assert.Equal(7 * Step, _engine.Time.Time, 4);
    }

    [Fact]
    public void TheHostHandsItsScreenToTheEngine()
    {
        var screen = new HeadlessScreen();
        var host = new GameHost(_engine, _device, screen);
        Assert.Same(screen, _engine.Screen);
        Assert.Same(screen, host.Screen);
    }

    [Fact]
    public void TheScreenshotIsAskedForInTheLastFrameOnly()
    {
        var lines = _engine.Log.Capture();

        _host.Run(new HostRunOptions { MaxFrames = 4, ScreenshotPath = "last.png", FixedDeltaTime = Step });

        Assert.Equal(4, _device.ScreenshotRequestedInFrame);
        // The headless device has no pixels, and says so rather than pretending.
        Assert.Contains(lines, l => l.Contains("screenshot not written to last.png"));
    }

    [Fact]
    public void QuittingOrClosingTheWindowEndsTheRunAfterTheCurrentFrame()
    {
        _engine.Scene.CreateObject("quitter").AddComponent<FrameWork>().AtUpdate = (n) => { if (n == 3) _host.Application.Quit(); };

        _host.Run(new HostRunOptions { MaxFrames = 100, FixedDeltaTime = Step });
        Assert.Equal(3, _host.FrameCount);

        _device.RequestClose();
        _host.Run(new HostRunOptions { FixedDeltaTime = Step });
        Assert.Equal(0, _host.FrameCount);
    }

    [Fact]
    public void DebugLinesAreKeptOnlyWhileTheOverlayShowsAndLastOneFrame()
    {
        var drawable = new Outline();
        _engine.DebugDraw.Add(drawable);
        _engine.Scene.CreateObject("rays").AddComponent<FrameWork>().AtUpdate =
            _ => _engine.DebugDraw.Ray(Vector2.Zero, new Vector2(0, -1), Color.Green);

        _host.Run(new HostRunOptions { MaxFrames = 1, FixedDeltaTime = Step });
        Assert.DoesNotContain(_device.Recorded.Calls, c => c.Kind == DrawKind.Line);
        Assert.Equal(0, drawable.Calls);

        _host.DebugOverlay.Visible = true;
        _host.Run(new HostRunOptions { MaxFrames = 1, FixedDeltaTime = Step });

        var calls = _device.Recorded.Calls;
        // The camera shows 10 units in 180 pixels: the ray from the centre ends 18 pixels lower.
        var ray = Assert.Single(calls, c => c.Kind == DrawKind.Line && c.Color == Color.Green);
        Assert.Equal(DrawPass.World, ray.Pass);
        Assert.Equal((new Vector2(160, 90), new Vector2(160, 108)), (ray.From, ray.To));
        Assert.Equal(1, drawable.Calls);
        Assert.Equal(10f / 180f, drawable.Pixel, 5);
        // The frame-time line last, in glyphs of the engine's font from (10, 8), at 20 pixels a line.
        Assert.Contains("fps", _host.DebugOverlay.Text);
        var glyphs = calls.SkipWhile(c => c.Texture != _engine.Font!.Texture).ToList();
        Assert.NotEmpty(glyphs);
        Assert.All(glyphs, g => Assert.Equal((_engine.Font!.Texture, DrawPass.Screen), (g.Texture, g.Pass)));
        Assert.Equal(new Vector2(10, 8), glyphs[0].Quad.TopLeft);
        Assert.Equal(28f, glyphs[0].Quad.BottomLeft.Y);
        Assert.Equal(0, _engine.DebugDraw.Lines.Length);
    }

    private sealed class FrameWork : Component
    {
        public int Updates;
        public Action<int>? AtUpdate;

        protected internal override void OnUpdate()
        {
            Updates++;
            AtUpdate?.Invoke(Updates);
        }
    }

    private sealed class Outline : IDebugDrawable
    {
        public int Calls;
        public float Pixel;

        public void DrawDebug(IDrawContext world, float pixel)
        {
            Calls++;
            Pixel = pixel;
        }
    }
}
