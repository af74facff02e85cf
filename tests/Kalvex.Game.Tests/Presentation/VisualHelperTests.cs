/*
 * Tests small visual helpers: state switching and playback speed for animators, removal at a
 * clip's end, sprites that keep their tile size under a stretched parent, and a frame rate label.
 * Scenes are built by private helpers, which attach and configure components before the object
 * enters the world where start-up order matters. Time moves only through the world's fixed frames,
 * so clip lengths and counting periods can be checked by frame count. The state journal records
 * what an animator entered, which the current state alone would not reveal.
 */
using System.Numerics;
using Kalvex.Game.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;
using Kalvex.Game.Tests.Content;
using Kalvex.Tests;

namespace Kalvex.Game.Tests.Presentation;

/// <summary>Counts the states entered on its object's animator: each state's clip calls <see cref="Entered"/> at its start.</summary>
internal sealed class StateJournal : Component
{
    /// <summary>
    /// Entries stay in order and repeats are kept, so a state entered twice shows up twice.
    /// </summary>
    public readonly List<string> Entries = new();

    public void Entered(string state) => Entries.Add(state);
}

public class AnimationHelperTests
{
    /// <summary>
    /// Idle is the default but is neither of the activator's two states, so an animator that passed
    /// through it would leave a trace in the journal.
    /// </summary>
    private static AnimatorController LampController()
    {
        var controller = new AnimatorController("Lamp");
        var layer = controller.AddLayer("BaseLayer");
        foreach (var name in new[] { "Idle", "Blink", "Dark" })
        {
            var clip = new AnimationClip(name, 1f, loop: true);
            // The event at time zero reports the state's name on entry. The clips loop after one
            // second, and the tests reading the journal run eight frames of .1 s at most, so no
            // clip comes round to its event again.
            clip.AddEvent(0, nameof(StateJournal.Entered), name);
            layer.AddState(name, clip);
        }
        layer.DefaultState = layer.FindState("Idle");
        return controller;
    }

    /// <summary>
    /// The animator and the activator are both in place before the object joins the world. Adding
    /// them one by one to a live object could let the default state play first.
    /// </summary>
    private static (AnimationActivator, StateJournal, Animator) Lamp(GameWorld world, bool enable)
    {
        var obj = new SceneObject("Lamp");
        var animator = new Animator { Controller = LampController() };
        obj.AddComponent(animator);
        var journal = new StateJournal();
        obj.AddComponent(journal);
        var activator = new AnimationActivator { Enable = enable, EnableAnimationStateName = "Blink", DisableAnimationStateName = "Dark" };
        obj.AddComponent(activator);
        world.Scene.Add(obj);
        return (activator, journal, animator);
    }

    [Theory]
    [InlineData(true, "Blink")]
    [InlineData(false, "Dark")]
    public void The_activator_starts_in_the_state_of_its_flag(bool enable, string state)
    {
        using var world = new GameWorld(.1f);
        var (_, journal, animator) = Lamp(world, enable);

        world.Run(3);

        Assert.Equal(state, animator.GetCurrentStateName(0));
        // A single entry proves that the flag's state was the first one played, with Idle never
        // entered.
        Assert.Equal(new[] { state }, journal.Entries);
    }

    [Fact]
    public void A_flag_flipped_back_within_a_frame_plays_nothing_and_a_lasting_flip_plays_the_other_state_once()
    {
        using var world = new GameWorld(.1f);
        var (activator, journal, animator) = Lamp(world, enable: false);
        world.Run(1);

        activator.Enable = true;
        // Both writes fall between two frames, so the activator sees the flag as it was and must
        // not restart Dark.
        activator.Enable = false;
        world.Run(3);
        Assert.Equal(new[] { "Dark" }, journal.Entries);

        activator.Enable = true;
        world.Run(3);
        activator.Enable = false;
        world.Run(1);

        Assert.Equal(new[] { "Dark", "Blink", "Dark" }, journal.Entries);
        Assert.Equal("Dark", animator.GetCurrentStateName(0));
    }

    [Fact]
    public void An_activator_without_an_animator_says_so_once()
    {
        using var world = new GameWorld(.1f);
        world.Scene.CreateObject("Lamp").AddComponent(new AnimationActivator { Enable = true, EnableAnimationStateName = "Blink" });

        world.Run(5);

        // Five frames and one message: the missing animator is reported once and not on each
        // update.
        Assert.Equal(new[] { "Lamp need to add an Animator Component" }, world.Log);
    }

    [Theory]
    [InlineData(true, 2.5f, 2.5f)]
    [InlineData(false, 2.5f, 1f)]
    [InlineData(true, 0f, 0f)]
    public void AnimatorSetup_sets_the_playback_speed_on_creation_only_when_asked(bool change, float speed, float expected)
    {
        using var world = new GameWorld(.1f);
        var obj = new SceneObject("Fan");
        var animator = new Animator { Controller = LampController() };
        obj.AddComponent(animator);
        obj.AddComponent(new AnimatorSetup { ChangeAnimationSpeed = change, AnimationSpeed = speed });

        world.Scene.Add(obj);

        // No frame has run yet, so the speed must be applied as the object enters the world. The
        // case with speed 0 shows that zero is taken as a real request to freeze, not as an unset
        // value.
        Assert.Equal(expected, animator.Speed);
    }

    [Fact]
    public void An_effect_whose_clip_ends_with_the_removal_event_is_removed_and_a_pooled_one_goes_back_to_its_pool()
    {
        using var world = new GameWorld(.05f);
        var template = new SceneObject("Flash");
        var controller = new AnimatorController("Flash");
        var clip = new AnimationClip("Flash", .12f);
        // The event sits at the very end of the clip, at .12 s. Two frames of .05 s reach .1 s,
        // before it; four reach .2 s, past it.
        clip.AddEvent(.12f, nameof(AutoDestroyExplosionEffect.FinishedExplosion));
        // C# evaluates the left side's AddLayer call first, so the layer already exists when
        // Layers[0] is read on the right.
        controller.AddLayer("BaseLayer").DefaultState = controller.Layers[0].AddState("Flash", clip);
        template.AddComponent(new Animator { Controller = controller });
        template.AddComponent<AutoDestroyExplosionEffect>();

        var placed = world.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Both copies come from one template, so only the way they were obtained decides between
        // destruction and return to the pool.
        var pooled = world.Scene.Pools.Take(template, Vector3.Zero, Quaternion.Identity);
        world.Run(2);
        Assert.Equal((false, false), (placed.IsDestroyed, pooled.IsInPool));

        world.Run(2);

        Assert.True(placed.IsDestroyed);
        Assert.Equal((true, false), (pooled.IsInPool, pooled.IsDestroyed));
    }
}

public class FixStrechSpriteRatioTests
{
    /// <summary>
    /// Builds a scaled sign whose sprite is either on the sign itself or on a child board carrying
    /// a deeper bolt, then runs a frame so that the fitting has happened. The drawn size starts at
    /// 3 by 1, from which the expected sizes follow.
    /// </summary>
    private static (SceneObject sign, SpriteRenderer sprite) Sign(GameWorld world, Vector3 scale, bool spriteOnItself = false)
    {
        var sign = new SceneObject("Sign");
        sign.Transform.LocalScale = scale;
        sign.AddComponent(new FixStrechSpriteRatio());
        var sprite = new SpriteRenderer { DrawMode = SpriteDrawMode.Tiled, Size = new Vector2(3, 1) };
        if (spriteOnItself) sign.AddComponent(sprite);
        else
        {
            var board = new SceneObject("Board");
            board.AddComponent(sprite);
            // Without keeping the world placement the board's local scale stays at one, so it
            // inherits the stretch that the component has to undo.
            board.SetParent(sign, keepWorld: false);
            var deeper = new SceneObject("Bolt");
            deeper.AddComponent(new SpriteRenderer { DrawMode = SpriteDrawMode.Tiled, Size = Vector2.One });
            deeper.SetParent(board, keepWorld: false);
        }
        world.Scene.Add(sign);
        world.Run(1);
        return (sign, sprite);
    }

    /// <summary>
    /// For a scale of 2 by .5 the child gets 1/2 and 1/.5, that is .5 and 2, and the drawn size
    /// becomes 3 × 2 = 6 by 1 × .5 = .5. A negative scale passes its sign to both, giving -.5 and
    /// -6.
    /// </summary>
    [Theory]
    [InlineData(2f, .5f, .5f, 2f, 6f, .5f)]
    [InlineData(4f, 1f, .25f, 1f, 12f, 1f)]
    [InlineData(-2f, 1f, -.5f, 1f, -6f, 1f)] // a sign turned round by its scale keeps its tiles the right way round
    public void The_sprite_takes_the_inverse_scale_and_a_drawn_size_grown_by_the_scale(float x, float y, float childX, float childY, float width, float height)
    {
        using var world = new GameWorld(.1f);
        var (sign, sprite) = Sign(world, new Vector3(x, y, 3));

        // The sign's depth scale of 3 is not inverted: the child's z stays at 1.
        Assert.Equal(new Vector3(childX, childY, 1), sprite.Transform.LocalScale);
        Assert.Equal(new Vector2(width, height), sprite.Size);
        // The first sprite in the tree only: the bolt on the board keeps its own size.
        var bolt = sign.Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal((Vector2.One, Vector3.One), (bolt.Size, bolt.Transform.LocalScale));
    }

    [Fact]
    public void A_sprite_on_the_scaled_object_itself_is_the_one_fitted()
    {
        using var world = new GameWorld(.1f);
        var (sign, sprite) = Sign(world, new Vector3(2, .5f, 1), spriteOnItself: true);

        // With the sprite on the sign there is no child to correct, so the sign's own scale is
        // replaced by its inverse: 2 by .5 becomes .5 by 2.
        Assert.Equal(new Vector3(.5f, 2, 1), sign.Transform.LocalScale);
        Assert.Equal(new Vector2(6, .5f), sprite.Size);
    }

    [Fact]
    public void Without_a_sprite_or_with_a_flat_scale_nothing_changes()
    {
        using var world = new GameWorld(.1f);
        var bare = new SceneObject("Bare");
        bare.Transform.LocalScale = new Vector3(2, 2, 1);
        bare.AddComponent(new FixStrechSpriteRatio());
        world.Scene.Add(bare);
        // A width scale of zero has no inverse, so board and drawn size stay as they were. This
        // call also runs the frame in which the bare object, added just before, gets its turn.
        var (_, flat) = Sign(world, new Vector3(0, 2, 1));

        Assert.Equal(new Vector3(2, 2, 1), bare.Transform.LocalScale);
        Assert.Equal((Vector3.One, new Vector2(3, 1)), (flat.Transform.LocalScale, flat.Size));
        // The flat sign is the only one reported; an object without a sprite is passed over
        // silently.
        Assert.Equal(new[] { "Sign: FixStrechSpriteRatio cannot undo a scale of zero" }, world.Log);
    }
}

public class FrameCounterTests
{
    // An eighth of a second is exact in binary, so the half-second periods fall on whole frames.
    private const float Frame = .125f;

    /// <summary>
    /// The label and its counter share one object, and the component that ties visibility to the
    /// debug overlay is added on request.
    /// </summary>
    private static Text Counter(GameWorld world, bool onlyWithOverlay = false)
    {
        var obj = world.Scene.CreateObject("Fps");
        var text = obj.AddComponent<Text>();
        obj.AddComponent<FpsCheck>();
        if (onlyWithOverlay) obj.AddComponent<ShownWithDebugOverlay>();
        return text;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(.25f)]
    [InlineData(0f)]
    public void It_counts_frames_per_half_second_of_real_time_however_the_game_time_runs(float timeScale)
    {
        using var world = new GameWorld(Frame);
        // With a scale of 0 game time stands still, yet the readings below are the same, so the
        // counter must use real time.
        world.Engine.Time.TimeScale = timeScale;
        var text = Counter(world);

        world.Run(5); // started in the first frame, at 0.125 s: nothing before 0.625 s have passed
        Assert.Equal("", text.Value);
        world.Run(1);
        Assert.Equal("12 FPS", text.Value); // six frames counted in its first period
        world.Run(4);
        // Four frames in half a second make 8, the true rate for frames of .125 s. The earlier 12
        // is 6 / .5.
        Assert.Equal("8 FPS", text.Value);
    }

    [Fact]
    public void Readings_once_the_rate_settles_cost_nothing()
    {
        using var world = new GameWorld(Frame);
        var text = Counter(world);
        world.Run(20);

        // Forty frames span ten half-second readings, and an unchanged rate must not allocate in
        // any of them. The twenty frames before let the first, differing readings pass.
        Assert.Equal(0, Allocations.Fewest(() => world.Run(40)));
        Assert.Equal("8 FPS", text.Value);
    }

    [Fact]
    public void The_label_shows_only_while_the_debug_overlay_is_on()
    {
        using var world = new GameWorld(Frame);
        var text = Counter(world, onlyWithOverlay: true);
        var shown = new List<bool>();
        foreach (var overlay in new[] { false, true, true, false })
        {
            world.Engine.DebugDraw.Enabled = overlay;
            // The overlay flag is changed before the frame and read after it, so the label must
            // follow within that same frame, both on and off.
            world.Run(1);
            shown.Add(text.Enabled);
        }

        Assert.Equal(new[] { false, true, true, false }, shown);
    }

    [Fact]
    public void A_level_shows_its_frame_rate_at_the_top_edge_only_while_F3_is_on()
    {
        using var level = new ShippedScene("scn_Level_01");
        var counter = level.Find<Text>("HudCanvas/Frame Counter/Value");
        var backdrop = level.Find<Image>("HudCanvas/Frame Counter");
        level.Run(60);
        Assert.Equal((false, false), (counter.Enabled, backdrop.Enabled));

        level.Engine.DebugDraw.Enabled = true;
        level.Run(1);

        Assert.Equal((true, true), (counter.Enabled, backdrop.Enabled));
        // One frame after switching on is too soon to complete a reading, so the value shows that
        // counting goes on while the label is hidden.
        Assert.Equal("60 FPS", counter.Value);
    }
}
