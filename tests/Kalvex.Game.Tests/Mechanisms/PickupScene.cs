using System.Numerics;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Presentation;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>Builds pickups for a <see cref="LevelWorld"/> and moves its hero in and out of them.</summary>
internal static class PickupScene
{
    public const int PickupsLayer = 14;

    /// <summary>The rising text template: a label with its component, outside the scene.</summary>
    public static WorldText FloatingText()
    {
        var template = new SceneObject("FloatingText");
        var label = template.AddComponent<WorldText>();
        template.AddComponent(new FloatingTextV2 { lifeTime = 1, speed = .05f });
        return label;
    }

    /// <summary>An animator whose controller knows the given triggers, in one idle state, so a raised trigger stays raised.</summary>
    public static Animator Animator(SceneObject obj, params string[] triggers)
    {
        var controller = new AnimatorController(obj.Name);
        var layer = controller.AddLayer("Base");
        layer.DefaultState = layer.AddState("Idle");
        foreach (var trigger in triggers) controller.AddTrigger(trigger);
        return (Animator)obj.AddComponent(new Animator { Controller = controller });
    }

    /// <summary>A pickup object at x 3 with a small trigger box; <paramref name="build"/> adds its parts before it joins the scene.</summary>
    public static T Add<T>(LevelWorld level, T pickup, Action<SceneObject>? build = null, float x = 3) where T : Component
    {
        var obj = new SceneObject(typeof(T).Name) { Layer = PickupsLayer };
        obj.Transform.LocalPosition = new Vector3(x, 0, 0);
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(.6f, .6f) });
        build?.Invoke(obj);
        obj.AddComponent(pickup);
        level.Scene.Add(obj);
        return pickup;
    }

    public static PointStar Star(LevelWorld level, Action<PointStar>? setup = null)
    {
        var star = new PointStar { FloatingTextV2 = FloatingText() };
        setup?.Invoke(star);
        return Add(level, star, obj =>
        {
            obj.AddComponent<SpriteRenderer>();
            // A glint on a child: the star switches its whole tree.
            var glint = new SceneObject("Glint");
            glint.AddComponent<SpriteRenderer>();
            glint.SetParent(obj);
            Animator(obj, SwitchablePickup.CollectTrigger, SwitchablePickup.ResetTrigger);
        });
    }

    public static Kalvex.Game.Mechanisms.Shield Shield(LevelWorld level, Action<Kalvex.Game.Mechanisms.Shield>? setup = null)
    {
        var shield = new Kalvex.Game.Mechanisms.Shield { FloatingTextV2 = FloatingText() };
        setup?.Invoke(shield);
        return Add(level, shield, obj =>
        {
            obj.AddComponent<SpriteRenderer>();
            shield.ShieldAnimator = Animator(obj, SwitchablePickup.CollectTrigger, SwitchablePickup.ResetTrigger);
        });
    }

    /// <summary>Puts the hero on the pickup (x 3) and runs a frame.</summary>
    public static void Touch(LevelWorld level, float x = 3)
    {
        level.Hero.Transform.Position = new Vector3(x, 0, 0);
        level.Run(1);
    }

    /// <summary>Takes the hero off the pickup, to the left of it, and runs a frame.</summary>
    public static void StepAway(LevelWorld level, float x = 3)
    {
        level.Hero.Transform.Position = new Vector3(x - 2, 0, 0);
        level.Run(1);
    }

    /// <summary>Kills the hero and runs until he is back at the current checkpoint.</summary>
    public static void DieAndRespawn(LevelWorld level)
    {
        level.Manager.KillPlayer();
        level.RunUntil(() => !level.Hero.IsDead, 40, "the hero respawns");
    }

    public static List<SpriteRenderer> Renderers(Component pickup)
    {
        var renderers = new List<SpriteRenderer>();
        pickup.SceneObject.GetComponentsInChildren(renderers);
        return renderers;
    }

    public static string[] Texts(LevelWorld level)
    {
        var labels = new List<WorldText>();
        level.Scene.FindObjectsOfType(labels);
        return labels.Select(l => l.Text).ToArray();
    }
}
