using System.Numerics;
using Kalvex.Game.Mechanisms;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Enemies;

/// <summary>
/// An enemy's visible cone of sight. Each frame it looks for one target in reach, inside the opening
/// angle on its side and with nothing in between, and reports what changed through its events. Late
/// in the frame it redraws itself as a fan of triangles whose outline stops at the walls, with extra
/// rays that find the corners of what blocks it. Hiding fades it out and stops it looking.
/// </summary>
public sealed class FieldOfView : Component, IReveal_Hide, IDissolveEnd
{
    public enum Side
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>Something is seen, and nothing was the frame before.</summary>
    public event Action<FieldOfView, Collider2D[]>? FoundTargets;

    /// <summary>Never raised by the cone itself: an unchanged sight raises nothing.</summary>
#pragma warning disable CS0067 // subscribed to by the robot, raised by nobody
    public event Action<FieldOfView, Collider2D[]>? OnTargets;
#pragma warning restore CS0067

    /// <summary>Something is seen in both frames, but not the same.</summary>
    public event Action<FieldOfView, Collider2D[]>? ChangeTargets;

    /// <summary>Nothing is seen, and something was; the array holds what was seen.</summary>
    public event Action<FieldOfView, Collider2D[]>? LostTargets;

    public Side StartSide;

    /// <summary>Full opening angle in degrees.</summary>
    public float viewAngle;

    /// <summary>Reach of the sight and of every ray, in world units.</summary>
    public float Length;

    public LayerMask targetMask;
    public LayerMask ObstacleMasks;

    /// <summary>What was seen this frame (at most one object).</summary>
    public readonly List<SceneObject> visibleTargets = new();

    private readonly List<Collider2D> visibleTargetsColliders = new();
    private readonly List<Collider2D> oldVisibleTargetsColliders = new();

    /// <summary>A jump in hit distance between neighbouring rays larger than this is an obstacle's edge.</summary>
    public float edgeDstThreshold;

    /// <summary>Bisection rays spent on each edge.</summary>
    public int edgeResolveIterations;

    /// <summary>Rays per degree of the opening angle.</summary>
    public float meshResolution;

    private GeneratedMesh? viewMesh;
    private bool disabled;
    private Renderer? renderer;
    private Renderer[] fadeTargets = [];
    private Collider2D? targetInViewRadius;
    private RaycastHit2D hit;
    private float hide_reveal_Time;
    // The cone's normal alpha; the fades run between 0 and this.
    private readonly float materialAlpha = 0.669f;
    private readonly List<Vector3> viewPoints = new();
    // The camera whose view decides whether the fan is worth casting; none draws always.
    private Camera? viewCamera;

    // How far beyond the view a fan is still cast, in world units: more than the camera moves in a frame.
    private const float ViewMargin = 2f;

    private static readonly Color RayColor = new(1f, 0.9f, 0.3f);
    private static readonly Color BlockedRayColor = new(1f, 0.35f, 0.2f);

    /// <summary>The cone's renderer, whose own material gives its look and carries the fades' alpha.</summary>
    public Renderer? Renderer => renderer;

    /// <summary>The direction of <paramref name="angle"/> degrees: 0 points up, 90 right, -90 left.</summary>
    public static Vector3 convertAngleToVector(float angle) => Explosion.convertAngleToVector(angle);

    protected override void OnCreate()
    {
        renderer = GetComponent<Renderer>();
        if (renderer == null) Engine?.Log.Info($"{Name} needs a renderer for its cone");
        fadeTargets = renderer != null ? [renderer] : [];
        hide_reveal_Time = 0.1f;
    }

    protected override void OnStart()
    {
        viewMesh = GetComponent<GeneratedMesh>();
        if (viewMesh == null) Engine?.Log.Info($"{Name} needs a GeneratedMesh to draw its cone");
        viewCamera = SceneObject.Scene?.FindObjectOfType<Camera>();
    }

    protected override void OnUpdate()
    {
        if (disabled) return;
        FindVisibleTargets();
    }

    protected override void OnLateUpdate()
    {
        if (disabled || !WithinView()) return;
        DrawFieldOfView();
    }

    /// <summary>
    /// Whether the cone's reach comes near the camera's view. A fan nobody can see is not cast: its
    /// rays are most of a level's frame with its robots far away. Sight does not depend on it.
    /// </summary>
    private bool WithinView()
    {
        if (viewCamera == null || !viewCamera.IsActiveAndEnabled) return true;
        var view = viewCamera.View.WorldBounds;
        var p = Transform.Position;
        var reach = Length + ViewMargin;
        return view.Overlaps(new Rect(p.X - reach, p.Y - reach, 2f * reach, 2f * reach));
    }

    public bool Hide()
    {
        Fade(reveal: false);
        return true;
    }

    /// <summary>The same as <see cref="Hide"/>: the cone has only its own fade.</summary>
    public bool Hide_Disulve() => Hide();

    public bool Reveal()
    {
        Fade(reveal: true);
        return true;
    }

    /// <summary>The same as <see cref="Reveal"/>.</summary>
    public bool Reveal_Disulve() => Reveal();

    public void DissolveEnded(bool revealed)
    {
        if (revealed)
        {
            Dissolve.SetAlpha(fadeTargets, materialAlpha);
            disabled = false;
            if (renderer != null) renderer.Enabled = true;
            return;
        }
        disabled = true;
        if (renderer != null) renderer.Enabled = false;
        // Hiding forgets the sight without reporting it lost, so the next sighting is found anew.
        visibleTargets.Clear();
        visibleTargetsColliders.Clear();
        oldVisibleTargetsColliders.Clear();
        Dissolve.SetAlpha(fadeTargets, materialAlpha);
    }

    private void Fade(bool reveal)
    {
        StopAllRoutines();
        var engine = Engine;
        // A switched-off cone runs no routines: it takes the end of the fade at once.
        if (engine == null || !IsActiveAndEnabled)
        {
            DissolveEnded(reveal);
            return;
        }
        StartRoutine(Dissolve.Fade(engine, fadeTargets, hide_reveal_Time, reveal, this,
            enableWhileRevealing: false, fullAlpha: materialAlpha, sampleBeforeAdvancing: true));
    }

    private Vector2 Position2D
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private void FindVisibleTargets()
    {
        visibleTargets.Clear();
        visibleTargetsColliders.Clear();
        var physics = Engine!.Physics;
        var position = Position2D;
        targetInViewRadius = physics.OverlapCircle(position, Length, targetMask, 0f, 2f);
        if (targetInViewRadius != null)
        {
            var target = targetInViewRadius.Transform.Position;
            var toTarget = Normalized(target - Transform.Position);
            var dirToTarget = new Vector2(toTarget.X, toTarget.Y);
            // Only the side counts, never the object's own rotation.
            var side = StartSide == Side.Right ? Vector2.UnitX : -Vector2.UnitX;
            if (UnsignedAngle(side, dirToTarget) < viewAngle * 0.5f)
            {
                var distance = Vector2.Distance(position, new Vector2(target.X, target.Y));
                if (!physics.Raycast(position, dirToTarget, distance, ObstacleMasks, out hit))
                {
                    visibleTargets.Add(targetInViewRadius.SceneObject);
                    visibleTargetsColliders.Add(targetInViewRadius);
                }
            }
        }
        ReportChanges();
        oldVisibleTargetsColliders.Clear();
        for (var i = 0; i < visibleTargetsColliders.Count; i++) oldVisibleTargetsColliders.Add(visibleTargetsColliders[i]);
    }

    private void ReportChanges()
    {
        var now = visibleTargetsColliders;
        var before = oldVisibleTargetsColliders;
        if (before.Count == 0)
        {
            if (now.Count > 0) FoundTargets?.Invoke(this, now.ToArray());
        }
        else if (now.Count == 0) LostTargets?.Invoke(this, before.ToArray());
        else if (now.Count != before.Count || HasNewCollider()) ChangeTargets?.Invoke(this, now.ToArray());
    }

    private bool HasNewCollider()
    {
        for (var i = 0; i < visibleTargetsColliders.Count; i++)
            if (!oldVisibleTargetsColliders.Contains(visibleTargetsColliders[i])) return true;
        return false;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>Degrees between two directions, 0 to 180; 0 when either has no length.</summary>
    private static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        var cos = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private void DrawFieldOfView()
    {
        viewPoints.Clear();
        // Halves round to the even neighbour; fewer than one ray draws an empty cone.
        var rays = (int)MathF.Round(viewAngle * meshResolution);
        if (rays >= 1)
        {
            var step = viewAngle / rays;
            var offset = StartSide == Side.Right ? 90f : -90f;
            var yaw = Transform.EulerAngles.Y;
            var old = default(ViewCastInfo);
            for (var i = 0; i <= rays; i++)
            {
                var cast = ViewCast(offset + yaw - viewAngle * 0.5f + step * i);
                if (i > 0 && (old.hit != cast.hit || (old.hit && MathF.Abs(old.dst - cast.dst) > edgeDstThreshold)))
                {
                    var edge = FindEdge(old, cast);
                    if (edge.pointA != Vector3.Zero) viewPoints.Add(edge.pointA);
                    if (edge.pointB != Vector3.Zero) viewPoints.Add(edge.pointB);
                }
                viewPoints.Add(new Vector3(cast.point, 0f));
                old = cast;
            }
        }
        BuildMesh();
    }

    private void BuildMesh()
    {
        if (viewMesh == null) return;
        viewMesh.Clear();
        var count = viewPoints.Count;
        if (count == 0) return;
        var toLocal = Transform.WorldToLocal;
        viewMesh.Vertices.Add(Vector3.Zero);
        for (var k = 0; k < count; k++) viewMesh.Vertices.Add(Vector3.Transform(viewPoints[k], toLocal));
        for (var k = 0; k < count - 1; k++)
        {
            viewMesh.Triangles.Add(0);
            viewMesh.Triangles.Add(k + 1);
            viewMesh.Triangles.Add(k + 2);
        }
    }

    /// <summary>Bisects between two rays on either side of an edge; a side no ray landed on stays the zero vector.</summary>
    private EdgeInfo FindEdge(ViewCastInfo min, ViewCastInfo max)
    {
        var minAngle = min.angle;
        var maxAngle = max.angle;
        var minPoint = Vector3.Zero;
        var maxPoint = Vector3.Zero;
        for (var i = 0; i < edgeResolveIterations; i++)
        {
            var angle = (minAngle + maxAngle) / 2f;
            var cast = ViewCast(angle);
            if (cast.hit == min.hit && !(MathF.Abs(min.dst - cast.dst) > edgeDstThreshold))
            {
                minAngle = angle;
                minPoint = new Vector3(cast.point, 0f);
            }
            else
            {
                maxAngle = angle;
                maxPoint = new Vector3(cast.point, 0f);
            }
        }
        return new EdgeInfo(minPoint, maxPoint);
    }

    private ViewCastInfo ViewCast(float globalAngle)
    {
        var d = convertAngleToVector(globalAngle);
        var direction = new Vector2(d.X, d.Y);
        var origin = Position2D;
        var engine = Engine!;
        var info = engine.Physics.Raycast(origin, direction, Length, ObstacleMasks, out hit)
            ? new ViewCastInfo(true, hit.Point, hit.Distance, globalAngle)
            : new ViewCastInfo(false, origin + direction * Length, Length, globalAngle);
        if (engine.DebugDraw.Enabled) engine.DebugDraw.Line(origin, info.point, info.hit ? BlockedRayColor : RayColor);
        return info;
    }

    /// <summary>One ray of the cone: whether it met an obstacle, where it ended, how long it was, its global angle.</summary>
    public readonly record struct ViewCastInfo(bool hit, Vector2 point, float dst, float angle);

    /// <summary>World points either side of an obstacle's edge; the zero vector where none was found.</summary>
    public readonly record struct EdgeInfo(Vector3 pointA, Vector3 pointB);
}
