/*
 * Checks that choosing a quality level sets the screen's vertical sync count and thins out
 * particle bursts and rates. The constructor builds an engine with three levels of its own and a
 * headless screen; the tests then set `Quality.Level` and read the effect back from a screen or
 * from a particle system run for a few frames. xUnit makes a new instance for each case, so a
 * level chosen in one does not reach another.
 */
using Kalvex.Platform.Application;
using Kalvex.Platform.Content;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Application;

public class QualitySettingsTests
{
    private const float FrameTime = 0.125f;
    private readonly Engine _engine;
    private readonly HeadlessScreen _screen = new();

    public QualitySettingsTests()
    {
        var project = new ProjectSettings();
        project.QualityLevels.Clear();
        // The numbers are the particle factor and the vertical sync count. The list is cleared
        // first so that indices 0 to 2 mean these three.
        project.QualityLevels.AddRange(new QualityLevel[] { new("Low", 0.25f, 0), new("Medium", 0.5f, 1), new("High", 1f, 1) });
        _engine = new Engine(project: project) { Screen = _screen };
    }

    /// <summary>Particles alive after half a second of a system bursting 12 at its start and emitting 8 a second.</summary>
    private int ParticlesAfterHalfASecond()
    {
        // The 10 s lifetime outlasts the run, so the count is all that was emitted: at Medium 12 ×
        // 0.5 + 8 × 0.5 × 0.5 s = 8.
        var system = new ParticleSystem { BurstCount = 12, RateOverTime = 8f, StartLifetime = 10f, Duration = 10f };
        _engine.Scene.CreateObject("Sparks").AddComponent(system);
        for (var i = 0; i < 4; i++) _engine.Frame(FrameTime);
        return system.ParticleCount;
    }

    [Theory]
    [InlineData(0, 0, 3 + 1)]   // a quarter of the burst and of the rate
    [InlineData(1, 1, 6 + 2)]
    [InlineData(2, 1, 12 + 4)]
    public void EachLevelSetsTheVerticalSyncAndThinsTheParticles(int level, int vSyncCount, int particles)
    {
        _engine.Quality.Level = level;

        Assert.Equal(vSyncCount, _screen.VSyncCount);
        Assert.Equal(particles, ParticlesAfterHalfASecond());
    }

    [Fact]
    public void TheHighestLevelIsInForceUntilOneIsChosenAndANewScreenTakesTheLevel()
    {
        Assert.Equal("High", _engine.Quality.Current.Name);
        _engine.Quality.Level = 0;

        var next = new HeadlessScreen();
        // No level is set and no frame runs after this, so the assignment itself has to pass Low's
        // count on.
        _engine.Screen = next;

        Assert.Equal(0, next.VSyncCount);
    }

    [Fact]
    public void ASmallBurstKeepsOneParticleAndALevelOutOfRangeChangesNothing()
    {
        var lines = _engine.Log.Capture();
        _engine.Quality.Level = 0;
        _engine.Quality.Level = 3;

        // A quarter of one particle would round down to none, so a burst keeps at least one. The
        // zero rate rules out any other source.
        var system = new ParticleSystem { BurstCount = 1, RateOverTime = 0f, StartLifetime = 10f };
        _engine.Scene.CreateObject("Spark").AddComponent(system);
        _engine.Frame(FrameTime);

        Assert.Equal(1, system.ParticleCount);
        Assert.Equal((0, 0), (_engine.Quality.Level, _screen.VSyncCount));
        Assert.Equal(new[] { "quality level 3 does not exist (0 to 2); it stays Low" }, lines);
    }
}
