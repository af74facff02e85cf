using System.Numerics;
using Kalvex.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// The desktop window: resizable, 60 frames a second unless told otherwise. All drawing goes
/// through one pixel-space context; the world pass maps world units to it through the camera view,
/// so a resized window keeps the view height and widens or narrows the view.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly Log _log;
    private readonly RaylibTextureCache _textures = new();
    private readonly RaylibDrawContext _screen;
    private readonly WorldDrawContext _world = new();
    private string _title;
    private bool _inFrame;

    private RaylibGraphicsDevice(Log log, string title)
    {
        _log = log;
        _title = title;
        _screen = new RaylibDrawContext(_textures);
    }

    /// <summary>Opens the window, never full screen (<see cref="RaylibScreen"/> switches, once it has read the monitor; Escape does not close it: the game uses that key); null (and one log line) when the system has no display to open it on.</summary>
    public static RaylibGraphicsDevice? Open(Log log, string title, int width = DefaultWidth, int height = DefaultHeight)
    {
        const string noWindow = "cannot open a window (is there a display?); run with --headless, or under Xvfb for screenshots";
        // Without a display raylib's window set-up fails in a way that takes the process down, so ask first.
        if (OperatingSystem.IsLinux() && !HasDisplay())
        {
            log.Error(noWindow);
            return null;
        }
        RaylibTraceLog.RouteTo(log);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            log.Error(noWindow);
            return null;
        }
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(60);
        return new RaylibGraphicsDevice(log, title);
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public Vector2 ScreenSize { get; private set; } = new(DefaultWidth, DefaultHeight);

    public string Title
    {
        get => _title;
        set
        {
            _title = value;
            RL.SetWindowTitle(value);
        }
    }

    public bool CloseRequested => RL.WindowShouldClose();

    public void BeginFrame(Kalvex.Platform.Color clearColor)
    {
        ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.BeginDrawing();
        _inFrame = true;
        Rlgl.DisableBackfaceCulling();
        RL.ClearBackground(RaylibDrawContext.ToRaylib(clearColor));
    }

    public IDrawContext BeginWorld(in CameraView view)
    {
        _world.Begin(_screen, view);
        return _world;
    }

    public IDrawContext BeginScreen() => _screen;

    public bool CaptureScreenshot(string path)
    {
        if (!_inFrame) return false;
        _screen.Flush();
        // Flush the batch so the read-back sees everything drawn so far, before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            return RL.ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"cannot write {path}: {e.Message}");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void EndFrame()
    {
        _screen.Flush();
        RL.EndDrawing();
        _inFrame = false;
    }

    public void Dispose()
    {
        _screen.Dispose();
        _textures.Dispose();
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
