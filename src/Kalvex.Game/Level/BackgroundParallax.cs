using System.Numerics;
using Kalvex.Platform;

namespace Kalvex.Game.Level;

/// <summary>
/// Moves background layers against the camera's motion, each further layer a little more than
/// the one before, to give depth. Lives on the camera's object and reads the camera's motion
/// from that object's position.
/// </summary>
public sealed class BackgroundParallax : Component
{
    /// <summary>Background layers, nearest first.</summary>
    public Transform[] Backgrounds = Array.Empty<Transform>();

    /// <summary>How strongly the layers move against the camera.</summary>
    public float ParallaxScale;

    /// <summary>Extra movement per layer index.</summary>
    public float ParalllaxReductionFactor;

    /// <summary>Easing rate of the layers per second.</summary>
    public float Smoothing;

    /// <summary>Also move the layers vertically.</summary>
    public bool EnableYParallax;

    private Vector3 _lastPostion;

    protected override void OnStart()
    {
        foreach (var layer in Backgrounds)
        {
            if (layer != null) continue;
            Engine?.Log.Info("please assign every BackgroundParallax Backgrounds entry");
            break;
        }
        _lastPostion = Transform.Position;
    }

    // No pause check: the camera stands still while paused, so the layers have nothing to follow.
    protected override void OnUpdate()
    {
        var camera = Transform.Position;
        var dx = ParallaxScale * (_lastPostion.X - camera.X);
        var dy = ParallaxScale * (_lastPostion.Y - camera.Y);
        var ease = Math.Clamp(Smoothing * Engine!.Time.DeltaTime, 0f, 1f);

        for (var i = 0; i < Backgrounds.Length; i++)
        {
            var layer = Backgrounds[i];
            if (layer == null) continue;
            var factor = i * ParalllaxReductionFactor + 1;
            var position = layer.Position;
            var target = new Vector3(
                position.X + dx * factor,
                EnableYParallax ? position.Y + dy * factor : position.Y,
                position.Z);
            layer.Position = Vector3.Lerp(position, target, ease);
        }

        _lastPostion = camera;
    }
}
