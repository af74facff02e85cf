/*
 * Runs the whole engine through GameHost without a window and checks how a run ends and what it
 * draws. The constructor ties one engine, a 320x180 headless device and a headless screen together
 * and adds a scene with a camera; each test adds its own components, calls Run with a fixed frame
 * time, and reads the host's and the device's counters or the device's recorded draw calls.
 * FrameWork counts updates and lets a test act inside a chosen frame, while Outline and Panel
 * leave marks that show whether and in what order debug and screen drawing took place.
 */
using System.Numerics;
using Kalvex.Platform.Application;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Fonts;

namespace Kalvex.Platform.Tests.Rendering;

public class GameHostTests
{
    private const float Step = 1f / 50f;
    /// <summary>
    /// The overlay's text is drawn with the engine's font, and the tests find it among the draw
    /// calls by that font's texture.
    /// </summary>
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

        // Host, component and device must agree on seven frames, and the clock must stand at 7 *
        // 0.02 = 0.14 seconds.
        Assert.Equal(7, _host.FrameCount);
        Assert.Equal(7, counter.Updates);
        Assert.Equal(7, _device.FramesEnded);
        Assert.Equal(7 * Step, _engine.Time.Time, 4);
    }

    [Fact]
    public void TheHostHandsItsScreenToTheEngine()
    {
        // The engine already has the screen of the host built in the constructor, so this also
        // shows that a later host replaces it.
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
        var quitter = _engine.Scene.CreateObject("quitter").AddComponent<FrameWork>();
        // Quit is called in the middle of the third update, yet that frame is still drawn and
        // ended, so all three counts are 3.
        quitter.AtUpdate = (n) => { if (n == 3) quitter.Engine!.Application.Quit(); };

        _host.Run(new HostRunOptions { MaxFrames = 100, FixedDeltaTime = Step });
        Assert.Equal((3, 3, 3), (_host.FrameCount, quitter.Updates, _device.FramesEnded));

        // The close request is there before the run begins, so no frame is run. FrameCount goes
        // from 3 to 0 because it counts a single run.
        _device.RequestClose();
        _host.Run(new HostRunOptions { FixedDeltaTime = Step });
        Assert.Equal(0, _host.FrameCount);
    }

    /// <summary>A green ray from the origin every frame and a registered outline drawable.</summary>
    private Outline AddGreenRayAndOutline()
    {
        var drawable = new Outline();
        _engine.DebugDraw.Add(drawable);
        _engine.Scene.CreateObject("rays").AddComponent<FrameWork>().AtUpdate =
            _ => _engine.DebugDraw.Ray(Vector2.Zero, new Vector2(0, -1), Color.Green);
        return drawable;
    }

    [Fact]
    public void DebugLinesAreKeptOnlyWhileTheOverlayShowsAndLastOneFrame()
    {
        var drawable = AddGreenRayAndOutline();

        // The ray is submitted in this frame too, but with the overlay hidden it is neither drawn
        // nor is the outline asked to draw.
        _host.Run(new HostRunOptions { MaxFrames = 1, FixedDeltaTime = Step });
        Assert.DoesNotContain(_device.Recorded.Calls, c => c.Kind == DrawKind.Line);
        Assert.Equal(0, drawable.Calls);

        _host.DebugOverlay.Visible = true;
        _host.Run(new HostRunOptions { MaxFrames = 1, FixedDeltaTime = Step });

        var calls = _device.Recorded.Calls;
        // The camera shows 10 units in 180 pixels: the ray from the centre ends 18 pixels lower.
        var ray = Assert.Single(calls, c => c.Kind == DrawKind.Line && c.Color == Color.Green);
        Assert.Equal(DrawPass.World, ray.Pass);
        // 180 pixels for 10 units is 18 pixels a unit, and screen y grows downwards, so one unit
        // down from the centre (160, 90) is (160, 108).
        Assert.Equal((new Vector2(160, 90), new Vector2(160, 108)), (ray.From, ray.To));
        Assert.Equal(1, drawable.Calls);
        // The drawable is told how large one pixel is in world units, here about 0.056.
        Assert.Equal(10f / 180f, drawable.Pixel, 5);
        // The text last, in glyphs of the engine's font at 20 pixels a line, on a backing at the
        // bottom centre of the 320x180 screen, clear of the HUD's corners and top edge.
        Assert.Contains("fps", _host.DebugOverlay.Text);
        Assert.Contains("renderers", _host.DebugOverlay.RendererText);
        // The backing is the last filled quad, because the overlay's text comes after all other
        // drawing.
        var backing = calls.Last(c => c.Kind == DrawKind.FillQuad);
        var box = Rect.FromMinMax(backing.Quad.TopLeft, backing.Quad.BottomRight);
        Assert.Equal(DrawPass.Screen, backing.Pass);
        Assert.Equal(160f, box.Center.X, 0);
        // The screen is 180 high, so the backing stops 4 pixels short of the bottom edge.
        Assert.Equal(176f, box.YMax);
        // Takes all calls from the first glyph to the end, so the check below also fails if
        // anything else is drawn after the text.
        var glyphs = calls.SkipWhile(c => c.Texture != _engine.Font!.Texture).ToList();
        Assert.NotEmpty(glyphs);
        Assert.All(glyphs, g => Assert.Equal((_engine.Font!.Texture, DrawPass.Screen), (g.Texture, g.Pass)));
        Assert.All(glyphs, g => Assert.True(box.Contains(g.Quad.TopLeft) && box.Contains(g.Quad.BottomRight)));
        Assert.Equal(20f, glyphs[0].Quad.BottomLeft.Y - glyphs[0].Quad.TopLeft.Y);
        // The ray was drawn, and the list is empty again once the frame is over.
        Assert.Equal(0, _engine.DebugDraw.Lines.Length);
    }

    [Fact]
    public void DebugPicturesGoUnderTheScreenUiAndOnlyTheTextOverIt()
    {
        var drawable = AddGreenRayAndOutline();
        _engine.Scene.CreateObject("hud").AddComponent<Panel>();
        _host.DebugOverlay.Visible = true;
        _host.Run(new HostRunOptions { MaxFrames = 1, FixedDeltaTime = Step });

        var calls = _device.Recorded.Calls.ToList();
        var ray = calls.FindIndex(c => c.Kind == DrawKind.Line && c.Color == Color.Green);
        var panel = calls.FindIndex(c => c.Kind == DrawKind.FillQuad && c.Color == Panel.Colour);
        var text = calls.FindIndex(c => c.Texture == _engine.Font!.Texture);
        // FindIndex gives -1 when nothing matches, which would pass as "before the panel", so the
        // ray has to be found first.
        Assert.True(ray >= 0 && ray < panel, "the rays are drawn before the screen UI");
        Assert.True(text > panel, "the overlay's text is drawn after the screen UI");
        Assert.Equal(1, drawable.Calls);
    }

    /// <summary>A screen overlay standing in for a HUD panel.</summary>
    private sealed class Panel : Component, IScreenOverlay
    {
        /// <summary>
        /// A colour of its own lets the test pick the panel out from the overlay's backing, which
        /// is a filled quad too.
        /// </summary>
        public static readonly Color Colour = new(0.2f, 0.3f, 0.4f);

        public int OverlayOrder => 0;

        public void DrawScreen(IDrawContext context, Vector2 screenSize) =>
            context.FillQuad(Quad.FromScreenRect(new Rect(0, 0, 100, 40)), Colour);
    }

    private sealed class FrameWork : Component
    {
        public int Updates;
        public Action<int>? AtUpdate;

        protected internal override void OnUpdate()
        {
            // Counted before the action runs, so the action sees 1 in the first frame.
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
