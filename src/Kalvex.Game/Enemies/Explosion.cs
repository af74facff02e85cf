using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Enemies;

/// <summary>
/// A flat disc with a circular trigger area of the same radius that grows, holds and shrinks over
/// its lifetime, then removes itself. It hurts nobody; what it reaches looks for it on the collider.
/// </summary>
public sealed class Explosion : Component
{
    /// <summary>Shapes the growth: the radius is the maximum times one minus the curve, read from 1 down to 0.</summary>
    public AnimationCurve StartCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Shapes the shrinking: the radius is the maximum times the curve, read from 1 down to 0.</summary>
    public AnimationCurve EndCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    // The disc, refilled in place every unpaused frame.
    private GeneratedMesh? viewMesh;
    private CircleCollider2D? collider;

    public float MaxRadius;

    /// <summary>The current radius.</summary>
    [NonSerialized] public float Radius;

    /// <summary>Seconds of unpaused time the explosion lives.</summary>
    public float TimeToLive;

    /// <summary>Share of the lifetime, in percent, spent at full size.</summary>
    public float MiddleTimePercentage;

    /// <summary>Triangles of the disc.</summary>
    public int MeshResolution;

    private float timeToLive;
    private float startTime;
    private float middleTime;
    private float endTime;
    private AudioSource? sfxAudioSource;

    protected override void OnCreate()
    {
        Radius = 0f;
        timeToLive = TimeToLive;
        collider = GetComponent<CircleCollider2D>();
        if (collider == null) Engine?.Log.Info($"{Name} needs a CircleCollider2D");
        SetColliderRadius();
        middleTime = TimeToLive * MiddleTimePercentage / 100f;
        startTime = endTime = (TimeToLive - middleTime) * 0.5f;
        viewMesh = GetComponent<GeneratedMesh>();
        if (viewMesh == null) Engine?.Log.Info($"{Name} needs a GeneratedMesh");
    }

    protected override void OnStart()
    {
        sfxAudioSource = LevelManager.Instance?.SFXAudioSource;
        sfxAudioSource?.Play();
    }

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn) return;
        if (timeToLive <= 0f)
        {
            SceneObject.Scene?.Destroy(SceneObject);
            return;
        }
        if (timeToLive > TimeToLive - startTime)
        {
            // Runs from 1 down to 0 over the growth.
            var u = (timeToLive - middleTime - endTime) / (TimeToLive - middleTime - endTime);
            Radius = MaxRadius * (1f - Math.Clamp(StartCurve.Evaluate(u), 0f, 1f));
            SetColliderRadius();
        }
        else if (timeToLive <= endTime)
        {
            Radius = MaxRadius * Math.Clamp(EndCurve.Evaluate(timeToLive / endTime), 0f, 1f);
            SetColliderRadius();
        }
        timeToLive -= Engine!.Time.DeltaTime;
        DrawDisc();
    }

    /// <summary>The direction of <paramref name="angle"/> degrees: 0 points up, 90 right.</summary>
    public static Vector3 convertAngleToVector(float angle)
    {
        var radians = angle * 0.017453292f;
        return new Vector3(MathF.Sin(radians), MathF.Cos(radians), 0f);
    }

    private void SetColliderRadius()
    {
        if (collider == null) return;
        collider.Radius = Radius;
        collider.ShapeChanged();
    }

    /// <summary>
    /// A fan of triangles round the centre. The step angle is a whole number of degrees, so a count
    /// that does not divide 360 leaves a gap; a count of 0 draws nothing.
    /// </summary>
    private void DrawDisc()
    {
        if (viewMesh == null) return;
        var n = MeshResolution;
        var step = (float)(n > 0 ? 360 / n : 0);
        viewMesh.Clear();
        viewMesh.Vertices.Add(Vector3.Zero);
        for (var i = 1; i <= n + 1; i++) viewMesh.Vertices.Add(Vector3.Normalize(convertAngleToVector(step * i)) * Radius);
        for (var k = 0; k < n; k++)
        {
            viewMesh.Triangles.Add(0);
            viewMesh.Triangles.Add(k + 1);
            viewMesh.Triangles.Add(k + 2);
        }
    }
}
