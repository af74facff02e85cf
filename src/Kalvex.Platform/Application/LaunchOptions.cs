/*
 * Turns the command line into an immutable set of options and builds the texts for help and for an
 * unknown scene. Parse walks the arguments once, taking a value after each option that TakesValue
 * names, and stops at the first mistake with a one-line error and no result. Rules that involve
 * two options wait for Check, which runs after the loop so that the order of arguments does not
 * matter. Scene names are not checked while parsing; CheckScene does that against a list the
 * caller supplies.
 */
using System.Globalization;

namespace Kalvex.Platform.Application;

/// <summary>
/// Default comes first and so has the value 0, which is what options hold when neither window
/// option is given.
/// </summary>
public enum WindowMode
{
    /// <summary>Whatever the saved display settings say.</summary>
    Default,
    Windowed,
    FullScreen,
}

/// <summary>The executable's command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>The options, one line each; <see cref="HelpText"/> puts the program's name above them.</summary>
    public const string Options = """
          --scene NAME        start in the named scene (the scenes are listed below)
          --headless          run without a window (fixed frame time, no drawing to screen)
          --frames N          stop after N frames
          --screenshot FILE   with --frames and a window: write a PNG of the last frame
          --data-dir DIR      use DIR as the per-user data folder (log file, settings)
          --record FILE       record the input of this run to FILE (frames fixed at 1/60 s)
          --replay FILE       play back input recorded in FILE, then the live devices (frames fixed at 1/60 s)
          --walkthrough DIR   play DIR/<scene>.kxr in each scene that has one, the live devices elsewhere (frames fixed at 1/60 s)
          --windowed          start in a window
          --fullscreen        start full screen
          --mute              no sound
          --export-sounds DIR write every sound as DIR/<name>.wav and exit
          --help              show this text
        """;

    public string? Scene { get; init; }
    public bool Headless { get; init; }

    /// <summary>0 = no limit.</summary>
    public int Frames { get; init; }

    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }

    /// <summary>A folder of replays named after their scenes, each played when its scene opens.</summary>
    public string? Walkthrough { get; init; }
    public WindowMode WindowMode { get; init; }
    public bool Mute { get; init; }

    /// <summary>Write the sounds here as WAV files instead of running the game.</summary>
    public string? ExportSounds { get; init; }
    /// <summary>
    /// A flag like the others: Parse still reads and checks the rest, so --help beside an unknown
    /// option gives the error.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Reads the arguments; on failure <paramref name="error"/> says what is wrong and the result is null.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The properties are init-only, so each option read replaces this with a changed copy.
        var options = new LaunchOptions();
        // Holds the options but not their values, which the loop steps over. Two options may
        // therefore be given the same value without counting as a repeat.
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!seen.Add(arg))
            {
                error = $"{arg} is given more than once";
                return null;
            }
            // Stays null for options without a value; their cases below do not use it.
            string? value = null;
            if (TakesValue(arg))
            {
                // An empty value (--data-dir "") is as missing as none, rather than silently meaning the default.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    error = $"{arg} needs a value";
                    return null;
                }
                // Moves past the value, so the loop does not read it as an option of its own.
                value = args[++i];
            }
            switch (arg)
            {
                case "--scene": options = options with { Scene = value }; break;
                case "--headless": options = options with { Headless = true }; break;
                case "--frames":
                    // NumberStyles.None takes digits alone, so '-5', '+5' and '1,000' fail, as
                    // does 3000000000, which overflows an int. Zero is refused because Frames uses
                    // it for no limit.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = $"--frames needs a whole number above 0, not '{value}'";
                        return null;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--screenshot": options = options with { Screenshot = value }; break;
                case "--data-dir": options = options with { DataDir = value }; break;
                case "--record": options = options with { Record = value }; break;
                case "--replay": options = options with { Replay = value }; break;
                case "--walkthrough": options = options with { Walkthrough = value }; break;
                case "--windowed": options = options with { WindowMode = WindowMode.Windowed }; break;
                case "--fullscreen": options = options with { WindowMode = WindowMode.FullScreen }; break;
                case "--mute": options = options with { Mute = true }; break;
                case "--export-sounds": options = options with { ExportSounds = value }; break;
                case "--help": options = options with { Help = true }; break;
                default:
                    // A leading dash suggests a mistyped option: '-x' is reported as unknown,
                    // while 'level' is an unexpected argument.
                    error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
                    return null;
            }
        }
        error = Check(options, seen);
        return error == null ? options : null;
    }

    /// <summary>The help text: how to start the game, the options, then the scenes of the content folder and the one a start without --scene opens.</summary>
    public static string HelpText(GameIdentity game, IReadOnlyList<string> scenes, string defaultScene)
    {
        // The scene line, with its default, is left out when there are no scenes to name.
        var usage = $"Usage: {game.Name} [options]\n{Options}";
        return scenes.Count == 0 ? usage : $"{usage}\nScenes: {string.Join(", ", scenes)} (default {defaultScene})";
    }

    /// <summary>Null when <paramref name="scene"/> is one of <paramref name="scenes"/>; otherwise the one line that says which exist.</summary>
    public static string? CheckScene(string scene, IReadOnlyList<string> scenes)
    {
        // Upper and lower case count as different, so 'Intro' does not match 'intro'.
        foreach (var name in scenes)
            if (string.Equals(name, scene, StringComparison.Ordinal)) return null;
        return scenes.Count == 0
            ? $"no scene '{scene}': the content folder has no scenes"
            : $"no scene '{scene}'; the scenes are {string.Join(", ", scenes)}";
    }

    /// <summary>
    /// Must agree with the switch in Parse. An option missing here would get a null value there,
    /// and the word after it would be read as the next argument.
    /// </summary>
    private static bool TakesValue(string arg) =>
        arg is "--scene" or "--frames" or "--screenshot" or "--data-dir" or "--record" or "--replay" or "--walkthrough" or "--export-sounds";

    /// <summary>
    /// Returns the first broken rule, or null when the options fit together.
    /// </summary>
    private static string? Check(LaunchOptions o, HashSet<string> seen)
    {
        // Asks the set of seen options, because WindowMode keeps just the last of the two and
        // cannot show that both were given.
        if (seen.Contains("--windowed") && seen.Contains("--fullscreen")) return "--windowed and --fullscreen exclude each other";
        // Frames of 0 can only mean that --frames is absent, since Parse refuses 0 as a value.
        if (o.Screenshot != null && o.Frames == 0) return "--screenshot needs --frames N (the screenshot is of frame N)";
        if (o.Screenshot != null && o.Headless) return "--screenshot needs the window; leave out --headless, and on a machine without a display run under Xvfb (xvfb-run -a before the command)";
        // The null test comes first because two absent options would otherwise compare as equal.
        if (o.Record != null && o.Record == o.Replay) return "--record and --replay cannot use the same file";
        if (o.Replay != null && o.Walkthrough != null) return "--replay and --walkthrough exclude each other";
        return null;
    }
}
