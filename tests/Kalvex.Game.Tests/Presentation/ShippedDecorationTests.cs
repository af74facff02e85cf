/*
 * Spawns decorations from the shipped templates and checks that their components work together as
 * authored: lamp animation, fan speed, stretched sprites and the air blast's push. Because the
 * real content is loaded, a renamed child, state or sprite breaks these tests as surely as a code
 * change does. Objects are spawned first and frames run afterwards, since animation, fitting and
 * trigger contacts show their results only once the world has stepped.
 */
using System.Numerics;
using Kalvex.Game.Movement;
using Kalvex.Game.Presentation;
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Presentation;

/// <summary>The placeable decorations and the air blast, spawned from the shipped templates.</summary>
public class ShippedDecorationTests
{
    private static SceneObject Spawn(GameWorld world, string template, Vector3 position, Vector3? scale = null)
    {
        var copy = world.Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, position);
        // The scale is set before the next frame runs, so a stretched decoration is already at its
        // final scale when the world steps.
        if (scale is { } s) copy.Transform.LocalScale = s;
        return copy;
    }

    [Fact]
    public void The_warning_lamp_turns_its_light_while_enabled_and_goes_dark_when_switched_off()
    {
        using var world = new GameWorld(1f / 60f);
        var lamp = Spawn(world, "WarningLamp", Vector3.Zero);
        var animator = lamp.GetComponent<Animator>()!;
        var light = lamp.Transform.Find("Lamp")!.SceneObject.GetComponent<SpriteRenderer>()!;
        var lit = new HashSet<string>();
        // Forty frames at 60 a second give two thirds of a second, enough to see the three lit
        // sprites. The set drops repeats, and sorting makes the comparison independent of the
        // starting picture.
        for (var frame = 0; frame < 40; frame++)
        {
            world.Run(1);
            lit.Add(light.Sprite!.Name);
        }
        Assert.Equal("WarningLamp_On", animator.GetCurrentStateName(0));
        Assert.Equal(new[] { "warning_lamp_1", "warning_lamp_2", "warning_lamp_3" }, lit.Order());

        lamp.GetComponent<AnimationActivator>()!.Enable = false;
        world.Run(2);

        Assert.Equal(("WarningLamp_Off", "warning_lamp_0"), (animator.GetCurrentStateName(0), light.Sprite!.Name));
        Assert.Empty(world.Log);
    }

    [Fact]
    public void The_fan_turns_at_the_speed_its_instance_sets()
    {
        using var world = new GameWorld(1f / 60f);
        var template = ShippedContent.Shared.GetTemplate("Fan")!;
        Assert.Equal(1f, template.GetComponent<AnimatorSetup>()!.AnimationSpeed);
        var fan = world.Scene.Spawn(template, Vector3.Zero);
        world.Run(1);

        Assert.Equal(1f, fan.GetComponent<Animator>()!.Speed);
        // The same kind of fan turns at 2 inside the air blast while the template stays at 1, so
        // the speed must come from the placed instance.
        Assert.Equal(2f, Spawn(world, "AirBlast", Vector3.Zero).Transform.Find("Fan")!.SceneObject.GetComponent<Animator>()!.Speed);
    }

    [Theory]
    [InlineData("StretchedSign", "Board", 4f, 1.5f)]
    [InlineData("StretchedPipe", "Pipe", 7f, 1f)]
    public void A_stretched_decoration_covers_its_scale_in_units_with_its_sprite_at_its_own_pixel_size(string template, string child, float x, float y)
    {
        using var world = new GameWorld(1f / 60f);
        var decoration = Spawn(world, template, Vector3.Zero, new Vector3(x, y, 1));
        world.Run(1);

        var sprite = decoration.Transform.Find(child)!.SceneObject.GetComponent<SpriteRenderer>()!;
        // A world scale of one means the child cancels its parent's stretch. The size is carried
        // by the drawn area instead, so a sign scaled to 4 by 1.5 covers that many units without
        // distorted pixels.
        Assert.Equal(Vector3.One, sprite.Transform.LossyScale);
        Assert.Equal(new Vector2(x, y), sprite.DrawnSize);
    }

    [Fact]
    public void The_air_blast_throws_the_hero_once_with_a_gust_when_he_walks_into_the_air_in_front_of_its_fan()
    {
        using var world = new LevelWorld(0);
        world.Run(1);
        // Five units to the left keeps the hero outside the air at first, so the gust has no
        // reason to wake.
        var blast = Spawn(world, "AirBlast", new Vector3(world.HeroPosition - new Vector2(5, 0), 0));
        var gust = blast.Transform.Find("Gust")!.SceneObject;
        var forces = gust.GetComponent<ExternalForces>()!;
        // A copy spawned outside a scene file keeps no push that names the scene's hero: give it one.
        Assert.Null(forces.Forces);
        // The push is tied to the gust's creation, so it must be in place before the hero enters
        // and the gust becomes active.
        forces.Forces = [new ExternalForces.Force { _SceneObject = world.Hero.SceneObject, Event = ExternalForces.EventName.Creation, _Force = new Vector2(12, 9) }];
        world.Run(2);
        Assert.False(gust.ActiveSelf);

        world.Hero.Transform.Position = blast.Transform.Position + new Vector3(1.5f, 0, 0);
        world.Run(2);
        // The upward speed equals the vertical part of the push, 9, and the sound has started
        // once.
        Assert.Equal(9, world.Hero.Controller!.Velocity.Y, .001f);
        Assert.Equal(1, gust.GetComponent<AudioSource>()!.Starts);
        Assert.True(gust.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        // The hero leaves and comes back. His upward speed must still read 9, so the second visit
        // has added nothing to it.
        world.Hero.Transform.Position = blast.Transform.Position + new Vector3(8, 0, 0);
        world.Run(2);
        world.Hero.Transform.Position = blast.Transform.Position + new Vector3(1.5f, 0, 0);
        world.Run(2);
        Assert.Equal(9, world.Hero.Controller.Velocity.Y, .001f);
    }
}
