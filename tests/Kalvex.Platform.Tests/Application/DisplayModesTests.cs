/*
 * Checks how lists of screen modes are cleaned up, made up for a monitor that reports none, and
 * served by a HeadlessScreen that records requests. Normalize and CommonFor are tested as plain
 * functions from input to list, while the screen test depends on the order of its calls.
 */
using Kalvex.Platform.Application;

namespace Kalvex.Platform.Tests.Application;

public class DisplayModesTests
{
    [Fact]
    public void ModesComeOnceEachSmallestFirstWithoutEmptyOnes()
    {
        // Mixes repeats, a 0x0 mode and sizes that differ in one value, so the order is tested by
        // width, then height, then refresh rate: 1280x1024 goes after 1280x720.
        var reported = new Resolution[]
        {
            new(1920, 1080, 60), new(1280, 720, 60), new(1920, 1080, 144), new(1280, 720, 60),
            new(0, 0, 60), new(1280, 1024, 60), new(1920, 1080, 60), new(1280, 720, 50),
        };

        Assert.Equal(new Resolution[]
        {
            new(1280, 720, 50), new(1280, 720, 60), new(1280, 1024, 60), new(1920, 1080, 60), new(1920, 1080, 144),
        }, DisplayModes.Normalize(reported));
    }

    /// <summary>
    /// A size must fit both ways: 1920x1200 is as wide as a 1920x1080 monitor but too tall. The
    /// monitor's own size is offered even when it is an unusual one, such as 1000x700.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 60, "1280x720 1600x900 1920x1080", "2560x1440 1920x1200")]
    [InlineData(2560, 1440, 144, "1920x1080 1920x1200 2560x1440", "2560x1600 3840x2160")]
    [InlineData(1000, 700, 75, "800x600 1000x700", "1024x576 1024x768")]
    [InlineData(1280, 720, 60, "800x600 1024x576 1280x720", "1280x800 1366x768")]
    public void WithoutAListTheCommonSizesThatFitAreOfferedWithTheMonitorsOwnLast(int width, int height, int hz, string offered, string notOffered)
    {
        var monitor = new Resolution(width, height, hz);
        var modes = DisplayModes.CommonFor(monitor);
        var sizes = modes.Select(m => $"{m.Width}x{m.Height}").ToList();

        Assert.Equal(monitor, modes[^1]);
        Assert.All(modes, m => Assert.Equal(hz, m.RefreshRate));
        Assert.All(modes, m => Assert.True(m.Width <= width && m.Height <= height, $"{m} is larger than the monitor"));
        Assert.Equal(sizes.Distinct(), sizes);
        Assert.All(offered.Split(' '), s => Assert.Contains(s, sizes));
        Assert.All(notOffered.Split(' '), s => Assert.DoesNotContain(s, sizes));
    }

    [Fact]
    public void TheHeadlessScreenOffersWhatItIsGivenAndKeepsEveryRequest()
    {
        // The repeated mode must survive, as the headless screen doesn't normalize its list.
        var twice = new Resolution[] { new(1280, 720, 60), new(1280, 720, 60), new(1920, 1080, 60) };
        var screen = new HeadlessScreen(twice);

        screen.SetResolution(1920, 1080, fullScreen: true, refreshRate: 50);
        // Without a refresh rate the request keeps the current one, so 50 carries over from the
        // call before.
        screen.SetResolution(1280, 720, fullScreen: false);

        Assert.Equal(twice, screen.Resolutions);
        Assert.Equal(new[] { (new Resolution(1920, 1080, 50), true), (new Resolution(1280, 720, 50), false) }, screen.Requests);
        Assert.Equal((new Resolution(1280, 720, 50), false), (screen.CurrentResolution, screen.FullScreen));
        Assert.Equal(new Resolution(1920, 1080, 60), new HeadlessScreen().Resolutions[^1]);
    }
}
