/*
 * Runs the display settings against a simulated screen and a real settings file. Open makes a
 * fresh world offering the given modes, a test may write a file into it, and OpenMenu then loads
 * and applies the settings. What counts is read back from the screen, the quality level, the file
 * and the log, not from the menu's own values alone. The file must therefore be in place before
 * OpenMenu, and changes through the menu reach the file only with SaveSettings.
 */
using Kalvex.Game.Menus;
using Kalvex.Platform.Application;
using Kalvex.Platform.UI;
using static Kalvex.Game.Tests.Menus.SettingsWorld;

namespace Kalvex.Game.Tests.Menus;

/// <summary>The display settings: the file's defaults and form, a broken file, and which modes are offered and applied.</summary>
public sealed class SettingsMenuTests : IDisposable
{
    /// <summary>
    /// Listed from small to large and passed in that order, so in most tests Small, Hd and FullHd
    /// are entries 0, 1 and 2.
    /// </summary>
    private static readonly Resolution Small = new(800, 600, 60);
    private static readonly Resolution Hd = new(1280, 720, 60);
    private static readonly Resolution FullHd = new(1920, 1080, 60);

    private SettingsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>The file as written: declaration, root with the two namespace declarations, two-space indent, "\n" line breaks.</summary>
    public static string FileText(Resolution mode, bool fullScreen, int quality) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" +
        "<SettingsValue xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
        "  <SelectedResolution>\n" +
        $"    <width>{mode.Width}</width>\n" +
        $"    <height>{mode.Height}</height>\n" +
        $"    <refreshRate>{mode.RefreshRate}</refreshRate>\n" +
        "  </SelectedResolution>\n" +
        $"  <IsFullScreen>{(fullScreen ? "true" : "false")}</IsFullScreen>\n" +
        $"  <SelectedGraphicsQualityIndex>{quality}</SelectedGraphicsQualityIndex>\n" +
        "</SettingsValue>";

    private SettingsWorld Open(params Resolution[] modes)
    {
        // The earlier world is disposed before its replacement is made, so Dispose at the end has
        // just the latest one to release.
        _world.Dispose();
        _world = new SettingsWorld(modes);
        return _world;
    }

    private void AssertInForce(Resolution mode, bool fullScreen, int quality)
    {
        // Compares what the screen really uses, so a setting that was stored but not applied
        // fails.
        Assert.Equal((mode, fullScreen), (_world.Screen.CurrentResolution, _world.Screen.FullScreen));
        Assert.Equal(quality, _world.Engine.Quality.Level);
    }

    [Fact]
    public void WithoutAFileTheLargestModeInFullScreenAtQualityTwoIsAppliedAndWritten()
    {
        var world = Open(Small, Hd, FullHd).OpenMenu();
        AssertInForce(FullHd, fullScreen: true, quality: 2);
        // Compared as bytes, since reading as text would hide a byte order mark.
        Assert.Equal(Bytes(FileText(FullHd, true, 2)), File.ReadAllBytes(world.DisplayFile));
        Assert.Contains(world.Log, line => line.StartsWith("Could not find file", StringComparison.Ordinal) && line.Contains(world.DisplayFile));
    }

    [Fact]
    public void AWindowedFileAtQualityZeroIsAppliedWithoutAnyUserActionAndNotRewritten()
    {
        var world = Open(Small, Hd, FullHd);
        var text = FileText(Hd, false, 0);
        File.WriteAllText(world.DisplayFile, text);
        world.OpenMenu();
        AssertInForce(Hd, fullScreen: false, quality: 0);
        // The file differs from the defaults in every value, so an overwrite with defaults would
        // show here.
        Assert.Equal(text, File.ReadAllText(world.DisplayFile));
        Assert.Equal(1, world.Display.ShownResolutionEntry);
    }

    /// <summary>
    /// The cases fail at different depths: a wrong end tag, a cut at 120 characters inside the
    /// root's start tag, a root of another name, no content, and well-formed XML whose "no" cannot
    /// be read as a boolean.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "malformed", FileText(Hd, false, 0).Replace("</IsFullScreen>", "</IsFull>") },
        { "truncated", FileText(Hd, false, 0)[..120] },
        { "another root", FileText(Hd, false, 0).Replace("SettingsValue", "DisplaySettings") },
        { "empty", "" },
        { "not a bool", FileText(Hd, false, 0).Replace(">false<", ">no<") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileGivesTheDefaultsForThisRunAndStaysUntilTheNextSave(string what, string text)
    {
        var world = Open(Small, Hd, FullHd);
        File.WriteAllText(world.DisplayFile, text);
        world.OpenMenu();
        // The broken texts derive from Hd, windowed, quality 0. Defaults in all three values show
        // that no part of the file was taken over.
        AssertInForce(FullHd, fullScreen: true, quality: 2);
        Assert.Contains(world.Log, line => line.StartsWith("There is an error in XML document", StringComparison.Ordinal));
        Assert.True(text == File.ReadAllText(world.DisplayFile), $"the {what} file was changed");

        world.Display.SaveSettings();
        Assert.Equal(FileText(FullHd, true, 2), File.ReadAllText(world.DisplayFile));
    }

    [Fact]
    public void AModeListedTwiceIsOfferedOnceAndEachEntryStandsForTheFirstOfItsMode()
    {
        var world = Open(Small, Hd, Hd, FullHd, new Resolution(1920, 1080, 144)).OpenMenu();
        Assert.Equal(["800*600 60Hz", "1280*720 60Hz", "1920*1080 60Hz", "1920*1080 144Hz"], world.Display.ResolutionLabels);

        // Entry numbers count the offered labels, not the monitor's list. There the second Hd
        // stands at index 2, and FullHd only at 3.
        world.Display.SetResolution(2);
        Assert.Equal(FullHd, world.Screen.CurrentResolution);
        Assert.Equal(2, world.Display.ShownResolutionEntry);
        world.Display.SetResolution(1);
        Assert.Equal(Hd, world.Screen.CurrentResolution);
        Assert.Equal(1, world.Display.ShownResolutionEntry);

        var requests = world.Screen.Requests.Count;
        // Entry 4 is one past the last of four labels, though the monitor's list does have an
        // index 4. Both calls are ignored without a request to the screen.
        world.Display.SetResolution(4);
        world.Display.SetResolution(-1);
        Assert.Equal(requests, world.Screen.Requests.Count);
    }

    /// <summary>
    /// Each file is readable, but its mode matches none offered; size and refresh rate must both
    /// agree. The last row drops width and height and keeps the refresh rate.
    /// </summary>
    public static TheoryData<string, string> ModesNotOffered => new()
    {
        { "another size", FileText(new Resolution(1366, 768, 60), false, 1) },
        { "another rate", FileText(new Resolution(1280, 720, 75), false, 1) },
        { "an empty resolution of an earlier version", FileText(Hd, false, 1).Replace(
            "  <SelectedResolution>\n    <width>1280</width>\n    <height>720</height>\n    <refreshRate>60</refreshRate>\n  </SelectedResolution>\n",
            "  <SelectedResolution />\n") },
        { "no resolution at all", FileText(Hd, false, 1).Replace("    <width>1280</width>\n", "").Replace("    <height>720</height>\n", "") },
    };

    [Theory]
    [MemberData(nameof(ModesNotOffered))]
    public void AStoredModeTheMonitorDoesNotOfferLeavesTheResolutionAloneButFullScreenAndQualityApply(string what, string text)
    {
        var world = Open(Small, Hd, FullHd);
        File.WriteAllText(world.DisplayFile, text);
        world.OpenMenu();
        Assert.True(world.Screen.Requests.Count == 0, $"{what}: the resolution was changed");
        Assert.False(world.Screen.FullScreen);
        Assert.Equal(1, world.Engine.Quality.Level);
        // -1 means that no entry is shown as chosen.
        Assert.Equal(-1, world.Display.ShownResolutionEntry);
        Assert.DoesNotContain(world.Log, line => line.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void AResetStaysInForceUntilTheGameClosesWhileTheFileKeepsTheSavedValues()
    {
        var world = Open(Small, Hd, FullHd);
        var saved = FileText(Small, false, 0);
        File.WriteAllText(world.DisplayFile, saved);
        world.OpenMenu();
        world.Display.ResetToDefaultSettings();
        AssertInForce(FullHd, fullScreen: true, quality: 2);
        // The reset changes the running game alone. The file still holds the small windowed mode,
        // and no panel is opened, unlike after a save.
        Assert.Equal(saved, File.ReadAllText(world.DisplayFile));
        Assert.Empty(world.Panels.Shown);
    }

    [Fact]
    public void SavingWritesWhatTheControlsChoseAndReturnsToTheOptionsPanel()
    {
        var world = Open(Small, Hd, FullHd).OpenMenu();
        world.Display.SetResolution(1);
        world.Display.SetFullScreen(false);
        world.Display.SetGraphicsQuailty(1);
        world.Display.SaveSettings();
        Assert.Equal(FileText(Hd, false, 1), File.ReadAllText(world.DisplayFile));
        // One call to show panels, naming the options panel alone.
        Assert.Equal([world.Options], Assert.Single(world.Panels.Shown));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTheMenuStillReturnsToTheOptionsPanel()
    {
        var world = Open(Small, Hd, FullHd).OpenMenu();
        // OpenMenu has already written the file, and a directory cannot be created while a file
        // has its name. With the directory in place, the write must fail.
        File.Delete(world.DisplayFile);
        Directory.CreateDirectory(world.DisplayFile);
        // Drops the messages from opening the menu, so the two lines counted below come from the
        // failed save.
        world.Log.Clear();
        world.Display.SetFullScreen(false);
        world.Display.SaveSettings();
        Assert.Equal(2, world.Log.Count);
        Assert.Equal(world.Folder, world.Log[0]);
        Assert.Single(world.Panels.Shown);
        // The choice survives in memory although it could not be written.
        Assert.False(world.Display.CurrentSettings.IsFullScreen);
    }

    [Fact]
    public void ThePanelsControlsListTheModesAndLevelsAndShowWhatIsInForceWithoutApplyingIt()
    {
        var world = Open(Small, Hd, Hd, FullHd);
        File.WriteAllText(world.DisplayFile, FileText(Hd, false, 0));
        world.OpenMenu();
        var panel = world.Scene.CreateObject("DisplaySettingsPanel");
        var menu = world.Scene.Find("MainMenu");
        Dropdown Dropdown(string method)
        {
            var dropdown = world.Scene.CreateObject(method, panel).AddComponent<Dropdown>();
            // Wires the dropdown to the real menu method, so a view that raised the change event
            // while filling its controls would apply a mode and be caught by the request count.
            dropdown.OnValueChanged.Add(new ButtonAction { Target = menu, Method = method, ComponentType = nameof(SettingsMenu) });
            return dropdown;
        }
        var view = new DisplaySettingsView
        {
            Menu = world.Display,
            ResolutionDropdown = Dropdown(nameof(SettingsMenu.SetResolution)),
            FullScreenToggle = world.Scene.CreateObject("FullScreen", panel).AddComponent<Toggle>(),
            QualityDropdown = Dropdown(nameof(SettingsMenu.SetGraphicsQuailty)),
        };
        panel.AddComponent(view);
        // Counted after the menu has applied the file, so only requests caused by the view would
        // add to it.
        var requests = world.Screen.Requests.Count;
        world.Run();

        Assert.Equal(["800*600 60Hz", "1280*720 60Hz", "1920*1080 60Hz"], view.ResolutionDropdown.Options.Select(o => o.Text));
        Assert.Equal(["Low", "Medium", "High"], view.QualityDropdown.Options.Select(o => o.Text));
        Assert.Equal((1, false, 0), (view.ResolutionDropdown.Value, view.FullScreenToggle.IsOn, view.QualityDropdown.Value));
        Assert.Equal(requests, world.Screen.Requests.Count);

        world.Display.ResetToDefaultSettings();
        // Taken again because the reset itself asks the screen for a mode. The next frame may
        // update the controls but must add no request.
        requests = world.Screen.Requests.Count;
        world.Run();
        Assert.Equal((2, true, 2), (view.ResolutionDropdown.Value, view.FullScreenToggle.IsOn, view.QualityDropdown.Value));
        Assert.Equal(requests, world.Screen.Requests.Count);
        Assert.Equal(2, world.Engine.Quality.Level);
    }
}
