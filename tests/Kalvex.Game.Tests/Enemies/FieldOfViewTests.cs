using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>What a cone sees and reports, frame by frame, on a bare scene: targets on "Player", walls on "Platforms".</summary>
public sealed class FieldOfViewTests : IDisposable
{
    /// <summary>A binary fraction, so fade times add up exactly.</summary>
    private const float Frame = 1f / 32f;

    private const int TargetLayer = 8;
    private const int WallLayer = 9;

    private readonly GameWorld _world = new(Frame);
    private readonly List<string> _events = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A cone at the origin reaching 10 units, with a mesh and no edge rays; it logs its events in <see cref="_events"/>.</summary>
    private FieldOfView Cone(FieldOfView.Side side = FieldOfView.Side.Right, float angle = 90f, Vector3 at = default, float yaw = 0f)
    {
        var obj = new SceneObject("Cone");
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0, yaw, 0));
        obj.AddComponent(new GeneratedMesh());
        var cone = new FieldOfView
        {
            StartSide = side, viewAngle = angle, Length = 10f, meshResolution = 0.5f,
            targetMask = LayerMask.FromLayer(TargetLayer), ObstacleMasks = LayerMask.FromLayer(WallLayer),
            edgeDstThreshold = 0.5f,
        };
        obj.AddComponent(cone);
        cone.FoundTargets += (sender, seen) => Record("found", sender, seen);
        cone.ChangeTargets += (sender, seen) => Record("change", sender, seen);
        cone.LostTargets += (sender, seen) => Record("lost", sender, seen);
        _world.Scene.Add(obj);
        return cone;
    }

    private void Record(string what, FieldOfView sender, Collider2D[] seen)
    {
        var names = new List<string>();
        foreach (var collider in seen) names.Add(collider.Name);
        _events.Add($"{sender.Name} {what} {string.Join(",", names)}");
    }

    private SceneObject Target(string name, Vector3 at)
    {
        var obj = new SceneObject(name) { Layer = TargetLayer };
        obj.Transform.LocalPosition = at;
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(0.2f, 0.2f) });
        _world.Scene.Add(obj);
        return obj;
    }

    private SceneObject Wall(Vector2 centre, Vector2 size)
    {
        var obj = new SceneObject("Wall") { Layer = WallLayer };
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        obj.AddComponent(new BoxCollider2D { Size = size });
        _world.Scene.Add(obj);
        return obj;
    }

    private static string Seen(FieldOfView cone) => cone.visibleTargets.Count == 0 ? "-" : cone.visibleTargets[0].Name;

    [Theory]
    // A right cone of 90 degrees sees 45 degrees either side of straight right.
    [InlineData(FieldOfView.Side.Right, 90f, 5f, 0f, true)]
    [InlineData(FieldOfView.Side.Right, 90f, 5f, 4.9f, true)]
    [InlineData(FieldOfView.Side.Right, 90f, 5f, -4.9f, true)]
    [InlineData(FieldOfView.Side.Right, 90f, 5f, 5.1f, false)]
    [InlineData(FieldOfView.Side.Right, 90f, -5f, 0f, false)]
    // Exactly half the opening angle away is outside: straight up for a half circle.
    [InlineData(FieldOfView.Side.Right, 180f, 0f, 5f, false)]
    [InlineData(FieldOfView.Side.Right, 180f, 0.1f, 5f, true)]
    [InlineData(FieldOfView.Side.Left, 180f, 0f, 5f, false)]
    [InlineData(FieldOfView.Side.Left, 180f, -0.1f, 5f, true)]
    // The left cone mirrors the right one.
    [InlineData(FieldOfView.Side.Left, 90f, -5f, 0f, true)]
    [InlineData(FieldOfView.Side.Left, 90f, -5f, 4.9f, true)]
    [InlineData(FieldOfView.Side.Left, 90f, -5f, 5.1f, false)]
    [InlineData(FieldOfView.Side.Left, 90f, 5f, 0f, false)]
    // Out of reach.
    [InlineData(FieldOfView.Side.Right, 90f, 10.5f, 0f, false)]
    public void ATargetIsSeenOnlyWithinTheAngleOnItsSide(FieldOfView.Side side, float angle, float x, float y, bool seen)
    {
        var cone = Cone(side, angle);
        Target("Hero", new Vector3(x, y, 0));
        _world.Run(1);
        Assert.Equal(seen ? "Hero" : "-", Seen(cone));
        Assert.Empty(_world.Log);
    }

    [Theory]
    [InlineData(-0.5f, false)]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(2f, true)]
    [InlineData(2.5f, false)]
    public void OnlyTargetsAtADepthFromZeroToTwoAreSeen(float z, bool seen)
    {
        var cone = Cone();
        Target("Hero", new Vector3(5, 0, z));
        _world.Run(1);
        Assert.Equal(seen ? "Hero" : "-", Seen(cone));
    }

    [Theory]
    // A wall across the line of sight hides the target; one beside it does not.
    [InlineData(3f, 0f, false)]
    [InlineData(3f, 3f, true)]
    // A wall behind the target does not matter.
    [InlineData(7f, 0f, true)]
    public void AWallBetweenHidesTheTarget(float wallX, float wallY, bool seen)
    {
        var cone = Cone();
        Target("Hero", new Vector3(5, 0, 0));
        Wall(new Vector2(wallX, wallY), new Vector2(0.5f, 2f));
        _world.Run(1);
        Assert.Equal(seen ? "Hero" : "-", Seen(cone));
    }

    [Fact]
    public void TheObjectsTurnPlaysNoPartInWhatIsSeen()
    {
        var cone = Cone(yaw: 180f);
        Target("Hero", new Vector3(5, 0, 0));
        _world.Run(1);
        Assert.Equal("Hero", Seen(cone));
    }

    [Fact]
    public void OfSeveralCandidatesOnlyOneIsReported()
    {
        var cone = Cone();
        Target("A", new Vector3(4, 0, 0));
        Target("B", new Vector3(5, 1, 0));
        Target("C", new Vector3(6, -1, 0));
        _world.Run(1);
        Assert.Single(cone.visibleTargets);
        Assert.Single(_events);
    }

    [Fact]
    public void EventsReportOnlyChangesOfSight()
    {
        Cone();
        var a = Target("A", new Vector3(5, 0, 0));
        var b = Target("B", new Vector3(-50, 0, 0));
        var steps = new List<string>();
        void Step(string what, Action change)
        {
            change();
            _events.Clear();
            _world.Run(1);
            steps.Add($"{what}: {string.Join("; ", _events)}");
        }

        Step("in view", () => { });
        Step("stays", () => { });
        Step("replaced", () =>
        {
            a.Transform.LocalPosition = new Vector3(-50, 5, 0);
            b.Transform.LocalPosition = new Vector3(5, 0, 0);
        });
        Step("stays", () => { });
        Step("leaves", () => b.Transform.LocalPosition = new Vector3(-50, -5, 0));
        Step("still gone", () => { });
        Step("back", () => a.Transform.LocalPosition = new Vector3(5, 0, 0));

        Assert.Equal([
            "in view: Cone found A",
            "stays: ",
            "replaced: Cone change B",
            "stays: ",
            "leaves: Cone lost B",
            "still gone: ",
            "back: Cone found A",
        ], steps);
    }

    [Fact]
    public void EachEventHandsOutAnArrayOfItsOwn()
    {
        var cone = Cone();
        var a = Target("A", new Vector3(5, 0, 0));
        Collider2D[]? found = null;
        Collider2D[]? lost = null;
        cone.FoundTargets += (_, seen) => found = seen;
        cone.LostTargets += (_, seen) => lost = seen;
        _world.Run(1);
        a.Transform.LocalPosition = new Vector3(-50, 0, 0);
        _world.Run(1);

        Assert.NotNull(found);
        Assert.NotNull(lost);
        Assert.NotSame(found, lost);
        Assert.Equal(["A"], Array.ConvertAll(found!, c => c.Name));
        Assert.Equal(["A"], Array.ConvertAll(lost!, c => c.Name));
    }

    [Fact]
    public void HidingForgetsTheSightSilentlyAndARevealFindsItAgain()
    {
        var cone = Cone();
        Target("Hero", new Vector3(5, 0, 0));
        _world.Run(2);
        _events.Clear();

        cone.Hide();
        _world.RunUntil(() => cone.Renderer is { Enabled: false }, 10, "the cone is hidden");
        _world.Run(3);
        Assert.Empty(cone.visibleTargets);
        Assert.Empty(_events);

        cone.Reveal();
        _world.RunUntil(() => cone.Renderer is { Enabled: true }, 10, "the cone is shown");
        _world.Run(1);
        Assert.Equal(["Cone found Hero"], _events);
    }

    /// <summary>The mesh's rim (every vertex after the centre) in world space.</summary>
    private static List<Vector2> Rim(FieldOfView cone)
    {
        var mesh = cone.GetComponent<GeneratedMesh>()!;
        var rim = new List<Vector2>();
        for (var i = 1; i < mesh.Vertices.Count; i++)
        {
            var p = cone.Transform.TransformPoint(mesh.Vertices[i]);
            rim.Add(new Vector2(p.X, p.Y));
        }
        return rim;
    }

    private static float Degrees(Vector2 from, Vector2 point)
    {
        var d = point - from;
        return MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
    }

    private static void AssertNear(float expected, float actual, float within = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= within, $"expected {expected}, got {actual}");

    [Theory]
    // 90 x 16/90 rounds to 16: 17 rays in equal steps across the opening.
    [InlineData(90f, 16f / 90f, 17)]
    // Halves round to the even neighbour: 2.5 to 2, 7.5 to 8.
    [InlineData(10f, 0.25f, 3)]
    [InlineData(10f, 0.75f, 9)]
    // Less than one ray draws nothing.
    [InlineData(10f, 0.04f, 0)]
    public void TheFanHasOneRayMoreThanTheAngleTimesTheResolutionRounded(float angle, float resolution, int rays)
    {
        var cone = Cone(angle: angle);
        cone.meshResolution = resolution;
        _world.Run(1);

        var mesh = cone.GetComponent<GeneratedMesh>()!;
        var rim = Rim(cone);
        Assert.Equal(rays, rim.Count);
        Assert.Equal(rays == 0 ? 0 : rays + 1, mesh.Vertices.Count);
        Assert.Equal(rays == 0 ? 0 : 3 * (rays - 1), mesh.Triangles.Count);
        for (var k = 0; k < rays; k++)
        {
            // Open air: every ray reaches its full length, from 90 - angle/2 up to 90 + angle/2.
            AssertNear(10f, rim[k].Length());
            AssertNear(90f - angle / 2f + angle / (rays - 1) * k, Degrees(Vector2.Zero, rim[k]));
        }
        for (var k = 0; k < mesh.Triangles.Count / 3; k++)
            Assert.Equal((0, k + 1, k + 2), (mesh.Triangles[3 * k], mesh.Triangles[3 * k + 1], mesh.Triangles[3 * k + 2]));
    }

    [Theory]
    [InlineData(FieldOfView.Side.Right, 0f, 1f)]
    [InlineData(FieldOfView.Side.Left, 0f, -1f)]
    // Turned half round about the vertical axis, each cone is drawn on the other side.
    [InlineData(FieldOfView.Side.Right, 180f, -1f)]
    [InlineData(FieldOfView.Side.Left, 180f, 1f)]
    public void TheFanOpensToItsSideTurnedByTheObjectsYaw(FieldOfView.Side side, float yaw, float towardsX)
    {
        var cone = Cone(side, angle: 60f, at: new Vector3(2, 1, 0), yaw: yaw);
        _world.Run(1);
        foreach (var point in Rim(cone))
        {
            Assert.True((point.X - 2f) * towardsX > 4f, $"{point} is not on the {towardsX} side");
            AssertNear(10f, Vector2.Distance(new Vector2(2, 1), point));
        }
    }

    [Fact]
    public void TheOutlineStopsAtAWall()
    {
        var cone = Cone(angle: 60f);
        Wall(new Vector2(4.25f, 0), new Vector2(0.5f, 20f));
        _world.Run(1);
        var rim = Rim(cone);
        Assert.Equal(31, rim.Count);
        foreach (var point in rim) AssertNear(4f, point.X);
    }

    /// <summary>
    /// A wedge whose lower corner is at (4, 1): rays above the corner stop on its face at x = 4,
    /// rays below it pass under its sloping underside and reach their full length. The cone casts
    /// rays at 60, 70, ... 120 degrees; the corner lies at atan(4 / 1) = 75.96 degrees, between the
    /// ray at 70, which hits, and the one at 80, which misses.
    /// </summary>
    private FieldOfView ConeBesideACorner(int iterations)
    {
        var cone = Cone(angle: 60f);
        cone.meshResolution = 0.1f;
        cone.edgeResolveIterations = iterations;
        var wedge = new SceneObject("Wedge") { Layer = WallLayer };
        wedge.Transform.LocalPosition = new Vector3(4, 1, 0);
        wedge.AddComponent(new PolygonCollider2D { Points = [Vector2.Zero, new Vector2(0, 10), new Vector2(10, 10)] });
        _world.Scene.Add(wedge);
        return cone;
    }

    private static readonly float Corner = MathF.Atan2(4f, 1f) * (180f / MathF.PI);

    [Theory]
    // No edge rays: nothing is added between the two rays.
    [InlineData(0, 7)]
    // One edge ray at 75 degrees hits, so only the point on the face is found; the other stays
    // unfound and is left out.
    [InlineData(1, 8)]
    [InlineData(4, 9)]
    [InlineData(8, 9)]
    public void EdgeRaysCloseInOnTheCornerFromBothSides(int iterations, int rimPoints)
    {
        var cone = ConeBesideACorner(iterations);
        _world.Run(1);
        var rim = Rim(cone);
        Assert.Equal(rimPoints, rim.Count);
        Assert.Equal([60f, 70f], [MathF.Round(Degrees(Vector2.Zero, rim[0])), MathF.Round(Degrees(Vector2.Zero, rim[1]))]);
        Assert.Equal(80f, MathF.Round(Degrees(Vector2.Zero, rim[rimPoints - 5])));
        if (iterations == 0) return;

        // Each edge ray halves the 10 degrees between the neighbours that are still in question.
        var width = 10f / (1 << iterations);
        var onFace = rim[2];
        AssertNear(4f, onFace.X);
        Assert.InRange(Degrees(Vector2.Zero, onFace), Corner - width, Corner);
        if (rimPoints < 9) return;
        var past = rim[3];
        AssertNear(10f, past.Length());
        Assert.InRange(Degrees(Vector2.Zero, past), Corner, Corner + width);
    }

    [Theory]
    // A wall behind the corner: the jump from the face (4.3 away) to the wall (7.1 away) is an
    // edge only when it is larger than the threshold.
    [InlineData(1f, 9)]
    [InlineData(3f, 7)]
    public void ADistanceJumpAboveTheThresholdIsAnEdge(float threshold, int rimPoints)
    {
        var cone = ConeBesideACorner(3);
        cone.edgeDstThreshold = threshold;
        Wall(new Vector2(7.5f, -5f), new Vector2(1f, 14f));
        _world.Run(1);
        var rim = Rim(cone);
        Assert.Equal(rimPoints, rim.Count);
        foreach (var point in rim) Assert.True(point.X < 7.001f, $"{point} lies past the wall");
    }

    [Fact]
    public void TheOverlayGetsEachRayTheConeCasts()
    {
        var cone = ConeBesideACorner(3);
        _world.Engine.DebugDraw.Enabled = true;
        _world.Run(1);
        var lines = _world.Engine.DebugDraw.Lines.ToArray();
        // Seven rays and three edge rays, each from the cone to where it ended.
        Assert.Equal(10, lines.Length);
        Assert.All(lines, line => Assert.Equal(Vector2.Zero, line.From));
        var ends = Array.ConvertAll(lines, line => line.To);
        Assert.All(Rim(cone), point => Assert.Contains(point, ends));
    }

    [Fact]
    public void AConeFarOutsideTheCamerasViewCastsNoFanButStillSeesAndDrawsAgainInView()
    {
        var cameraObject = new SceneObject("Camera");
        var camera = new Camera { OrthographicSize = 5f };
        cameraObject.AddComponent(camera);
        cameraObject.Transform.LocalPosition = new Vector3(40, 0, -10);
        _world.Scene.Add(cameraObject);
        var cone = Cone();
        Target("Hero", new Vector3(3, 0, 0));
        _world.Engine.DebugDraw.Enabled = true;

        // The view (16:9, five units up and down) ends 8.9 units left of x 40; the cone reaches 10 from x 0.
        _world.Run(1);
        Assert.Empty(_world.Engine.DebugDraw.Lines.ToArray());
        Assert.Equal("Hero", Seen(cone));

        // Near enough that its reach, and a margin, touch the view: the fan is cast again.
        cameraObject.Transform.LocalPosition = new Vector3(20, 0, -10);
        _world.Engine.DebugDraw.ClearLines();
        _world.Run(1);
        Assert.NotEmpty(_world.Engine.DebugDraw.Lines.ToArray());
        Assert.NotEmpty(Rim(cone));
    }

    [Fact]
    public void DrawingAndLookingAllocateNothing()
    {
        var cone = ConeBesideACorner(4);
        Cone(FieldOfView.Side.Left);
        Target("Hero", new Vector3(3, 0, 0));
        _world.Engine.DebugDraw.Enabled = true;
        _world.Run(3);
        Assert.Equal("Hero", Seen(cone));
        _world.Engine.DebugDraw.ClearLines();
        Assert.Equal(0, Kalvex.Tests.Allocations.Fewest(() =>
        {
            _world.Run(5);
            _world.Engine.DebugDraw.ClearLines();
        }));
    }

    private static string Look(FieldOfView cone) =>
        $"{cone.Renderer!.Material.MainColor.A:0.###} {(cone.Renderer.Enabled ? "on" : "off")}";

    /// <summary>The look now and after each of the next frames.</summary>
    private List<string> Looks(FieldOfView cone, int frames)
    {
        var looks = new List<string> { Look(cone) };
        for (var i = 0; i < frames; i++)
        {
            _world.Run(1);
            looks.Add(Look(cone));
        }
        return looks;
    }

    [Theory]
    // A tenth of a second in frames of 1/32: four steps from the full 0.669 down, then the end,
    // which switches the cone off and puts the alpha back for the next reveal.
    [InlineData("Hide_Disulve", "0.669 on|0.46 on|0.251 on|0.042 on|0.669 off|0.669 off")]
    // A reveal fades in from 0 while the cone stays off, and switches it on at the end.
    [InlineData("Hide 5 Reveal_Disulve", "0 off|0.209 off|0.418 off|0.627 off|0.669 on|0.669 on")]
    // A hide during a reveal starts over from full alpha and ends hidden.
    [InlineData("Hide 5 Reveal 2 Hide", "0.669 off|0.46 off|0.251 off|0.042 off|0.669 off|0.669 off")]
    // Revealing a shown cone still runs the fade in.
    [InlineData("Reveal", "0 on|0.209 on|0.418 on|0.627 on|0.669 on|0.669 on")]
    public void FadesRunFrameByFrameAndSwitchTheConeAtTheirEnd(string steps, string looks)
    {
        var cone = Cone();
        _world.Run(1);
        foreach (var step in steps.Split(' '))
        {
            if (int.TryParse(step, out var frames)) _world.Run(frames);
            else if (step.StartsWith("Hide")) Assert.True(step == "Hide" ? cone.Hide() : cone.Hide_Disulve());
            else Assert.True(step == "Reveal" ? cone.Reveal() : cone.Reveal_Disulve());
        }
        Assert.Equal(looks, string.Join("|", Looks(cone, 5)));
    }

    [Fact]
    public void AConeHiddenWhileLookingStillSeesUntilItsFadeEnds()
    {
        var cone = Cone();
        Target("Hero", new Vector3(5, 0, 0));
        _world.Run(1);
        cone.Hide();
        _world.Run(3);
        Assert.Equal("Hero", Seen(cone));
        _world.Run(1);
        Assert.Equal("-", Seen(cone));
    }

    [Fact]
    public void ASwitchedOffConeHidesAndRevealsAtOnce()
    {
        var cone = Cone();
        _world.Run(1);
        cone.Enabled = false;
        cone.Hide();
        Assert.Equal("0.669 off", Look(cone));
        cone.Reveal();
        Assert.Equal("0.669 on", Look(cone));
        Assert.Empty(_world.Log);
    }

    [Fact]
    public void WhileTheLevelIsPausedTheFadeHolds()
    {
        using var level = new Kalvex.Game.Tests.Level.LevelWorld(checkpoints: 1);
        var obj = new SceneObject("Cone");
        obj.AddComponent(new GeneratedMesh());
        var cone = new FieldOfView { Length = 5f, viewAngle = 60f, meshResolution = 0.5f };
        obj.AddComponent(cone);
        level.Scene.Add(obj);
        level.Run(1);

        level.Manager.pause();
        cone.Hide();
        level.Run(10);
        Assert.Equal("1 on", Look(cone));

        level.Manager.pause();
        level.RunUntil(() => !cone.Renderer!.Enabled, 3, "the cone is hidden");
    }

    [Fact]
    public void WithoutAMeshItSaysSoOnceAndStillLooksAndFades()
    {
        var obj = new SceneObject("Bare Cone");
        var cone = new FieldOfView { Length = 10f, viewAngle = 90f, meshResolution = 0.5f, targetMask = LayerMask.FromLayer(TargetLayer) };
        obj.AddComponent(cone);
        _world.Scene.Add(obj);
        Target("Hero", new Vector3(-5, 0, 0));
        _world.Run(3);
        Assert.Equal("Hero", Seen(cone));
        cone.Hide();
        _world.Run(5);
        Assert.Equal("-", Seen(cone));
        Assert.Equal(["Bare Cone needs a renderer for its cone", "Bare Cone needs a GeneratedMesh to draw its cone"], _world.Log);
    }
}
