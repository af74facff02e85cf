/*
 * Checks that a heart heals the hero on touch, vanishes, and comes back only under the right
 * respawn. Each test adds a GiveHealth to a fresh LevelWorld and runs one frame before anything
 * touches it; the respawn tests then take the heart, let the hero die and look at whether its
 * object is active.
 */
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Level;
using static Kalvex.Game.Tests.Mechanisms.PickupScene;

namespace Kalvex.Game.Tests.Mechanisms;

public class GiveHealthTests
{
    [Fact]
    public void A_heart_heals_the_hero_up_to_full_and_is_gone()
    {
        using var level = new LevelWorld();
        var heart = Add(level, new GiveHealth { HealthToGive = 30 });
        level.Run(1);
        level.Hero.SetHealth(80);

        Touch(level);

        // 80 + 30 would be 110, so the result also shows the cap at 100.
        Assert.Equal(100f, level.Hero.Health);
        Assert.False(heart.SceneObject.ActiveSelf);
    }

    [Theory]
    // Taken after its own checkpoint was reached: back at a respawn there.
    [InlineData(null, 0, true)]
    [InlineData(1, 1, true)]
    // Authored for a later checkpoint than the one the hero respawns at: it stays gone.
    [InlineData(2, 1, false)]
    public void A_taken_heart_comes_back_only_on_a_respawn_at_its_checkpoint(int? respawnCheckpoint, int reached, bool back)
    {
        using var level = new LevelWorld();
        var heart = Add(level, new GiveHealth { HealthToGive = 30 }, x: 13);
        // With null the heart keeps no checkpoint of its own and returns wherever the hero
        // respawns after taking it, here at index 0.
        if (respawnCheckpoint is { } index) heart.RespawnCheckpoint = level.Checkpoints[index];
        level.Run(1);
        if (reached > 0) level.Reach(reached);

        Touch(level, 13);
        Assert.False(heart.SceneObject.ActiveSelf);
        DieAndRespawn(level);

        Assert.Equal(back, heart.SceneObject.ActiveSelf);
        Assert.Equal(reached, level.Manager.CurrentCheckPointIndex);
    }

    [Fact]
    public void A_heart_that_does_not_respawn_stays_gone()
    {
        using var level = new LevelWorld();
        var heart = Add(level, new GiveHealth { HealthToGive = 30, DisableRespawn = true });
        level.Run(1);
        Touch(level);

        DieAndRespawn(level);

        Assert.False(heart.SceneObject.ActiveSelf);
        // The heart also refuses to register for a respawn, which is why the death above could not
        // restore it.
        Assert.False(heart.AssignObjectToListener());
    }

    [Fact]
    public void A_button_reaction_may_restore_a_heart_without_a_checkpoint_or_a_hero()
    {
        using var level = new LevelWorld();
        var heart = Add(level, new GiveHealth { HealthToGive = 30 });
        level.Run(1);
        Touch(level);

        // Called directly with nulls, so this path must not read either argument.
        heart.OnPlayerRespawnInThisCheckpoint(null!, null!);

        Assert.True(heart.SceneObject.ActiveSelf);
    }
}
