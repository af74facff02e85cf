/*
 * Runs the star and the shield through the behaviour they share as SwitchablePickup, mostly as
 * theories over Kind. Pickup builds one of them in a LevelWorld and runs a frame; the tests then
 * drive it with Touch, StepAway and DieAndRespawn from PickupScene, and read the result through
 * Gained, IsCollected and IsDisabled. Those last two are separate states: being collected lasts
 * until a respawn, while being disabled follows hiding and revealing. The dissolve variants change
 * the second state only when their fade ends, which is why some tests advance a single frame and
 * others wait the fade out.
 */
using Kalvex.Game.Level;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform.Animation;
using static Kalvex.Game.Tests.Mechanisms.PickupScene;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>The star and the shield: collected once per life, hidden and revealed by floor buttons.</summary>
public class SwitchablePickupTests
{
    /// <summary>
    /// Lets one theory cover both pickups. Gained divides points by 10, a star's worth, so that one
    /// collection counts as 1 for either kind.
    /// </summary>
    public enum Kind { Star, Shield }

    public static TheoryData<Kind> BothKinds => new() { Kind.Star, Kind.Shield };

    /// <summary>The pickup at x 3, and the level's first frame run (the hero is at the first checkpoint).</summary>
    private static SwitchablePickup Pickup(LevelWorld level, Kind kind, bool disableRespawnRenderer = false)
    {
        SwitchablePickup pickup = kind == Kind.Star
            ? Star(level, s => s.DisableRespawnRenderer = disableRespawnRenderer)
            : Shield(level, s => s.DisableRespawnRenderer = disableRespawnRenderer);
        // The pickup has already run its first frame when a test gets it, so options a test sets
        // afterwards, such as DisableRespawn, have to be read when they are used.
        level.Run(1);
        return pickup;
    }

    /// <summary>What the pickup has given so far: points for the star, shields for the shield.</summary>
    private static int Gained(LevelWorld level, Kind kind) => kind == Kind.Star ? level.Points / 10 : level.Hero.ImmuneLevel;

    private static Animator AnimatorOf(SwitchablePickup pickup) => pickup.GetComponent<Animator>()!;

    /// <summary>
    /// A star heals by the same 10 it gives in points: 50 becomes 60, while 95 stops at 100 instead
    /// of reaching 105. The points are not cut with it, and go from 30 to 40 in both cases.
    /// </summary>
    [Theory]
    [InlineData(50f, 60f)]
    [InlineData(95f, 100f)]
    public void A_star_gives_its_points_as_points_and_health_up_to_full_and_shows_them_rising(float health, float healed)
    {
        using var level = new LevelWorld(points: 30);
        var star = Star(level);
        level.Run(1);
        level.Hero.SetHealth(health);

        Touch(level);

        Assert.Equal(40, level.Points);
        Assert.Equal(healed, level.Hero.Health);
        Assert.Contains("+10", Texts(level));
        Assert.True(star.IsCollected);
        Assert.True(AnimatorOf(star).GetTrigger("Collect"));
    }

    /// <summary>
    /// The hero holds at most 3 shields, so a fourth leaves him at 3, yet the text still appears.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void A_shield_adds_one_to_the_heros_shields_up_to_his_most_and_says_so(int before, int after)
    {
        using var level = new LevelWorld();
        Shield(level);
        level.Run(1);
        level.Hero.setImmuneLevel(before);

        Touch(level);

        Assert.Equal(after, level.Hero.ImmuneLevel);
        Assert.Contains("Shield", Texts(level));
    }

    [Theory]
    [MemberData(nameof(BothKinds))]
    public void A_collected_pickup_stays_in_place_but_does_not_react_again(Kind kind)
    {
        using var level = new LevelWorld();
        var pickup = Pickup(level, kind);

        Touch(level);
        // The hero has to leave before the second touch, so that it is a new contact and not the
        // first one continuing.
        StepAway(level);
        Touch(level);

        Assert.Equal(1, Gained(level, kind));
        // Collecting leaves the collider and renderers on, so it is the collected state, not a
        // missing contact, that keeps the second touch from paying.
        Assert.True(pickup.GetComponent<Kalvex.Platform.Physics.BoxCollider2D>()!.Enabled);
        Assert.All(Renderers(pickup), r => Assert.True(r.Enabled));
    }

    [Theory]
    [InlineData(Kind.Star, false)]
    [InlineData(Kind.Star, true)]
    [InlineData(Kind.Shield, false)]
    [InlineData(Kind.Shield, true)]
    public void A_respawn_makes_a_collected_pickup_collectable_again_and_resets_its_look_unless_told_not_to(Kind kind, bool disableRespawnRenderer)
    {
        using var level = new LevelWorld();
        var pickup = Pickup(level, kind, disableRespawnRenderer);
        Touch(level);
        // Clears the flag first, so that finding it set afterwards can only be the work of the
        // respawn.
        AnimatorOf(pickup).ResetTrigger("Reset");

        DieAndRespawn(level);

        Assert.False(pickup.IsCollected);
        // The option holds back only the Reset trigger. The pickup becomes collectable in either
        // case, as the touch below shows.
        Assert.Equal(!disableRespawnRenderer, AnimatorOf(pickup).GetTrigger("Reset"));
        Touch(level);
        Assert.True(pickup.IsCollected);
        // The shield ends at 1 rather than 2 for the same reason: the one taken before the death
        // was lost with it.
        if (kind == Kind.Star) Assert.Equal(10, level.Points); // the first star's points went with the death
        else Assert.Equal(1, level.Hero.ImmuneLevel);
    }

    [Theory]
    [MemberData(nameof(BothKinds))]
    public void A_pickup_that_does_not_respawn_stays_collected_and_registers_nowhere(Kind kind)
    {
        using var level = new LevelWorld();
        var pickup = Pickup(level, kind);
        pickup.DisableRespawn = true;
        Touch(level);
        // Removing returns false when the pickup is not in the list of checkpoint 0, the one the
        // hero is at, which shows that collecting did not register it there.
        Assert.False(level.Manager.RemoveListenerFromCheckPointList(0, pickup));

        DieAndRespawn(level);

        Assert.True(pickup.IsCollected);
    }

    [Theory]
    [InlineData(Kind.Star, false)]
    [InlineData(Kind.Star, true)]
    [InlineData(Kind.Shield, false)]
    [InlineData(Kind.Shield, true)]
    public void A_hidden_pickup_ignores_the_hero_until_revealed(Kind kind, bool dissolve)
    {
        using var level = new LevelWorld();
        var pickup = Pickup(level, kind);
        if (dissolve) pickup.Hide_Disulve(); else pickup.Hide();
        // Long enough for a whole dissolve to finish, unlike Run(1), which advances a single
        // frame. The plain Hide shares the wait so that both cases take the same path.
        level.RunFor(1);
        Assert.All(Renderers(pickup), r => Assert.False(r.Enabled));

        Touch(level);
        Assert.Equal(0, Gained(level, kind));
        // Without stepping away, the hero would already be standing in the pickup when it is
        // revealed, and the later touch would not be a fresh one.
        StepAway(level);

        if (dissolve) pickup.Reveal_Disulve(); else pickup.Reveal();
        level.RunFor(1);
        Assert.All(Renderers(pickup), r => Assert.True(r.Enabled));
        Touch(level);
        Assert.Equal(1, Gained(level, kind));
    }

    [Theory]
    [MemberData(nameof(BothKinds))]
    public void Revealing_a_pickup_collected_before_it_was_hidden_does_not_make_it_collectable(Kind kind)
    {
        using var level = new LevelWorld();
        var pickup = Pickup(level, kind);
        Touch(level);
        StepAway(level);
        // Hiding and revealing change only the disabled state. If Reveal cleared the collected
        // state too, the touch below would bring the gain to 2.
        pickup.Hide();
        pickup.Reveal();

        Touch(level);

        Assert.Equal(1, Gained(level, kind));
    }

    [Theory]
    [MemberData(nameof(BothKinds))]
    public void A_hidden_pickup_stays_hidden_through_a_respawn(Kind kind)
    {
        using var level = new LevelWorld();
        var pickup = Pickup(level, kind);
        Touch(level);
        StepAway(level);
        pickup.Hide();

        DieAndRespawn(level);
        Touch(level);

        Assert.True(pickup.IsDisabled);
        // The gain of 1 from before the death went with it, so 0 here means that the touch after
        // the respawn added nothing.
        Assert.Equal(0, Gained(level, kind));
    }

    [Theory]
    [MemberData(nameof(BothKinds))]
    public void The_hide_dissolve_fades_while_the_pickup_still_takes_the_hero_and_switches_it_off_at_the_end(Kind kind)
    {
        using var level = new LevelWorld();
        var pickup = Pickup(level, kind);

        pickup.Hide_Disulve();
        level.Run(1);
        var renderer = Renderers(pickup)[0];
        // The bounds leave out 0 and 1, so the fade must have begun but not finished after one
        // frame.
        Assert.InRange(renderer.Material.MainColor.A, .01f, .99f);
        Assert.True(renderer.Enabled);
        // Hiding disables the pickup only at the end of the fade; until then it can still be
        // collected.
        Assert.False(pickup.IsDisabled);

        level.RunUntil(() => pickup.IsDisabled, 5, "the hide dissolve ends");
        Assert.Equal(0f, renderer.Material.MainColor.A);
        Assert.All(Renderers(pickup), r => Assert.False(r.Enabled));
    }

    [Theory]
    [MemberData(nameof(BothKinds))]
    public void The_reveal_dissolve_shows_the_pickup_at_once_even_in_a_pause_and_lets_it_take_the_hero_only_at_the_end(Kind kind)
    {
        using var level = new LevelWorld();
        var pickup = Pickup(level, kind);
        pickup.Hide_Disulve();
        level.RunFor(1);
        var renderer = Renderers(pickup)[0];

        level.Manager.pause();
        pickup.Reveal_Disulve();
        level.RunFor(1);
        Assert.All(Renderers(pickup), r => Assert.True(r.Enabled));
        // The renderers come on at once, but the fade does not advance during the pause, so the
        // pickup stays fully transparent however many frames run.
        Assert.Equal(0f, renderer.Material.MainColor.A);
        Assert.True(pickup.IsDisabled);

        level.Manager.ReturnToGame();
        level.Run(1);
        Assert.InRange(renderer.Material.MainColor.A, .01f, .99f);
        // The reverse of hiding: the pickup is visible again from the start of the fade but stays
        // disabled until it ends.
        Assert.True(pickup.IsDisabled);
        level.RunUntil(() => !pickup.IsDisabled, 5, "the reveal dissolve ends");
        Assert.Equal(1f, renderer.Material.MainColor.A);
    }

    [Fact]
    public void A_star_revealing_through_a_dissolve_stops_a_hide_dissolve_under_way_and_a_shield_does_not()
    {
        using var level = new LevelWorld();
        var star = Star(level);
        // Placed at x 6, clear of the star, so that both can dissolve side by side in one level.
        var shield = Add(level, new Kalvex.Game.Mechanisms.Shield(), obj =>
        {
            obj.AddComponent<Kalvex.Platform.Rendering.SpriteRenderer>();
        }, x: 6);
        level.Run(1);

        foreach (var pickup in new SwitchablePickup[] { star, shield })
        {
            // No frame runs between the two calls, so the reveal begins while the hide dissolve is
            // still under way.
            pickup.Hide_Disulve();
            pickup.Reveal_Disulve();
        }
        level.RunFor(1);

        // The star's hide was stopped. The shield's ran on beside its reveal and switched it off
        // at its end; the reveal's end only lets it take the hero again.
        Assert.False(star.IsDisabled);
        Assert.All(Renderers(star), r => Assert.True(r.Enabled));
        Assert.False(Renderers(shield)[0].Enabled);
    }

    [Theory]
    [MemberData(nameof(BothKinds))]
    public void A_button_reaction_may_make_a_collected_pickup_collectable_without_a_checkpoint_or_a_hero(Kind kind)
    {
        using var level = new LevelWorld();
        var pickup = Pickup(level, kind);
        Touch(level);

        // Called directly with nulls and without a death, so the reset must not use either
        // argument. The points or shield already gained are not taken back by a respawn here.
        pickup.OnPlayerRespawnInThisCheckpoint(null!, null!);

        Assert.False(pickup.IsCollected);
        Assert.True(AnimatorOf(pickup).GetTrigger("Reset"));
    }
}
