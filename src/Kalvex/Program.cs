using Kalvex.Platform;
using Kalvex.Platform.Application;
using Kalvex.Platform.Raylib;
using Kalvex.Platform.Rendering;

namespace Kalvex;

internal static class Program
{
    private const string FirstScene = "scn_Intro";
    private const float HeadlessFrameSeconds = 1f / 60f;
    private const int BadUsage = 2;

    private static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Kalvex: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return BadUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var log = Log.Console();
        NoteOptionsNotWiredYet(options, log);
        var engine = new Engine(log);
        // Content loading replaces this one line with the scene source that reads content/scenes.
        engine.SceneSource = new DemoSceneSource();
        engine.LoadSceneNow(options.Scene ?? FirstScene);

        if (options.Headless) RunHeadless(engine, options);
        else RunInWindow(engine, options);
        return 0;
    }

    /// <summary>No window and no raylib call at all: fixed frame time, drawing recorded and dropped.</summary>
    private static void RunHeadless(Engine engine, LaunchOptions options)
    {
        var host = new GameHost(engine, new HeadlessGraphicsDevice(), new HeadlessScreen());
        host.Run(new HostRunOptions { MaxFrames = options.Frames, FixedDeltaTime = HeadlessFrameSeconds });
    }

    private static void RunInWindow(Engine engine, LaunchOptions options)
    {
        using var device = RaylibGraphicsDevice.Open(engine.Log, fullScreen: options.WindowMode == WindowMode.FullScreen);
        var host = new GameHost(engine, device, new RaylibScreen());
        // Input devices and the UI hook in beside this one.
        host.AddFrameHook(new RaylibDebugToggle());
        host.Run(new HostRunOptions { MaxFrames = options.Frames, ScreenshotPath = options.Screenshot });
    }

    private static void NoteOptionsNotWiredYet(LaunchOptions options, Log log)
    {
        if (options.Record != null) log.Info($"note: --record {options.Record} is accepted but input recording is not wired in yet");
        if (options.Replay != null) log.Info($"note: --replay {options.Replay} is accepted but input playback is not wired in yet");
        if (options.Mute) log.Info("note: --mute is accepted; there is no sound output yet");
        if (options.DataDir != null) log.Info($"note: --data-dir {options.DataDir} is accepted but nothing is stored there yet");
    }
}
