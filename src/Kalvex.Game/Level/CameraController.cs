using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Level;

/// <summary>
/// Keeps the level's orthographic camera on the hero: it chases only once the hero is further
/// than <see cref="Margin"/> from the view's centre, eases towards him and never shows anything
/// outside <see cref="Bounds"/>. Lives on the object that carries the <see cref="Camera"/>.
/// </summary>
public sealed class CameraController : Component
{
    // Below this the spring step would divide by (almost) zero.
    private const float MinimumSmoothTime = 0.0001f;

    /// <summary>What the camera follows.</summary>
    public Transform? Player;

    /// <summary>Per axis, how far the hero may stray from the view's centre before the camera chases.</summary>
    public Vector2 Margin;

    /// <summary>Per axis, the chase rate per second.</summary>
    public Vector2 Smoothing;

    /// <summary>The area the camera may show.</summary>
    public BoxCollider2D? Bounds;

    private Vector3 _min;
    private Vector3 _max;
    private Camera? _camera;

    /// <summary>Off while the hero is dead; the camera then only keeps itself inside the bounds.</summary>
    public bool IsFollowing { get; set; }

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        if (_camera == null) Engine?.Log.Info($"{Name} needs a Camera for the CameraController");
        if (Player == null) Engine?.Log.Info("please assign the CameraController Player");
        if (Bounds == null)
        {
            Engine?.Log.Info("please assign the CameraController Bounds");
        }
        else
        {
            var box = Bounds.Bounds;
            var z = Bounds.Transform.Position.Z;
            _min = new Vector3(box.Min, z);
            _max = new Vector3(box.Max, z);
        }
        IsFollowing = true;
    }

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn) return;
        var deltaTime = Engine!.Time.DeltaTime;
        var position = Transform.Position;
        var x = position.X;
        var y = position.Y;

        if (IsFollowing && Player != null)
        {
            var hero = Player.Position;
            if (MathF.Abs(x - hero.X) > Margin.X) x = Lerp(x, hero.X, Smoothing.X * deltaTime);
            if (MathF.Abs(y - hero.Y) > Margin.Y) y = Lerp(y, hero.Y, Smoothing.Y * deltaTime);
        }

        if (_camera != null && Bounds != null)
        {
            var halfHeight = _camera.OrthographicSize;
            var screen = _camera.ScreenSize;
            var halfWidth = halfHeight * screen.X / screen.Y;
            x = ClampLowerFirst(x, _min.X + halfWidth, _max.X - halfWidth);
            y = ClampLowerFirst(y, _min.Y + halfHeight, _max.Y - halfHeight);
        }

        Transform.Position = SmoothDampStep(position, new Vector3(x, y, position.Z), deltaTime);
    }

    /// <summary>Interpolates with the factor held to 0..1, so a long frame cannot overshoot.</summary>
    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Clamps with the lower limit tested first, so when the limits cross (bounds narrower than
    /// the view) anything below the lower limit goes there and everything else to the upper one.
    /// </summary>
    private static float ClampLowerFirst(float value, float min, float max)
    {
        if (value < min) return min;
        return value > max ? max : value;
    }

    /// <summary>
    /// One step of a critically damped spring that starts from rest each frame, with the frame
    /// time as its smoothing time. The camera thereby covers the same share of the remaining
    /// distance every frame, whatever the frame rate. From rest the factor (1 + k)·e lies in (0, 1]
    /// for every k ≥ 0, so the step can never pass the target and needs no guard against it.
    /// </summary>
    private static Vector3 SmoothDampStep(Vector3 current, Vector3 target, float deltaTime)
    {
        var smoothTime = MathF.Max(MinimumSmoothTime, deltaTime);
        var omega = 2f / smoothTime;
        var k = omega * deltaTime;
        var e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        var change = current - target;
        return target + (change + omega * change * deltaTime) * e;
    }
}
