using Kalvex.Game;
using Kalvex.Game.Menus;
using Kalvex.Platform;
using Kalvex.Platform.Application;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Content;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Raylib;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Storage;

namespace Kalvex;

internal static class Program
{
    /// <summary>The scene a start without --scene opens.</summary>
    private const string FirstScene = SceneNames.Boot;

    private static readonly GameIdentity Game = KalvexGame.Identity;

    private const string LogFileName = "kalvex.log";
    private const string InputSettingsFileName = "input.json";

    /// <summary>The mixer that sound settings drive and that sources name their groups in.</summary>
    private const string MixerName = "MainMixer";

    /// <summary>Headless runs, recordings and replays advance every frame by this, so the same input gives the same run.</summary>
    private const float FixedFrameSeconds = 1f / 60f;

    private const int NoContent = 1;
    private const int NoWindow = 1;
    private const int ExportFailed = 1;
    private const int BadUsage = 2;

    private static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null) return BadUsageLine($"{error} (run with --help to see the options)");
        var contentRoot = ContentLibrary.FindContentRoot(Game);
        var scenes = contentRoot != null ? ContentLibrary.SceneNames(contentRoot) : Array.Empty<string>();
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.HelpText(Game, scenes, FirstScene));
            return 0;
        }
        // Checked before any window opens: a misspelt scene would otherwise be a black window.
        var sceneProblem = contentRoot != null && options.ExportSounds == null
            ? LaunchOptions.CheckScene(options.Scene ?? FirstScene, scenes)
            : null;
        if (sceneProblem != null) return BadUsageLine(sceneProblem);

        var log = Log.Console();
        var dataFolder = OpenDataFolder(options.DataDir, log);
        if (contentRoot == null || !Directory.Exists(contentRoot))
        {
            log.Error(contentRoot == null
                ? $"no content folder found: none of the folders above {AppContext.BaseDirectory} holds content/project.json; set {Game.ContentVariable} to the content folder"
                : $"the content folder {contentRoot} named by {Game.ContentVariable} does not exist");
            return NoContent;
        }

        var library = new ContentLibrary(contentRoot, log, KalvexGame.Components);
        if (options.ExportSounds != null) return ExportSounds(library, options.ExportSounds, log);
        var engine = CreateEngine(library, options, log);
        if (dataFolder != null) engine.Storage.Open(dataFolder);
        var firstScene = options.Scene ?? FirstScene;
        var exitCode = 0;
        if (options.Headless) RunHeadless(engine, options, firstScene);
        else exitCode = RunInWindow(engine, library.Assets.FindAll<AudioClip>(), options, firstScene);
        // Frame ends save changed preferences at most once a second; the last changes are saved here.
        engine.Storage.Preferences.Save();
        return exitCode;
    }

    private static int BadUsageLine(string problem)
    {
        Console.Error.WriteLine($"Kalvex: {problem}");
        return BadUsage;
    }

    /// <summary>
    /// Creates the per-user data folder and starts the log file there. Null when it cannot be
    /// created: the game runs on with the console log only and saves nothing.
    /// </summary>
    private static string? OpenDataFolder(string? explicitPath, Log log)
    {
        var folder = DataFolder.Resolve(Game, explicitPath);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot create the data folder {folder}: {e.Message}");
            return null;
        }
        log.AddFile(Path.Combine(folder, LogFileName));
        log.Info($"data folder: {folder}");
        return folder;
    }

    private static Engine CreateEngine(ContentLibrary library, LaunchOptions options, Log log)
    {
        var engine = new Engine(log, library.Project) { SceneSource = library };
        engine.Input.Settings = InputSettings.Load(Path.Combine(library.Root, InputSettingsFileName), log);
        engine.Audio.Mute = options.Mute;
        engine.Audio.Mixer = library.Assets.Find<AudioMixer>(MixerName);
        if (engine.Audio.Mixer == null) log.Warning($"no audio mixer '{MixerName}' in the content; sound settings will have no effect");
        engine.Font = library.Assets.Find<BitmapFont>(Game.FontName);
        if (engine.Font == null) log.Warning($"no font '{Game.FontName}' in the content; texts will not be drawn");
        engine.DebugDraw.Add(new ColliderDebugDrawing(engine.Physics));
        return engine;
    }

    /// <summary>No window and no raylib call at all: fixed frame time, drawing recorded and dropped.</summary>
    private static void RunHeadless(Engine engine, LaunchOptions options, string firstScene)
    {
        using var recorder = AttachInput(engine, options, live: null);
        var host = new GameHost(engine, new HeadlessGraphicsDevice(), new HeadlessScreen());
        engine.LoadSceneNow(firstScene);
        host.Run(new HostRunOptions { MaxFrames = options.Frames, FixedDeltaTime = FixedFrameSeconds });
    }

    /// <summary>
    /// The first scene is loaded once the host has handed the engine the window's screen, so that
    /// a scene that applies display settings on creation applies them to the window.
    /// </summary>
    private static int RunInWindow(Engine engine, List<AudioClip> clips, LaunchOptions options, string firstScene)
    {
        using var device = RaylibGraphicsDevice.Open(engine.Log, Game.Name);
        if (device == null) return NoWindow;
        var screen = new RaylibScreen();
        var preferences = engine.Storage.Preferences;
        if (options.WindowMode == WindowMode.FullScreen) screen.FullScreen = true;
        else if (WindowPlacement.Load(preferences) is { } placement && !screen.Restore(placement))
            engine.Log.Info($"the window's last place {placement} is off every monitor; it opens at the default place");
        using var input = new RaylibInputDevice();
        using var recorder = AttachInput(engine, options, input);
        var host = new GameHost(engine, device, screen);
        host.AddFrameHook(new RaylibDebugToggle());
        host.AddFrameHook(new RaylibFullScreenToggle());
        host.AddFrameHook(new RaylibCursor());
        // Muted, no device is opened at all; sources still keep time, silently.
        using var sound = options.Mute ? null : RaylibAudioDevice.Open(engine.Log);
        if (sound != null)
        {
            engine.Audio.Device = sound;
            sound.PrepareAhead(clips);
            host.AddFrameHook(sound);
        }
        engine.LoadSceneNow(firstScene);
        var deterministic = options.Record != null || options.Replay != null || options.Walkthrough != null;
        host.Run(new HostRunOptions
        {
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FixedDeltaTime = deterministic ? FixedFrameSeconds : null,
        });
        screen.WindowedPlacement?.Save(preferences);
        return 0;
    }

    /// <summary>Writes every clip as a WAV file named after it; one log line per file.</summary>
    private static int ExportSounds(ContentLibrary library, string folder, Log log)
    {
        var clips = library.Assets.FindAll<AudioClip>();
        foreach (var clip in clips)
        {
            var path = Path.Combine(folder, clip.Name + ".wav");
            try
            {
                WaveFile.Write(path, clip);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"cannot write {path}: {e.Message}");
                return ExportFailed;
            }
            log.Info($"wrote {path} ({clip.Length:0.00} s)");
        }
        log.Info($"{clips.Count} sounds written to {folder}");
        return 0;
    }

    /// <summary>The replay named after <paramref name="scene"/> in <paramref name="folder"/>, or null when there is none.</summary>
    private static InputRecording? SceneReplay(string folder, string scene, Log log)
    {
        var path = Path.Combine(folder, scene + ".kxr");
        return File.Exists(path) ? InputRecording.Load(path, log) : null;
    }

    /// <summary>
    /// The game reads the replay when there is one, then the live device (headless runs have none
    /// and keep the replay's final state), otherwise the live device; with --record a recorder
    /// passes that input through and writes it down. Returns the recorder to close at the end.
    /// </summary>
    private static InputRecordingWriter? AttachInput(Engine engine, LaunchOptions options, IInputDevice? live)
    {
        var log = engine.Log;
        IInputDevice device = live ?? new ScriptedInputDevice();
        if (options.Replay != null)
        {
            var recording = InputRecording.Load(options.Replay, log);
            log.Info($"replaying {recording.Steps.Count} input steps from {options.Replay}");
            device = new InputRecordingReplay(recording, live, log);
        }
        else if (options.Walkthrough != null)
        {
            var folder = options.Walkthrough;
            log.Info($"playing the replays in {folder} in their scenes");
            device = new SceneReplays(() => engine.Scene.Name, scene => SceneReplay(folder, scene, log), live, log);
        }
        var recorder = options.Record != null ? InputRecordingWriter.Create(options.Record, device, log) : null;
        if (recorder != null) log.Info($"recording input to {options.Record}");
        engine.Input.Device = recorder ?? device;
        return recorder;
    }
}
