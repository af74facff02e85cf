using Kalvex.Platform.Application;
using Kalvex.Platform.Storage;

namespace Kalvex.Platform.Tests.Application;

public class WindowPlacementTests
{
    /// <summary>A 1920×1080 monitor with a 1280×1024 one to its right, tops aligned.</summary>
    private static readonly RectInt[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Theory]
    [InlineData(100, 80, 1280, 720, true)]
    [InlineData(0, 0, 1920, 1080, true)]
    [InlineData(2000, 100, 1000, 700, true)]
    [InlineData(1500, 100, 1000, 700, false)]
    [InlineData(2000, 500, 1000, 700, false)]
    [InlineData(-40, 100, 1280, 720, false)]
    [InlineData(4000, 100, 1280, 720, false)]
    [InlineData(100, 100, 0, 720, false)]
    public void ItFitsOnlyWhollyOnOneConnectedMonitor(int x, int y, int width, int height, bool fits)
    {
        Assert.Equal(fits, new WindowPlacement(x, y, width, height).FitsOn(TwoMonitors));
    }

    [Theory]
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)]     // already on the monitor: unchanged
    [InlineData(1200, 600, 1280, 720, 640, 360, 1280, 720)]  // grown past the right and bottom edges: moved back
    [InlineData(-50, -20, 800, 600, 0, 0, 800, 600)]         // past the top left
    [InlineData(300, 200, 2560, 1440, 0, 0, 1920, 1080)]     // larger than the monitor: shrunk to it
    [InlineData(2500, 900, 1024, 768, 2176, 256, 1024, 768)] // on the second monitor, by its own edges
    public void KeptOnItsMonitorItMovesAndShrinksOnlyAsFarAsNeeded(int x, int y, int width, int height, int keptX, int keptY, int keptWidth, int keptHeight)
    {
        var monitor = x >= 1920 ? TwoMonitors[1] : TwoMonitors[0];
        var kept = new WindowPlacement(x, y, width, height).KeptOn(monitor);

        Assert.Equal(new WindowPlacement(keptX, keptY, keptWidth, keptHeight), kept);
        Assert.True(kept.FitsOn(TwoMonitors));
    }

    [Fact]
    public void ItComesBackFromThePreferencesAndIsNoneUntilSaved()
    {
        var preferences = PreferenceStore.InMemory(new Log());
        Assert.Null(WindowPlacement.Load(preferences));

        new WindowPlacement(2000, 40, 1024, 576).Save(preferences);

        Assert.Equal(new WindowPlacement(2000, 40, 1024, 576), WindowPlacement.Load(preferences));
        preferences.DeleteKey(WindowPlacement.HeightKey);
        Assert.Null(WindowPlacement.Load(preferences));
    }
}
