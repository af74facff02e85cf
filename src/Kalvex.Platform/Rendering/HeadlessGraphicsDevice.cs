using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// A device without a window: each frame's drawing is recorded (in screen pixels) until the next
/// frame begins. It has no pixels, so it cannot take screenshots.
/// </summary>
public sealed class HeadlessGraphicsDevice : IGraphicsDevice
{
    private readonly WorldDrawContext _world = new();

    public HeadlessGraphicsDevice(Vector2? screenSize = null) => ScreenSize = screenSize ?? new Vector2(1280, 720);

    public Vector2 ScreenSize { get; set; }
    public string Title { get; set; } = "";
    public bool CloseRequested { get; private set; }

    /// <summary>The drawing of the current (or last ended) frame.</summary>
    public RecordingDrawContext Recorded { get; } = new();

    public Color ClearColor { get; private set; }
    public int FramesEnded { get; private set; }

    /// <summary>The frame (counted from 1) during which a screenshot was last asked for; 0 if never.</summary>
    public int ScreenshotRequestedInFrame { get; private set; }

    public void RequestClose() => CloseRequested = true;

    public void BeginFrame(Color clearColor)
    {
        ClearColor = clearColor;
        Recorded.Clear();
    }

    public IDrawContext BeginWorld(in CameraView view)
    {
        Recorded.Pass = DrawPass.World;
        _world.Begin(Recorded, view);
        return _world;
    }

    public IDrawContext BeginScreen()
    {
        Recorded.Pass = DrawPass.Screen;
        return Recorded;
    }

    public bool CaptureScreenshot(string path)
    {
        ScreenshotRequestedInFrame = FramesEnded + 1;
        return false;
    }

    public void EndFrame() => FramesEnded++;
}
