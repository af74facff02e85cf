/*
 * Follows a floating text through its rise, its removal and the conditions that hold it still: a
 * paused level, or a level without a hero. Heights are frame counts times the speed of .1, so a
 * changed frame count needs a changed height.
 */
using Kalvex.Game.Level;
using Kalvex.Game.Presentation;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;

namespace Kalvex.Game.Tests.Presentation;

public class FloatingTextV2Tests
{
    private static FloatingTextV2 Text(GameWorld world)
    {
        var text = new FloatingTextV2 { lifeTime = .5f, speed = .1f };
        world.Scene.CreateObject("+10").AddComponent(text);
        return text;
    }

    [Fact]
    public void It_rises_by_its_speed_each_frame_and_is_removed_once_it_has_lived_its_time()
    {
        using var level = new LevelWorld();
        var text = Text(level);

        // The speed is added per frame and not scaled by time: 4 × .1 = .4.
        level.Run(4);
        Assert.Equal(.4f, text.Transform.Position.Y, 3);
        Assert.False(text.SceneObject.IsDestroyed);

        level.RunUntil(() => text.SceneObject.IsDestroyed, 4, "the text is removed");
    }

    [Fact]
    public void It_holds_while_the_level_is_paused()
    {
        using var level = new LevelWorld();
        var text = Text(level);
        level.Run(2);
        level.Manager.pause();

        // Twenty frames would outlast the text if its lifetime ran on during the pause, so this
        // checks the clock as well as the height.
        level.Run(20);

        Assert.Equal(.2f, text.Transform.Position.Y, 3);
        Assert.False(text.SceneObject.IsDestroyed);
        level.Manager.ReturnToGame();
        level.Run(1);
        Assert.Equal(.3f, text.Transform.Position.Y, 3);
    }

    [Fact]
    public void It_holds_in_a_level_without_a_hero_and_runs_outside_any_level()
    {
        using var world = new GameWorld(.1f);
        world.Scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        var inLevel = Text(world);
        world.Run(3);
        Assert.Equal(0f, inLevel.Transform.Position.Y);

        world.Engine.NewScene("Menu");
        // The static level manager is dropped too, so the second text finds no level to wait for.
        LevelManager.DropInstance();
        var inMenu = Text(world);
        world.Run(3);
        Assert.Equal(.3f, inMenu.Transform.Position.Y, 3);
    }
}
