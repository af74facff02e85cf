using System.Numerics;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>Small pieces for the switch tests: buttons, switchable blocks and pressers, built by hand.</summary>
internal static class Switches
{
    public const int Platforms = 9, Projectiles = 11, Triggers = 12;

    /// <summary>A detached 1x1 block with a renderer, a solid collider and, when switchable, a <see cref="Hideable"/>.</summary>
    public static SceneObject Block(string name, Vector2 position, SceneObject? parent = null, bool switchable = true)
    {
        var obj = new SceneObject(name) { Layer = Platforms };
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.AddComponent<SpriteRenderer>();
        obj.AddComponent(new BoxCollider2D());
        if (switchable) obj.AddComponent<Hideable>();
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>A button in the scene: a 1x1 trigger with a renderer and an animator knowing the button's states.</summary>
    public static Button Button(Scene scene, string name, Vector2 position, bool byPlayer, Action<Button>? setup = null)
    {
        var obj = new SceneObject(name) { Layer = Triggers };
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.AddComponent(new BoxCollider2D { IsTrigger = true });
        obj.AddComponent<SpriteRenderer>();
        obj.AddComponent(new Animator { Controller = ButtonController() });
        var button = new Button { TriggerByPlayerOnlyButton = byPlayer };
        setup?.Invoke(button);
        obj.AddComponent(button);
        scene.Add(obj);
        return button;
    }

    private static AnimatorController ButtonController()
    {
        var controller = new AnimatorController("Button");
        var layer = controller.AddLayer("Base");
        layer.DefaultState = layer.AddState("Button_Idle");
        layer.AddAnyStateTransition(layer.AddState("Button_Click")).OnTrigger("Button_Click");
        layer.AddAnyStateTransition(layer.AddState("Button_Click_and_Disabled")).OnTrigger("Button_Click_and_Disabled");
        return controller;
    }

    /// <summary>A parked shot that reacts to nothing, on the projectile layer, far away until moved.</summary>
    public static SceneObject Shot(Scene scene) =>
        Presser(scene, "Shot", Projectiles, new SimpleProjectile { TimeToLive = 1000 });

    /// <summary>A trigger that is neither the hero nor a shot.</summary>
    public static SceneObject Stranger(Scene scene) => Presser(scene, "Leaf", Projectiles);

    private static SceneObject Presser(Scene scene, string name, int layer, Component? component = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.LocalPosition = new Vector3(-50, -50, 0);
        obj.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = .25f });
        if (component != null) obj.AddComponent(component);
        scene.Add(obj);
        return obj;
    }

    /// <summary>Whether every renderer and collider of the object is on (true), all off (false); fails when mixed.</summary>
    public static bool Shown(SceneObject obj)
    {
        var renderer = obj.GetComponent<Renderer>()!.Enabled;
        var collider = obj.GetComponent<Collider2D>()!.Enabled;
        Assert.True(renderer == collider, $"{obj.Name}: renderer {renderer}, collider {collider}");
        return renderer;
    }

    public static float Alpha(SceneObject obj) => obj.GetComponent<Renderer>()!.Material.MainColor.A;
}

/// <summary>Puts something on a button's trigger and away again, a frame each.</summary>
internal static class Pressing
{
    public static void PressWith(this GameWorld world, SceneObject presser, Button button)
    {
        presser.Transform.Position = button.Transform.Position;
        world.Run(1);
        presser.Transform.Position = new Vector3(-50, -50, 0);
        world.Run(1);
    }
}
