/*
 * Plays the pause menu through key presses, from Escape in the running level to Return on the
 * selected button, and reads the outcome from the scene name, the pause state and the stored high
 * score.
 */
using Kalvex.Game.Level;
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Menus;

/// <summary>The shipped pause menu of level 1, driven by keys: Return resumes, Main Menu leaves the level.</summary>
public class PauseMenuTests
{
    private static void Tap(ShippedScene world, KeyCode key)
    {
        // The frame after the release lets the game see the key up, so a following Tap of the same
        // key counts as a new press.
        world.Device.Hold(key);
        world.Run();
        world.Device.Release(key);
        world.Run();
    }

    [Theory]
    [InlineData(0, "Return", SceneNames.Level01)]
    [InlineData(1, "Main Menu", SceneNames.MainMenu)]
    public void DownFromReturnReachesMainMenuAndEnterPressesTheSelectedButton(int downs, string selected, string scene)
    {
        using var world = new ShippedScene(SceneNames.Level01);
        world.Run(30);
        GameManager.Instance.AddPoints(250);

        Tap(world, KeyCode.Escape);
        Assert.True(LevelManager.Instance!.IsPausing);
        for (var i = 0; i < downs; i++) Tap(world, KeyCode.DownArrow);
        Assert.Equal(selected, world.Scene.FindObjectOfType<EventSystem>()!.Selected?.Name);

        Tap(world, KeyCode.Return);

        Assert.Equal(scene, world.Scene.Name);
        // Leaving for the main menu stores the 250 points as high score; resuming stores nothing,
        // so the default 0 comes back.
        Assert.Equal(scene == SceneNames.MainMenu ? 250 : 0, world.Engine.Storage.Preferences.GetInt("HighScore", 0));
        if (scene == SceneNames.Level01) Assert.False(LevelManager.Instance!.IsPausing);
    }
}
