using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// The window and what draws into it. A frame is BeginFrame, any number of world and screen
/// passes (each Begin call ends the previous pass), then EndFrame, which presents it.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Drawable size in pixels; fixed for the duration of a frame.</summary>
    Vector2 ScreenSize { get; }

    string Title { get; set; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    void BeginFrame(Color clearColor);

    /// <summary>Starts drawing in world units (y up) as the view shows them.</summary>
    IDrawContext BeginWorld(in CameraView view);

    /// <summary>Starts drawing in pixels from the top-left corner (y down).</summary>
    IDrawContext BeginScreen();

    /// <summary>Writes what the current frame shows so far as a PNG; false (and nothing written) when that is not possible.</summary>
    bool CaptureScreenshot(string path);

    void EndFrame();
}
