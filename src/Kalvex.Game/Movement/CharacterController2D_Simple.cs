using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Movement;

/// <summary>
/// Lets a body that does not walk sink at a constant speed and stops it on the first ground that
/// a row of rays finds under its box, late in each frame. It rides the ground it stands on, and
/// does nothing at all while its owner has handed the movement to a carrier.
/// </summary>
public sealed class CharacterController2D_Simple : Component
{
    private BoxCollider2D? collider;

    public const float SkinWidth = .2f;
    public const int TotalHorizontalRays = 8;

    public LayerMask PlatformMask;

    /// <summary>Vertical speed in units a second; negative sinks. Zero or more: the body only moves by it, finding no ground.</summary>
    public float Gravity;

    /// <summary>While set the body is moved by whoever carries it; the controller does nothing.</summary>
    public bool controlledByParent;

    public bool EnableStuckInsideAnObjectEvent;

    /// <summary>Raised when the ground a ray finds encloses the body's position.</summary>
    public event Action? StuckInsideAnObject;

    // Where the body stood on its ground at the end of the last step, in the world and in the ground's own space.
    private Vector3 _standingPoint;
    private Vector3 _standingPointOnGround;

    public SceneObject? StandingOn { get; private set; }

    /// <summary>Forgets the ground, for an owner that has just put the body somewhere else.</summary>
    public void ResetStandingOn() => StandingOn = null;

    protected override void OnStart()
    {
        // The solid box is the body; a trigger beside it is a reach area of its owner's.
        var boxes = new List<BoxCollider2D>();
        SceneObject.GetComponents(boxes);
        foreach (var box in boxes)
            if (!box.IsTrigger) { collider = box; break; }
        if (collider == null) Engine?.Log.Warning($"{Name}: CharacterController2D_Simple needs a solid BoxCollider2D");
    }

    protected override void OnLateUpdate()
    {
        if (LevelPause.IsOn) return;
        if (controlledByParent)
        {
            // Carried, the body leaves its ground; riding it again after the release would throw
            // the body by everything the ground did meanwhile.
            StandingOn = null;
            return;
        }
        if (collider == null) return;

        RideGround();
        var fall = Gravity * Engine!.Time.DeltaTime;
        var p = Transform.Position;
        StandingOn = null;
        var move = fall;
        if (fall < 0 && !Land(p, -fall, ref move)) return;
        Transform.Position = p with { Y = p.Y + move };

        if (StandingOn == null) return;
        _standingPoint = Transform.Position;
        _standingPointOnGround = StandingOn.Transform.InverseTransformPoint(_standingPoint);
    }

    /// <summary>Moves the body by what its ground did since the last step.</summary>
    private void RideGround()
    {
        if (StandingOn == null || StandingOn.IsDestroyed) return;
        var shift = StandingOn.Transform.TransformPoint(_standingPointOnGround) - _standingPoint;
        if (shift != Vector3.Zero) Transform.Translate(shift);
    }

    /// <summary>
    /// Casts the rays down from a skin above the bottom of the box, over the skin and the fall; on
    /// the first hit <paramref name="move"/> becomes the move that puts the bottom of the box on it.
    /// Reaching through the skin is what lets a body resting on the ground find it: rays only as
    /// long as the fall miss it, and the body would sink into the ground and be put back by turns.
    /// Answers false when the body is stuck inside the ground: whoever hears of it has put the
    /// body somewhere else, so it is not moved.
    /// </summary>
    private bool Land(Vector3 p, float fall, ref float move)
    {
        var bounds = collider!.Bounds;
        var length = SkinWidth + fall;
        var originY = bounds.Y + SkinWidth;
        var spacing = bounds.Width / (TotalHorizontalRays - 1);
        for (var i = 0; i < TotalHorizontalRays; i++)
        {
            var origin = new Vector2(bounds.X + i * spacing, originY);
            if (!Engine!.Physics.Raycast(origin, -Vector2.UnitY, length, PlatformMask, out var hit)) continue;
            if (EnableStuckInsideAnObjectEvent && hit.Collider!.OverlapPoint(new Vector2(p.X, p.Y)))
            {
                StuckInsideAnObject?.Invoke();
                return false;
            }
            StandingOn = hit.Collider!.SceneObject;
            move = SkinWidth - hit.Distance;
            return true;
        }
        return true;
    }
}
