using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;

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

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn || LevelManager.Instance is { Player: null }) return;
        Transform.Position += new Vector3(0, speed, 0);
        if (timePassed < lifeTime) timePassed += Engine!.Time.DeltaTime;
        else SceneObject.Scene?.Destroy(SceneObject);
    }
}
