using System.Diagnostics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Application;

/// <summary>Work a backend does at the start of every host frame, before the engine's frame (reading keys the host itself handles).</summary>
public interface IHostFrameHook
{
    void BeforeFrame(GameHost host);
}

/// <summary>How long and how <see cref="GameHost.Run"/> runs.</summary>
public sealed record HostRunOptions
{
    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int MaxFrames { get; init; }

    /// <summary>With <see cref="MaxFrames"/>: a PNG of the last frame is written here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds every frame advances by; null measures real time between frames.</summary>
    public float? FixedDeltaTime { get; init; }
}

/// <summary>
/// The main loop: frame hooks (input), the engine's frame, drawing of the scene, the debug
/// overlay and the mouse cursor's picture, then presenting. One loop serves the window and headless runs; only the clock differs.
/// </summary>
public sealed class GameHost
{
    private const float FirstFrameSeconds = 1f / 60f;
    private readonly List<IHostFrameHook> _hooks = new();
    private bool _firstFrameShown;

    public GameHost(Engine engine, IGraphicsDevice device, IScreen screen)
    {
        Engine = engine;
        Device = device;
        engine.Screen = screen;
        SceneRenderer = new SceneRenderer(engine.Project, engine.Log);
    }

    public Engine Engine { get; }
    public IGraphicsDevice Device { get; }
    public IScreen Screen => Engine.Screen;
    public SceneRenderer SceneRenderer { get; }
    public DebugOverlay DebugOverlay { get; } = new();

    /// <summary>Frames completed by the current or last run.</summary>
    public int FrameCount { get; private set; }

    public void AddFrameHook(IHostFrameHook hook) => _hooks.Add(hook);

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run(HostRunOptions options)
    {
        FrameCount = 0;
        var last = Stopwatch.GetTimestamp();
        while (!ShouldStop(options))
        {
            var now = Stopwatch.GetTimestamp();
            var deltaTime = options.FixedDeltaTime ?? (FrameCount == 0 ? FirstFrameSeconds : (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
            RunFrame(deltaTime, FrameCount + 1 == options.MaxFrames ? options.ScreenshotPath : null);
        }
        if (options.ScreenshotPath != null && FrameCount < options.MaxFrames)
            Engine.Log.Warning($"screenshot not written: the run stopped after {FrameCount} of {options.MaxFrames} frames");
    }

    private bool ShouldStop(HostRunOptions options) =>
        Device.CloseRequested || Engine.Application.QuitRequested || (options.MaxFrames > 0 && FrameCount >= options.MaxFrames);

    private void RunFrame(float deltaTime, string? screenshotPath)
    {
        for (var i = 0; i < _hooks.Count; i++) _hooks[i].BeforeFrame(this);
        var debug = Engine.DebugDraw;
        debug.Enabled = DebugOverlay.Visible;
        Engine.Frame(deltaTime);
        SceneRenderer.Draw(Engine.Scene, Device, DebugOverlay.Visible ? debug : null);
        DebugOverlay.CountFrame(Engine.Time.UnscaledDeltaTime, SceneRenderer.RendererCount);
        if (DebugOverlay.Visible) DebugOverlay.DrawText(Device, Engine.Font);
        Engine.Cursor.Draw(Device.BeginScreen(), Engine.Input.MousePosition);
        debug.ClearLines();
        if (screenshotPath != null) Screenshot(screenshotPath);
        Device.EndFrame();
        FrameCount++;
        if (!_firstFrameShown) LogFirstFrame();
    }

    /// <summary>Start-up time as a player sees it: from the process's start to the first frame on screen.</summary>
    private void LogFirstFrame()
    {
        _firstFrameShown = true;
        using var process = Process.GetCurrentProcess();
        Engine.Log.Info($"first frame shown {(DateTime.Now - process.StartTime).TotalMilliseconds:F0} ms after the process started");
    }

    private void Screenshot(string path)
    {
        if (Device.CaptureScreenshot(path)) Engine.Log.Info($"screenshot written to {path}");
        else Engine.Log.Warning($"screenshot not written to {path}");
    }
}
