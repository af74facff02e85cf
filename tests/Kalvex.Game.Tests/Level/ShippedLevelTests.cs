using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Input;

namespace Kalvex.Game.Tests.Level;

/// <summary>A shipped level played headless as the game plays it, with its committed walkthrough at hand.</summary>
public abstract class ShippedLevelTests : IDisposable
{
    protected readonly string Level;
    protected readonly ShippedScene _level;

    protected ShippedLevelTests(string level)
    {
        Level = level;
        _level = new ShippedScene(level);
        GameManager.DropInstance();
    }

    public void Dispose()
    {
        GameManager.DropInstance();
        _level.Dispose();
    }

    /// <summary>The folder of the committed walkthroughs, one named after each level.</summary>
    public static string Walkthroughs => Path.Combine(Path.GetDirectoryName(ShippedContent.Root)!, "replays");

    /// <summary>As the executable plays it: once the recording has played, an idle live device takes over.</summary>
    protected void PlayWalkthrough() =>
        _level.Engine.Input.Device = new InputRecordingReplay(InputRecording.Load(Path.Combine(Walkthroughs, Level + ".kxr"), _level.Engine.Log), live: new ScriptedInputDevice());

    /// <summary>The checkpoints a walkthrough reached, in order, and whether the hero died on the way.</summary>
    protected sealed record WalkthroughRun(List<int> Reached, bool Died);

    /// <summary>
    /// Plays the walkthrough until the level is left, for at most <paramref name="frameLimit"/> frames,
    /// then until <paramref name="next"/> has loaded; <paramref name="eachFrame"/> looks at every frame
    /// played in the level.
    /// </summary>
    protected WalkthroughRun PlayWalkthroughToTheEnd(string next, int frameLimit, Action? eachFrame = null)
    {
        PlayWalkthrough();
        var hero = _level.Find<Player>("Player");
        var manager = LevelManager.Instance!;
        var reached = new List<int> { manager.CurrentCheckPointIndex };
        var died = false;
        for (var frame = 0; frame < frameLimit && _level.Scene.Name == Level; frame++)
        {
            _level.Run(1);
            if (_level.Scene.Name != Level) break;
            died |= hero.IsDead;
            eachFrame?.Invoke();
            if (manager.CurrentCheckPointIndex != reached[^1]) reached.Add(manager.CurrentCheckPointIndex);
        }
        // The loading scene takes over, then loads the next level in the background.
        _level.RunUntil(() => _level.Scene.Name == next, frameLimit: 120, $"{next} loads");
        return new WalkthroughRun(reached, died);
    }

    /// <summary>Finishing the level unlocked <paramref name="next"/> and chose it for the loading scene.</summary>
    protected void AssertUnlockedAndSelected(string next)
    {
        var preferences = _level.Engine.Storage.Preferences;
        Assert.Equal("true", preferences.GetString(next));
        Assert.Equal(next, preferences.GetString("SelectedScene"));
    }

    /// <summary>
    /// Puts the hero, his battery fixed, where <paramref name="checkpoint"/> (from 0) puts him and
    /// lets six seconds pass, several rounds of whatever shoots, sparks or swings nearest: he must
    /// lose no health there.
    /// </summary>
    protected void AssertNothingReachesTheHeroAtCheckpoint(int checkpoint)
    {
        var hero = _level.Find<Player>("Player");
        hero.FixedBattery = true;
        _level.Run(1);
        var health = hero.Health;
        hero.Transform.Position = _level.Scene.Find($"LevelManager/Checkpoint {checkpoint + 1}")!.Transform.Position;

        _level.Run(360);

        Assert.Equal(health, hero.Health);
        Assert.False(hero.IsDead);
    }

    /// <summary>Plays the walkthrough until <paramref name="checkpoint"/> is the current one and <paramref name="until"/> holds, then hands the hero to scripted keys.</summary>
    protected ScriptedInputDevice TakeOverAt(int checkpoint, Func<bool>? until = null, int frameLimit = 6000)
    {
        PlayWalkthrough();
        var manager = LevelManager.Instance!;
        _level.RunUntil(() => manager.CurrentCheckPointIndex == checkpoint && (until == null || until()), frameLimit, $"checkpoint {checkpoint + 1} is reached");
        var keys = new ScriptedInputDevice();
        _level.Engine.Input.Device = keys;
        return keys;
    }
}
