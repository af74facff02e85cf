/*
 * Checks how LaunchOptions turns command line arguments into options or an error, and how it words
 * its help and its scene message. Parse has two outcomes here: options with a null error, or null
 * options with a message that says what is wrong. The parsing theories feed it arrays, cut from a
 * readable string by Split where no argument is empty. The help tests look at both the full
 * HelpText and the bare Options text it contains. No state is shared, so the tests can run in any
 * order.
 */
using Kalvex.Platform.Application;

namespace Kalvex.Platform.Tests.Rendering;

public class LaunchOptionsTests
{
    /// <summary>
    /// The empty command line is a valid case and has to equal a default LaunchOptions. The rows
    /// with --record next to --replay or --walkthrough matter too: recording during playback is
    /// allowed as long as the files differ.
    /// </summary>
    public static TheoryData<string, LaunchOptions> Valid => new()
    {
        { "", new LaunchOptions() },
        { "--scene scn_Level_01", new LaunchOptions { Scene = "scn_Level_01" } },
        { "--headless --frames 120", new LaunchOptions { Headless = true, Frames = 120 } },
        { "--frames 60 --screenshot out/shot.png", new LaunchOptions { Frames = 60, Screenshot = "out/shot.png" } },
        { "--data-dir /tmp/kx --mute --windowed", new LaunchOptions { DataDir = "/tmp/kx", Mute = true, WindowMode = WindowMode.Windowed } },
        { "--fullscreen --record run.kxr", new LaunchOptions { WindowMode = WindowMode.FullScreen, Record = "run.kxr" } },
        { "--replay run.kxr --record again.kxr", new LaunchOptions { Replay = "run.kxr", Record = "again.kxr" } },
        { "--walkthrough replays --record all.kxr", new LaunchOptions { Walkthrough = "replays", Record = "all.kxr" } },
        { "--help", new LaunchOptions { Help = true } },
        { "--export-sounds out/sounds", new LaunchOptions { ExportSounds = "out/sounds" } },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void ValidCommandLinesAreRead(string commandLine, LaunchOptions expected)
    {
        var options = LaunchOptions.Parse(Split(commandLine), out var error);

        Assert.Null(error);
        // Parse builds its own object, so this holds only with equality by value. It also catches
        // an option that was set although the row does not name it.
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// Messages are matched with Contains, so a row may give just a part: the "--frames 0" row
    /// stops before the rejected value that the "-5" and "ten" rows spell out. In "--scene
    /// --headless" the next option must not be swallowed as the scene's name.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("level1", "unexpected argument 'level1'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number above 0")]
    [InlineData("--frames -5", "--frames needs a whole number above 0, not '-5'")]
    [InlineData("--frames ten", "--frames needs a whole number above 0, not 'ten'")]
    [InlineData("--frames 10 --frames 20", "--frames is given more than once")]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen exclude each other")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs the window; leave out --headless, and on a machine without a display run under Xvfb")]
    [InlineData("--record a.kxr --replay a.kxr", "cannot use the same file")]
    [InlineData("--replay a.kxr --walkthrough replays", "--replay and --walkthrough exclude each other")]
    [InlineData("--export-sounds", "--export-sounds needs a value")]
    public void InvalidCommandLinesSayWhatIsWrong(string commandLine, string message)
    {
        var options = LaunchOptions.Parse(Split(commandLine), out var error);

        Assert.Null(options);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--scene")]
    [InlineData("--replay")]
    [InlineData("--screenshot")]
    public void AnEmptyValueIsAsMissingAsNone(string option)
    {
        // The array is built by hand because Split would drop the empty argument. "--frames 5"
        // satisfies the rule that --screenshot needs frames, so the missing value is the one thing
        // left to report.
        var options = LaunchOptions.Parse(new[] { option, "", "--frames", "5" }, out var error);

        Assert.Null(options);
        Assert.Equal($"{option} needs a value", error);
    }

    [Fact]
    public void HelpListsTheScenesAndTheDefaultOne()
    {
        var game = new GameIdentity("Demo", "demo", "DEMO_DATA", "DEMO_CONTENT", "demo");
        var help = LaunchOptions.HelpText(game, new[] { "Playground", "scn_Level_01" }, "scn_Level_01");

        Assert.StartsWith("Usage: Demo [options]\n" + LaunchOptions.Options, help);
        Assert.EndsWith("Scenes: Playground, scn_Level_01 (default scn_Level_01)", help);
    }

    /// <summary>
    /// A null problem means that the scene exists. The second row differs from a real scene only in
    /// the case of one letter, so names are matched case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("scn_Level_01", null)]
    [InlineData("scn_level_01", "no scene 'scn_level_01'; the scenes are Playground, scn_Level_01")]
    [InlineData("scn_Level_09", "no scene 'scn_Level_09'; the scenes are Playground, scn_Level_01")]
    public void AnUnknownSceneIsOneLineNamingTheScenesThatExist(string scene, string? problem)
    {
        Assert.Equal(problem, LaunchOptions.CheckScene(scene, new[] { "Playground", "scn_Level_01" }));
    }

    [Theory]
    [InlineData("--scene NAME")]
    [InlineData("--headless")]
    [InlineData("--frames N")]
    [InlineData("--screenshot FILE")]
    [InlineData("--data-dir DIR")]
    [InlineData("--record FILE")]
    [InlineData("--replay FILE")]
    [InlineData("--walkthrough DIR")]
    [InlineData("--windowed")]
    [InlineData("--fullscreen")]
    [InlineData("--mute")]
    [InlineData("--export-sounds DIR")]
    [InlineData("--help")]
    public void HelpGivesEveryOptionOneLine(string option)
    {
        var lines = LaunchOptions.Options.Split('\n');

        // The added space ends the match at a whole word, and Single fails both when an option has
        // no line and when it has two.
        Assert.Single(lines, line => line.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty string gives an empty array, which is how the first row of Valid stands for a start
    /// without arguments.
    /// </summary>
    private static string[] Split(string commandLine) =>
        commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
