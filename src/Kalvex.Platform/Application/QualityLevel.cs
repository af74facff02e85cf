namespace Kalvex.Platform.Application;

/// <summary>
/// One of the project's quality levels and what it changes: the share of particles that particle
/// systems emit, and the vertical sync count the screen is given when the level is chosen.
/// </summary>
public sealed record QualityLevel(string Name, float ParticleDensity = 1f, int VSyncCount = 1);

/// <summary>
/// The quality level in force. Choosing a level sets the screen's vertical sync count at once;
/// particle systems read <see cref="ParticleDensity"/> whenever they emit.
/// </summary>
public sealed class QualitySettings
{
    private readonly Engine _engine;
    private readonly IReadOnlyList<QualityLevel> _levels;
    private int _level;

    /// <param name="levels">Lowest first; without any, a single full-quality level stands in.</param>
    public QualitySettings(Engine engine, IReadOnlyList<QualityLevel> levels)
    {
        _engine = engine;
        _levels = levels.Count > 0 ? levels : new[] { new QualityLevel("Default") };
        _level = _levels.Count - 1;
    }

    public IReadOnlyList<QualityLevel> Levels => _levels;

    /// <summary>Index into <see cref="Levels"/>; the highest until one is chosen. An index out of range is one log line and changes nothing.</summary>
    public int Level
    {
        get => _level;
        set
        {
            if (value < 0 || value >= _levels.Count)
            {
                _engine.Log.Warning($"quality level {value} does not exist (0 to {_levels.Count - 1}); it stays {Current.Name}");
                return;
            }
            _level = value;
            ApplyToScreen();
        }
    }

    public QualityLevel Current => _levels[_level];

    /// <summary>From 0 to 1: the share of their particles that particle systems emit.</summary>
    public float ParticleDensity => Current.ParticleDensity;

    /// <summary>Gives the screen the level's vertical sync count (also when a host hands over a new screen).</summary>
    internal void ApplyToScreen() => _engine.Screen.VSyncCount = Current.VSyncCount;
}
