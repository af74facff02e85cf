using Kalvex.Game.Level;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Content;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;
using Hero = Kalvex.Game.Level.Player.Player;

namespace Kalvex.Game.Tests.Level;

/// <summary>The shipped first level, played headless as the game plays it.</summary>
public sealed class LevelOneTests : IDisposable
{
    private const string Level = "scn_Level_01";
    private readonly ShippedScene _level = new(Level);

    public LevelOneTests() => GameManager.DropInstance();

    public void Dispose()
    {
        GameManager.DropInstance();
        _level.Dispose();
    }

    private static string WalkthroughPath =>
        Path.Combine(Path.GetDirectoryName(ContentLibrary.FindContentRoot())!, "replays", Level + ".kxr");

    private void PlayWalkthrough() =>
        _level.Engine.Input.Device = new InputRecordingReplay(InputRecording.Load(WalkthroughPath, _level.Log));

    [Fact]
    public void The_committed_walkthrough_finishes_the_level_without_a_death_and_unlocks_level_two()
    {
        PlayWalkthrough();
        var hero = _level.Find<Hero>("Player");
        var manager = LevelManager.Instance!;
        var reached = new List<int> { manager.CurrentCheckPointIndex };
        var died = false;

        for (var frame = 0; frame < 2400 && _level.Scene.Name == Level; frame++)
        {
            _level.Run(1);
            if (_level.Scene.Name != Level) break;
            died |= hero.IsDead;
            if (manager.CurrentCheckPointIndex != reached[^1]) reached.Add(manager.CurrentCheckPointIndex);
        }
        // The loading scene takes over, then loads the next level in the background.
        for (var frame = 0; frame < 120 && _level.Scene.Name != "scn_Level_02"; frame++) _level.Run(1);

        Assert.False(died);
        Assert.Equal(new[] { 0, 1, 2, 3 }, reached);
        Assert.Equal("scn_Level_02", _level.Scene.Name);
        var preferences = _level.Engine.Storage.Preferences;
        Assert.Equal("true", preferences.GetString("scn_Level_02"));
        Assert.Equal("scn_Level_02", preferences.GetString("SelectedScene"));
    }

    [Fact]
    public void Falling_back_into_the_pit_respawns_the_hero_at_the_second_checkpoint_with_the_points_since_then_taken_away()
    {
        PlayWalkthrough();
        var hero = _level.Find<Hero>("Player");
        var manager = LevelManager.Instance!;
        GameManager.Instance.AddPoints(140);
        for (var frame = 0; frame < 900 && manager.CurrentCheckPointIndex < 1; frame++) _level.Run(1);
        Assert.Equal(1, manager.CurrentCheckPointIndex);
        GameManager.Instance.AddPoints(35);

        // Walk back left, off the ledge into the pit below the level.
        var keys = new ScriptedInputDevice();
        keys.Hold(KeyCode.LeftArrow);
        _level.Engine.Input.Device = keys;
        var deathFrame = -1;
        for (var frame = 0; frame < 300 && deathFrame < 0; frame++)
        {
            _level.Run(1);
            if (hero.IsDead) deathFrame = frame;
        }
        Assert.True(deathFrame >= 0, "the hero did not die in the pit");
        keys.Release(KeyCode.LeftArrow);
        for (var frame = 0; frame < 90 && hero.IsDead; frame++) _level.Run(1);

        Assert.False(hero.IsDead);
        var checkpoint = _level.Scene.Find("LevelManager/Checkpoint 2")!.Transform.Position;
        Assert.Equal(checkpoint.X, hero.Transform.Position.X, 2);
        Assert.True(hero.Transform.LocalScale.X > 0, "the hero should face right after the respawn");
        Assert.Equal(140, GameManager.Instance.Points);
        var lost = _level.Find<Text>("HudCanvas/Lost");
        Assert.True(lost.Enabled);
        Assert.Equal("-35", lost.Value);
        Assert.Equal(hero.MaxHealth, hero.Health);
    }
}
