using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Presentation;

/// <summary>
/// A spawned text (the "+10" of a star) that rises by <see cref="speed"/> each frame and is removed
/// once it has lived <see cref="lifeTime"/>. It holds still while the level is paused or has no
/// hero; outside a level it simply runs.
/// </summary>
public sealed class FloatingTextV2 : Component
{
    public float lifeTime;
    /// <summary>World units a frame.</summary>
    public float speed;
    public float timePassed;

    /// <summary>Spawns a copy of the text template <paramref name="template"/> at a place, showing <paramref name="text"/>; nothing without a template.</summary>
    public static void Show(WorldText? template, Scene? scene, Vector3 position, Quaternion rotation, string text)
    {
        if (template == null || scene == null) return;
        var label = scene.Spawn(template.SceneObject, position, rotation).GetComponent<WorldText>();
        if (label != null) label.Text = text;
    }

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn || LevelManager.Instance is { Player: null }) return;
        Transform.Position += new Vector3(0, speed, 0);
        if (timePassed < lifeTime) timePassed += Engine!.Time.DeltaTime;
        else SceneObject.Scene?.Destroy(SceneObject);
    }
}
