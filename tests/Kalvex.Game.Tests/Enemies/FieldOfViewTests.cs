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
}
