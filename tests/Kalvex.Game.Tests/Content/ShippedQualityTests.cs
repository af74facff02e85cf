/*
 * Checks the quality levels of the shared library's project settings: their names, order and
 * differences.
 */
namespace Kalvex.Game.Tests.Content;

public class ShippedQualityTests
{
    [Fact]
    public void TheThreeQualityLevelsEachChangeWhatIsSeenAndTheLastIsFull()
    {
        var project = ShippedContent.Shared.Project;
        var levels = project.QualityLevels;

        Assert.Empty(ShippedContent.Shared.ProjectProblems);
        Assert.Equal(new[] { "Low", "Medium", "High" }, levels.Select(l => l.Name));
        Assert.Equal(levels.Count, levels.Select(l => (l.ParticleDensity, l.VSyncCount)).Distinct().Count());
        // Sorting by density must change nothing, so the levels have to be listed from lowest to
        // highest density already.
        Assert.Equal(levels.OrderBy(l => l.ParticleDensity), levels);
        Assert.Equal((1f, 1), (levels[^1].ParticleDensity, levels[^1].VSyncCount));
    }
}
