/*
 * Checks when ExternalForces applies the pushes in its list and how UsedForces records them. World
 * builds a LevelWorld and, in its setup callback, makes the pushes with Push and installs them
 * with Place; the tests then run frames or call UseForce. The hero's vertical speed serves as the
 * counter: 0 means no push reached him, 15 means one, 45 means three. UsedForces is checked
 * alongside it, because a push can be used up without moving anyone.
 */
using System.Numerics;
using Kalvex.Game.Movement;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.UI;
using static Kalvex.Game.Movement.ExternalForces;

namespace Kalvex.Game.Tests.Movement;

/// <summary>
/// Pushes on a hero without gravity or ground, so his vertical speed is exactly the pushes he got.
/// </summary>
public class ExternalForcesTests
{
    /// <summary>
    /// The speed one push adds. Since pushes add up, one applied twice would read 30 and fail the
    /// checks for 15.
    /// </summary>
    private const float Up = 15;

    /// <summary>Where the component is placed: its own object, woken before the hero, or the hero's object after his <c>Player</c>.</summary>
    public enum Placement
    {
        BeforeTheHero,
        OnTheHero,
    }

    /// <summary>
    /// Installs the pushes and returns the component, so the test can read UsedForces and call
    /// UseForce.
    /// </summary>
    private static ExternalForces Place(LevelWorld world, Placement placement, params Force[] forces)
    {
        var component = new ExternalForces { Forces = new List<Force>(forces) };
        if (placement == Placement.OnTheHero)
        {
            // The hero's object is already in the scene, so the component needs no Scene.Add of
            // its own.
            world.Hero.SceneObject.AddComponent(component);
            return component;
        }
        var obj = new SceneObject("Pushes");
        obj.AddComponent(component);
        // Added only once the component and its list are in place, because a Creation push is
        // spent before the first frame.
        world.Engine.Scene.Add(obj);
        return component;
    }

    private static Force Push(LevelWorld world, EventName moment, float up = Up) =>
        new() { _SceneObject = world.Hero.SceneObject, Event = moment, _Force = new Vector2(0, up) };

    private static LevelWorld World(Placement placement, out ExternalForces forces, int checkpoints = 0, params EventName[] moments)
    {
        // A lambda cannot assign an out parameter, so the callback fills this local and it is
        // copied out afterwards. That relies on LevelWorld calling setup before its constructor
        // returns.
        ExternalForces? placed = null;
        var world = new LevelWorld(checkpoints, setup: w =>
        {
            var pushes = new Force[moments.Length];
            for (var i = 0; i < moments.Length; i++) pushes[i] = Push(w, moments[i]);
            placed = Place(w, placement, pushes);
        });
        forces = placed!;
        return world;
    }

    /// <summary>
    /// usedOnCreation is the state before any frame has run, applied the state after five. None,
    /// EachPhysicsStep and LateInFrame never fire by themselves; such a push waits for UseForce.
    /// </summary>
    [Theory]
    [InlineData(EventName.Creation, Placement.OnTheHero, true, true)]
    [InlineData(EventName.Creation, Placement.BeforeTheHero, true, true)]
    [InlineData(EventName.FirstFrame, Placement.BeforeTheHero, false, true)]
    [InlineData(EventName.EachFrame, Placement.BeforeTheHero, false, true)]
    [InlineData(EventName.EachFrame, Placement.OnTheHero, false, true)]
    [InlineData(EventName.None, Placement.BeforeTheHero, false, false)]
    [InlineData(EventName.EachPhysicsStep, Placement.BeforeTheHero, false, false)]
    [InlineData(EventName.LateInFrame, Placement.BeforeTheHero, false, false)]
    public void Each_moment_applies_its_push_once_at_its_time_or_never(EventName moment, Placement placement, bool usedOnCreation, bool applied)
    {
        using var world = World(placement, out var forces, moments: moment);

        Assert.Equal(new[] { usedOnCreation }, forces.UsedForces);
        world.Run(5);

        Assert.Equal(new[] { applied }, forces.UsedForces);
        // After five frames an EachFrame push still shows 15, not 75: the moment says when it may
        // fire, not how often.
        Assert.Equal(applied ? Up : 0, world.Hero.Controller!.Velocity.Y, .001f);
    }

    [Fact]
    public void Pushes_of_several_moments_each_fire_once_at_their_own_time()
    {
        using var world = World(Placement.BeforeTheHero, out var forces, moments: [EventName.Creation, EventName.None, EventName.EachFrame, EventName.FirstFrame]);

        Assert.Equal(new[] { true, false, false, false }, forces.UsedForces);
        world.Run(3);

        Assert.Equal(new[] { true, false, true, true }, forces.UsedForces);
        // Three of the four pushes add up to 45; the None push stays out.
        Assert.Equal(3 * Up, world.Hero.Controller!.Velocity.Y, .001f);
    }

    [Theory]
    [InlineData(EventName.None)]
    [InlineData(EventName.EachPhysicsStep)]
    [InlineData(EventName.Creation)]
    [InlineData(EventName.EachFrame)]
    public void UseForce_applies_a_push_that_has_not_fired_and_never_one_that_has(EventName moment)
    {
        using var world = World(Placement.BeforeTheHero, out var forces, moments: moment);
        // In this frame the Creation and EachFrame pushes have fired by themselves, the None and
        // EachPhysicsStep ones have not. The two calls below must therefore add one push in the
        // latter cases and nothing in the former, which ends at 15 either way.
        world.Run(1);

        forces.UseForce(0);
        forces.UseForce(0);
        world.Run(1);

        Assert.True(forces.UsedForces[0]);
        Assert.Equal(Up, world.Hero.Controller!.Velocity.Y, .001f);
    }

    /// <summary>
    /// These labels pick the branch in the setup below. The last one is handled by the final else,
    /// so a new label needs a branch of its own or it will test the missing object again.
    /// </summary>
    public static TheoryData<string> Receivers => new() { "a body without Player", "the hero as a clone", "no object" };

    [Theory]
    [MemberData(nameof(Receivers))]
    public void A_push_meant_for_anything_but_the_hero_is_used_up_without_effect(string receiver)
    {
        CharacterController2D? body = null;
        ExternalForces? forces = null;
        using var world = new LevelWorld(0, setup: w =>
        {
            var push = Push(w, EventName.Creation);
            if (receiver == "a body without Player")
            {
                var walker = new SceneObject("Walker");
                walker.AddComponent(new Kalvex.Platform.Physics.BoxCollider2D { Size = Vector2.One });
                // Zero gravity keeps this body's velocity at zero unless a push reaches it.
                body = new CharacterController2D { DefaultParameters = new ControllerParameters2D { Gravity = 0 } };
                walker.AddComponent(body);
                w.Engine.Scene.Add(walker);
                push._SceneObject = walker;
            }
            else if (receiver == "the hero as a clone") push.SelectedComponent = ComponentName.PlayerClone;
            else push._SceneObject = null;
            // Comes after the changes to the push, because placing the component is what spends a
            // Creation push.
            forces = Place(w, Placement.BeforeTheHero, push);
        });
        world.Run(3);
        // The push is already marked as used, so this call must not bring it back.
        forces!.UseForce(0);
        world.Run(1);

        Assert.Equal(new[] { true }, forces.UsedForces);
        Assert.Equal(0, world.Hero.Controller!.Velocity.Y, .001f);
        if (body != null) Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Fact]
    public void A_push_at_the_first_frame_step_survives_the_level_placing_the_hero_and_is_not_rearmed_by_a_respawn()
    {
        // The checkpoint gives the level a place to bring the hero back to.
        using var world = World(Placement.BeforeTheHero, out var forces, checkpoints: 1, moments: EventName.EachFrame);
        world.Run(2);
        Assert.Equal(Up, world.Hero.Controller!.Velocity.Y, .001f);

        world.Manager.KillPlayer();
        world.RunFor(3);

        // Makes sure the respawn has happened, so the zero speed below belongs to the revived hero
        // and not to a dead one.
        Assert.False(world.Hero.IsDead);
        // Zero shows two things: the old speed did not outlive the death, and the EachFrame push
        // did not fire again.
        Assert.Equal(0, world.Hero.Controller.Velocity.Y, .001f);
        Assert.True(forces.UsedForces[0]);
    }

    [Fact]
    public void A_push_at_creation_waiting_on_an_inactive_object_fires_when_a_trigger_area_lets_it_out()
    {
        using var world = new LevelWorld(0);
        world.Run(1);
        var blast = new SceneObject("Blast");
        // Deactivated before it enters the scene, so the component does not wake there.
        blast.SetActive(false);
        var waiting = new ExternalForces { Forces = [Push(world, EventName.Creation)] };
        blast.AddComponent(waiting);
        world.Engine.Scene.Add(blast);
        var area = new SceneObject("Blast Area");
        // Three units to the side and one wide, the area starts 2.5 units from the hero's
        // position, so he does not set it off early.
        area.Transform.LocalPosition = new Vector3(world.HeroPosition + new Vector2(3, 0), 0);
        area.AddComponent(new Kalvex.Platform.Physics.BoxCollider2D { IsTrigger = true, Size = new Vector2(1, 4) });
        area.AddComponent(new Kalvex.Game.Mechanisms.ActivateObjectsTrigger { Objects = [blast] });
        world.Engine.Scene.Add(area);
        world.Run(2);
        // Empty, not a single false: the list of flags is filled only when the component wakes.
        Assert.Empty(waiting.UsedForces);

        // Puts the hero inside the area, which activates the blast object; its Creation push then
        // fires late, at that waking.
        world.Hero.Transform.Position = area.Transform.Position;
        world.Run(2);

        Assert.Equal(new[] { true }, waiting.UsedForces);
        Assert.Equal(Up, world.Hero.Controller!.Velocity.Y, .001f);
    }

    public enum Wiring
    {
        AnimationEvent,
        ButtonAction,
    }

    [Theory]
    [InlineData(Wiring.AnimationEvent)]
    [InlineData(Wiring.ButtonAction)]
    public void Content_can_call_UseForce_with_the_index_of_the_push(Wiring wiring)
    {
        ExternalForces? forces = null;
        // The two pushes differ in strength so that the speed tells which index arrived: 5 for
        // index 0, 15 for index 1, 20 for both.
        using var world = new LevelWorld(0, setup: w =>
            forces = Place(w, Placement.BeforeTheHero, Push(w, EventName.None, up: 5), Push(w, EventName.None, up: Up)));
        var obj = forces!.SceneObject;
        if (wiring == Wiring.AnimationEvent)
        {
            var controller = new AnimatorController("Fan");
            var clip = new AnimationClip("Blow", 1f);
            clip.AddEvent(.25f, nameof(ExternalForces.UseForce), 1);
            // The left side runs first, so AddLayer has already created the layer that Layers[0]
            // reads on the right.
            controller.AddLayer("BaseLayer").DefaultState = controller.Layers[0].AddState("Blow", clip);
            obj.AddComponent(new Animator { Controller = controller });
        }
        else
        {
            // What a button's OnClick entry does when clicked.
            new ButtonAction { Target = obj, Method = nameof(ExternalForces.UseForce), Argument = ActionArgument.Int, IntArgument = 1 }.Invoke();
        }
        world.Run(5);

        Assert.Equal(new[] { false, true }, forces.UsedForces);
        Assert.Equal(Up, world.Hero.Controller!.Velocity.Y, .001f);
    }

    /// <summary>
    /// Index -1 lies before the list, 1 just past its single entry, and 0 would be valid but for
    /// the missing list.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void UseForce_out_of_the_list_or_without_a_list_is_one_log_line(int index, bool withList)
    {
        using var world = new LevelWorld(0);
        var forces = new ExternalForces { Forces = withList ? [Push(world, EventName.None)] : null };
        var obj = new SceneObject("Pushes");
        obj.AddComponent(forces);
        world.Engine.Scene.Add(obj);
        // Drops the lines logged while the world was set up, so that only the call below is
        // counted.
        world.Log.Clear();

        forces.UseForce(index);
        world.Run(1);

        // The line must name the object, Pushes, and the index, and appear exactly once; the call
        // must not throw.
        Assert.Single(world.Log, line => line.Contains($"Pushes has no force {index} to use"));
        Assert.Equal(0, world.Hero.Controller!.Velocity.Y, .001f);
    }
}
