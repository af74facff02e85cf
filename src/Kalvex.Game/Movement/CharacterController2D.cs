using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Movement;

/// <summary>
/// Moves a body made of axis-aligned boxes through solid geometry by ray casts, late in each frame:
/// gravity, slopes, one-way platforms, carrying by moving platforms, pushing out of walls and
/// parameter volumes.
/// </summary>
public sealed class CharacterController2D : Component
{
    public const float SkinWidth = .2f;
    public const int TotalHorizontalRays = 8;
    public const int TotalVerticalRays = 4;
    public static readonly float SlopeLimitTangant = MathF.Tan(75f * MathF.PI / 180f);

    // Casting stops once an obstacle is closer than the skin plus this margin.
    private const float StopCastingDistance = SkinWidth + .0001f;

    public LayerMask PlatformMask;
    public ControllerParameters2D DefaultParameters = new();

    private Vector2 _velocity;
    private Transform _transform = null!;
    private Vector3 _localScale;
    private BoxCollider2D[] _boxColliders = Array.Empty<BoxCollider2D>();
    private ControllerParameters2D? _overrideParameters;
    private float _jumpIn;
    private SceneObject? _lastStandingOn;
    private Vector3 _activeGloabalPlatfromPoint;
    private Vector3 _activeLocalPlatfromPoint;
    private float[] _verticalDistanceBetweenRays = Array.Empty<float>();
    private float[] _horizontalDistanceBetweenRays = Array.Empty<float>();
    private Vector3 _raycastTopLeft;
    private Vector3 _raycastBottomRight;
    private Vector3 _raycastBottomLeft;
    private Vector2[] _working = Array.Empty<Vector2>();

    public bool EnableStuckInsideAnObjectEvent;
    public bool CastRightAndLeftWhileStoping;

    /// <summary>Raised when a ray hits a collider whose shape contains the body's position.</summary>
    public event Action? StuckInsideAnObject;

    /// <summary>Extra vertical acceleration added to gravity while falling.</summary>
    public float AddedGravityValueWhileLanding;

    public ControllerState2D State { get; private set; } = new();
    public bool HandleCollisions { get; set; }
    public SceneObject?[] StandingsOn { get; private set; } = Array.Empty<SceneObject?>();
    public SceneObject? StandingOn { get; private set; }
    public Vector3 PlatformVelocity { get; private set; }
    public bool Disable { get; set; }

    /// <summary>Set by enemy logic on its own controller; read by jump platforms.</summary>
    public bool Parallelized { get; set; }

    public Vector2 Velocity => _velocity;
    public ControllerParameters2D Parameters => _overrideParameters ?? DefaultParameters;

    public bool CanJump => Parameters.JumpRestrictions == ControllerParameters2D.JumpBehavior.CanJumpAnywhere
        ? _jumpIn <= 0
        : State.IsGrounded;

    protected override void OnCreate()
    {
        HandleCollisions = true;
        State = new ControllerState2D();
        _transform = Transform;
        _localScale = _transform.LocalScale;

        var boxes = new List<BoxCollider2D>();
        SceneObject.GetComponentsInChildren(boxes);
        _boxColliders = boxes.ToArray();
        if (_boxColliders.Length == 0) Engine?.Log.Warning($"{SceneObject.Name}: CharacterController2D needs a BoxCollider2D");
        StandingsOn = new SceneObject?[_boxColliders.Length];
        _working = new Vector2[_boxColliders.Length];
        _verticalDistanceBetweenRays = new float[_boxColliders.Length];
        _horizontalDistanceBetweenRays = new float[_boxColliders.Length];
        for (var i = 0; i < _boxColliders.Length; i++)
        {
            var size = _boxColliders[i].Size;
            var width = size.X * MathF.Abs(_transform.LocalScale.X) - 2 * SkinWidth;
            _horizontalDistanceBetweenRays[i] = width / (TotalVerticalRays - 1);
            var height = size.Y * MathF.Abs(_transform.LocalScale.Y) - 2 * SkinWidth;
            _verticalDistanceBetweenRays[i] = height / (TotalHorizontalRays - 1);
        }
    }

    public void AddForce(Vector2 force) => _velocity += force;
    public void SetForce(Vector2 force) => _velocity = force;
    public void SetHorizontalForce(float x) => _velocity.X = x;
    public void SetVerticalForce(float y) => _velocity.Y = y;

    public void Jump()
    {
        var parameters = Parameters;
        switch (parameters.JumpRestrictions)
        {
            case ControllerParameters2D.JumpBehavior.CanJumpOnGround:
                if (StandingOn != null && _velocity.Y <= parameters.JumpMagnitude) AddForce(new Vector2(0, parameters.JumpMagnitude));
                break;
            case ControllerParameters2D.JumpBehavior.CanJumpAnywhere:
                AddForce(new Vector2(0, parameters.JumpMagnitude));
                break;
        }
        _jumpIn = parameters.JumpFrequency;
    }

    /// <summary>Held-jump form: on ground-jump controllers it sets the rising speed to the jump magnitude.</summary>
    public void Jump(float jumpMagnitude)
    {
        if (Parameters.JumpRestrictions == ControllerParameters2D.JumpBehavior.CanJumpOnGround)
            SetVerticalForce(Parameters.JumpMagnitude);
    }

    public void ResetStandingOn()
    {
        StandingOn = null;
        StandingsOn = new SceneObject?[_boxColliders.Length];
    }

    protected override void OnLateUpdate()
    {
        if (Disable || LevelPause.IsOn) return;
        var deltaTime = Engine!.Time.DeltaTime;
        _jumpIn -= deltaTime;
        var extra = _velocity.Y < 0 ? AddedGravityValueWhileLanding : 0f;
        _velocity.Y += (Parameters.Gravity + extra) * deltaTime;

        var rememberedX = _transform.Position.X;
        Move(_velocity * deltaTime);
        if (CastRightAndLeftWhileStoping && _velocity.X == 0) ProbeSides(rememberedX);
    }

    private void Move(Vector2 deltaMovement)
    {
        if (_boxColliders.Length == 0) return;
        var wasGrounded = State.IsCollidingBelow;
        State.Reset();
        Array.Clear(StandingsOn);

        if (HandleCollisions)
        {
            var platformFound = false;
            for (var i = 0; i < _boxColliders.Length; i++)
            {
                ref var working = ref _working[i];
                working = deltaMovement;
                if (!platformFound) CarryWithPlatform();
                CalculateRayOrigins(_boxColliders[i]);
                if (deltaMovement.Y < 0 && wasGrounded) HandleVerticalSlope(ref working);
                if (MathF.Abs(deltaMovement.X) > .001f) MoveHorizontally(ref working, _verticalDistanceBetweenRays[i]);
                MoveVertically(ref working, _horizontalDistanceBetweenRays[i]);
                CorrectHorizontalPlacement(_boxColliders[i], ref working, isRight: true, _verticalDistanceBetweenRays[i]);
                CorrectHorizontalPlacement(_boxColliders[i], ref working, isRight: false, _verticalDistanceBetweenRays[i]);
                StandingsOn[i] = StandingOn;
                platformFound |= StandingOn != null;
            }

            StandingOn = null;
            for (var i = StandingsOn.Length - 1; i >= 0; i--)
                if (StandingsOn[i] != null) { StandingOn = StandingsOn[i]; break; }

            var requested = deltaMovement;
            deltaMovement = _working[0];
            for (var i = 1; i < _working.Length; i++)
            {
                deltaMovement.X = MostRestrictive(requested.X, deltaMovement.X, _working[i].X);
                deltaMovement.Y = MostRestrictive(requested.Y, deltaMovement.Y, _working[i].Y);
            }
        }

        _transform.Translate(new Vector3(deltaMovement, 0));

        var deltaTime = Engine!.Time.DeltaTime;
        if (deltaTime > 0) _velocity = deltaMovement / deltaTime;
        var max = Parameters.MaxVelocity;
        _velocity.X = MathF.Min(_velocity.X, max.X);
        _velocity.Y = MathF.Min(_velocity.Y, max.Y);
        if (State.IsMovingUpSlope) _velocity.Y = 0;

        TellPlatforms();
    }

    /// <summary>
    /// Of two boxes' moves along one axis, the one that lets the body go least far the way it was
    /// asked to go, so a wall or ceiling that stops any box stops the body; without a requested
    /// move the larger push wins.
    /// </summary>
    private static float MostRestrictive(float requested, float a, float b)
    {
        if (requested > 0) return MathF.Min(a, b);
        if (requested < 0) return MathF.Max(a, b);
        return MathF.Abs(b) > MathF.Abs(a) ? b : a;
    }

    private void TellPlatforms()
    {
        if (StandingOn != null)
        {
            _activeGloabalPlatfromPoint = _transform.Position;
            _activeLocalPlatfromPoint = StandingOn.Transform.InverseTransformPoint(_transform.Position);
            if (StandingOn != _lastStandingOn)
            {
                _lastStandingOn?.SendMessage("ControllerExit2D", this);
                StandingOn.SendMessage("ControllerEnter2D", this);
                _lastStandingOn = StandingOn;
            }
            else
            {
                StandingOn.SendMessage("ControllerStay2D", this);
            }
        }
        else if (_lastStandingOn != null)
        {
            _lastStandingOn.SendMessage("ControllerExit2D", this);
            _lastStandingOn = null;
        }
    }

    private void CarryWithPlatform()
    {
        if (StandingOn != null && !StandingOn.IsDestroyed)
        {
            var newGlobalPlatformPoint = StandingOn.Transform.TransformPoint(_activeLocalPlatfromPoint);
            var shift = newGlobalPlatformPoint - _activeGloabalPlatfromPoint;
            if (shift != Vector3.Zero) _transform.Translate(shift);
            var deltaTime = Engine!.Time.DeltaTime;
            // A frame without time has no speed to report.
            PlatformVelocity = deltaTime > 0 ? shift / deltaTime : Vector3.Zero;
        }
        else
        {
            PlatformVelocity = Vector3.Zero;
        }
        StandingOn = null;
    }

    private void CalculateRayOrigins(BoxCollider2D box)
    {
        var half = new Vector2(box.Size.X * MathF.Abs(_localScale.X), box.Size.Y * MathF.Abs(_localScale.Y)) / 2;
        var centre = new Vector2(box.Offset.X * _localScale.X, box.Offset.Y * _localScale.Y);
        var p = _transform.Position;
        _raycastTopLeft = p + new Vector3(centre.X - half.X + SkinWidth, centre.Y + half.Y - SkinWidth, 0);
        _raycastBottomRight = p + new Vector3(centre.X + half.X - SkinWidth, centre.Y - half.Y + SkinWidth, 0);
        _raycastBottomLeft = p + new Vector3(centre.X - half.X + SkinWidth, centre.Y - half.Y + SkinWidth, 0);
    }

    private void ProbeSides(float rememberedX)
    {
        var kept = Vector2.Zero;
        var found = false;
        for (var i = 0; i < _boxColliders.Length; i++)
        {
            var result = ProbeBox(i);
            if (result == Vector2.Zero || (found && MathF.Abs(result.X) <= MathF.Abs(kept.X))) continue;
            kept = result;
            found = true;
        }
        if (!found) return;
        var position = _transform.Position;
        _transform.Position = new Vector3(rememberedX + kept.X, position.Y, position.Z);
    }

    private Vector2 ProbeBox(int box)
    {
        CalculateRayOrigins(_boxColliders[box]);
        var left = new Vector2(-.1f, 0);
        var right = new Vector2(.1f, 0);
        MoveHorizontally(ref left, _verticalDistanceBetweenRays[box]);
        MoveHorizontally(ref right, _verticalDistanceBetweenRays[box]);
        // Only a wall shortens a probe; a climbable slope lifts it but leaves its reach.
        if (left.X != -.1f) return left;
        if (right.X != .1f) return right;
        return Vector2.Zero;
    }

    private void MoveHorizontally(ref Vector2 deltaMovement, float spacing)
    {
        var isGoingRight = deltaMovement.X > 0;
        var rayDistance = MathF.Abs(deltaMovement.X) + SkinWidth;
        var rayDirection = isGoingRight ? Vector2.UnitX : -Vector2.UnitX;
        var rayOrigin = isGoingRight ? _raycastBottomRight : _raycastBottomLeft;

        for (var i = 0; i < TotalHorizontalRays; i++)
        {
            var rayVector = new Vector2(rayOrigin.X, rayOrigin.Y + i * spacing);
            if (!Cast(rayVector, rayDirection, rayDistance, out var hit)) continue;
            if (IsOneWay(hit.Collider!)) continue;
            TestStuck(hit.Collider!);

            if (i == 0 && HandleHorizontalSlope(ref deltaMovement, AngleFromUp(hit.Normal), hit.Distance)) break;

            deltaMovement.X = hit.Point.X - rayVector.X;
            rayDistance = MathF.Abs(deltaMovement.X);
            if (isGoingRight)
            {
                deltaMovement.X -= SkinWidth;
                State.IsCollidingRight = true;
            }
            else
            {
                deltaMovement.X += SkinWidth;
                State.IsCollidingLeft = true;
            }

            if (rayDistance < StopCastingDistance) break;
        }
    }

    /// <summary>
    /// The bottom ray met a slope <paramref name="hitDistance"/> ahead of its origin; answers
    /// whether the horizontal move ends here. A climbable slope keeps the whole step and lifts the
    /// body onto the slope where the step takes it.
    /// </summary>
    private bool HandleHorizontalSlope(ref Vector2 deltaMovement, float angle, float hitDistance)
    {
        if (MathF.Round(angle, MidpointRounding.ToEven) == 90) return false;
        if (angle > Parameters.SlopeLimit)
        {
            deltaMovement.X = 0;
            return true;
        }
        if (deltaMovement.Y > .07f) return true;

        // The ray runs a skin above the feet and starts over the front downward ray, so after the
        // step the slope under that ray stands this high above the feet. Taking the skin off the
        // step instead would turn a step shorter than the skin into a step backwards.
        var rise = SkinWidth + MathF.Tan(angle * MathF.PI / 180f) * (MathF.Abs(deltaMovement.X) - hitDistance);
        if (rise <= 0) return true;
        deltaMovement.Y = rise;
        State.IsMovingUpSlope = true;
        State.IsCollidingBelow = true;
        return true;
    }

    private void MoveVertically(ref Vector2 deltaMovement, float spacing)
    {
        if (deltaMovement.Y > 0) MoveUp(ref deltaMovement, spacing);
        else MoveDown(ref deltaMovement, spacing);
    }

    private void MoveUp(ref Vector2 deltaMovement, float spacing)
    {
        var rayDistance = deltaMovement.Y + SkinWidth;
        var rayOrigin = _raycastTopLeft;
        rayOrigin.X += deltaMovement.X;

        for (var i = 0; i < TotalVerticalRays; i++)
        {
            var rayVector = new Vector2(rayOrigin.X + i * spacing, rayOrigin.Y);
            if (!Cast(rayVector, Vector2.UnitY, rayDistance, out var hit)) continue;
            if (IsOneWay(hit.Collider!)) continue;
            TestStuck(hit.Collider!);

            deltaMovement.Y = hit.Point.Y - rayVector.Y;
            rayDistance = MathF.Abs(deltaMovement.Y);
            deltaMovement.Y -= SkinWidth;
            State.IsCollidingAbove = true;
            if (rayDistance < StopCastingDistance) break;
        }
    }

    /// <summary>
    /// Lands the body on the highest ground under its box, which lifts it up a slope it walks on.
    /// Ground steeper than the slope limit that would lift the body is not climbed: the body then
    /// keeps its place sideways, whichever way it walks.
    /// </summary>
    private void MoveDown(ref Vector2 deltaMovement, float spacing)
    {
        if (CastDown(ref deltaMovement, spacing)) return;
        deltaMovement.X = 0;
        CastDown(ref deltaMovement, spacing);
    }

    /// <summary>
    /// Casts the downward rays and applies the highest ground found; answers false, changing
    /// nothing, when a sideways step would lift the body onto ground steeper than the limit.
    /// </summary>
    private bool CastDown(ref Vector2 deltaMovement, float spacing)
    {
        var rayDistance = MathF.Abs(deltaMovement.Y) + SkinWidth;
        var rayOrigin = _raycastBottomLeft;
        rayOrigin.X += deltaMovement.X;
        var landing = 0f;
        Collider2D? ground = null;
        var refusedSteep = false;

        // The front ray goes first: walking up a slope it meets the highest ground, and ground at or
        // above the feet there ends the casting; behind it the later rays look for higher ground.
        var goingRight = deltaMovement.X > 0;
        for (var n = 0; n < TotalVerticalRays; n++)
        {
            var i = goingRight ? TotalVerticalRays - 1 - n : n;
            var rayVector = new Vector2(rayOrigin.X + i * spacing, rayOrigin.Y);
            if (!Cast(rayVector, -Vector2.UnitY, rayDistance, out var hit)) continue;
            TestStuck(hit.Collider!);

            var move = hit.Point.Y - rayVector.Y + SkinWidth;
            if (move > .0001f && deltaMovement.X != 0 && AngleFromUp(hit.Normal) > Parameters.SlopeLimit)
            {
                refusedSteep = true;
                continue;
            }
            if (ground != null && move <= landing) continue;
            landing = move;
            ground = hit.Collider;
            rayDistance = MathF.Abs(move - SkinWidth);
            if (rayDistance < StopCastingDistance) break;
        }

        if (refusedSteep) return false;
        if (ground == null) return true;
        deltaMovement.Y = landing;
        StandingOn = ground.SceneObject;
        State.IsCollidingBelow = true;
        if (landing > .0001f) State.IsMovingUpSlope = true;
        return true;
    }

    /// <summary>Pushes the body out of a wall that overlaps its box on one side.</summary>
    private void CorrectHorizontalPlacement(BoxCollider2D box, ref Vector2 deltaMovement, bool isRight, float spacing)
    {
        var halfWidth = box.Size.X * _localScale.X * .5f;
        var rayDirection = isRight ? Vector2.UnitX : -Vector2.UnitX;
        var originX = isRight ? _raycastBottomRight.X - (halfWidth - SkinWidth) : _raycastBottomLeft.X + (halfWidth - SkinWidth);
        var baseY = _raycastBottomRight.Y;
        var offset = 0f;
        if (NothingInReach(originX + deltaMovement.X, halfWidth, isRight,
                baseY + deltaMovement.Y + spacing, baseY + deltaMovement.Y + (TotalHorizontalRays - 2) * spacing)) return;

        for (var i = 1; i < TotalHorizontalRays - 1; i++)
        {
            var rayVector = new Vector2(originX + deltaMovement.X, baseY + deltaMovement.Y + i * spacing);
            if (!Cast(rayVector, rayDirection, halfWidth, out var hit)) continue;
            if (IsOneWay(hit.Collider!)) continue;
            TestStuck(hit.Collider!);
            // Measured from where this move puts the body, so a box that ends touching a wall is not pushed into it.
            var bodyX = _transform.Position.X + deltaMovement.X;
            offset = isRight ? hit.Point.X - bodyX - halfWidth : halfWidth - (bodyX - hit.Point.X);
        }

        deltaMovement.X += offset;
    }

    /// <summary>Follows a slope downwards so that walking down it does not turn into falling.</summary>
    private void HandleVerticalSlope(ref Vector2 deltaMovement)
    {
        var centerOfBody = (_raycastBottomLeft.X + _raycastBottomRight.X) / 2;
        var slopeDistance = SlopeLimitTangant * (_raycastBottomRight.X - centerOfBody);
        var slopeRayVector = new Vector2(centerOfBody, _raycastBottomLeft.Y);
        if (!Cast(slopeRayVector, -Vector2.UnitY, slopeDistance, out var hit)) return;
        TestStuck(hit.Collider!);

        if (SignOf(hit.Normal.X) != SignOf(deltaMovement.X)) return;
        var angle = AngleFromUp(hit.Normal);
        if (MathF.Abs(angle) < .0001f) return;

        State.IsMovingDownSlope = true;
        State.SlopeAngle = angle;
        deltaMovement.Y = hit.Point.Y - slopeRayVector.Y;
    }

    private static readonly Color RayColor = new(1f, .3f, .3f);
    private static readonly Color HitColor = new(1f, 1f, .2f);

    /// <summary>One ray against the platform mask, shown in the debug overlay while it is open.</summary>
    private bool Cast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit)
    {
        var engine = Engine!;
        var found = engine.Physics.Raycast(origin, direction, distance, PlatformMask, out hit);
        if (engine.DebugDraw.Enabled) engine.DebugDraw.Ray(origin, direction * (found ? hit.Distance : distance), found ? HitColor : RayColor);
        return found;
    }

    /// <summary>
    /// Whether level rays <paramref name="length"/> long from x <paramref name="originX"/>, to the
    /// right or left, at heights from <paramref name="lowY"/> to <paramref name="highY"/>, are sure
    /// to meet nothing: rays of no length meet nothing, and neither do rays where no platform's box
    /// reaches. One query then stands in for the bundle, which a body in the open casts for nothing
    /// every frame. With the debug overlay open they are all cast, so it shows them.
    /// </summary>
    private bool NothingInReach(float originX, float length, bool isRight, float lowY, float highY)
    {
        if (!(length > 0)) return true;
        var engine = Engine!;
        if (engine.DebugDraw.Enabled) return false;
        var minX = isRight ? originX : originX - length;
        var min = new Vector2(minX, MathF.Min(lowY, highY));
        var max = new Vector2(minX + length, MathF.Max(lowY, highY));
        return !engine.Physics.AnyBoundsOverlap(min, max, PlatformMask);
    }

    private void TestStuck(Collider2D hit)
    {
        if (!EnableStuckInsideAnObjectEvent) return;
        var p = _transform.Position;
        if (hit.OverlapPoint(new Vector2(p.X, p.Y))) StuckInsideAnObject?.Invoke();
    }

    private static bool IsOneWay(Collider2D hit) => hit.SceneObject.GetComponentInChildren<AbleToJumpBeneath>() != null;

    private static float SignOf(float value) => value >= 0 ? 1 : -1;

    private static float AngleFromUp(Vector2 normal) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(normal), Vector2.UnitY), -1f, 1f)) * 180f / MathF.PI;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var volume = other.SceneObject.GetComponent<ControllerPhysicsVolume2D>();
        if (volume != null) _overrideParameters = volume.Parameters;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (other.SceneObject.GetComponent<ControllerPhysicsVolume2D>() != null) _overrideParameters = null;
    }
}
