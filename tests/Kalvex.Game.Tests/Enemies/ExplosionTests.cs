using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Enemies;

public sealed class ExplosionTests : IDisposable
{
    /// <summary>A binary fraction, so lifetimes count down exactly.</summary>
    private const float Frame = .125f;

    private const int Triggers = 12;

    private readonly GameWorld _world = new(Frame);

    public void Dispose() => _world.Dispose();

    /// <summary>A detached explosion: a circle trigger, a disc and the explosion, linear curves by default.</summary>
    internal static SceneObject Template(float maxRadius = 2f, float timeToLive = 1f, float middle = 50f, int resolution = 8)
    {
        var obj = new SceneObject("Explosion") { Layer = Triggers };
        obj.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = maxRadius });
        obj.AddComponent(new GeneratedMesh());
        obj.AddComponent(new Explosion { MaxRadius = maxRadius, TimeToLive = timeToLive, MiddleTimePercentage = middle, MeshResolution = resolution });
        return obj;
    }

    private Explosion Spawn(SceneObject template, Vector2 at = default) =>
        _world.Scene.Spawn(template, new Vector3(at, 0)).GetComponent<Explosion>()!;

    /// <summary>The radius after each frame, until the explosion is gone (-1 then), with the collider checked alongside.</summary>
    private string Radii(Explosion explosion, int frames)
    {
        var collider = explosion.GetComponent<CircleCollider2D>()!;
        var radii = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            _world.Run(1);
            if (explosion.SceneObject.IsDestroyed)
            {
                radii.Add("gone");
                continue;
            }
            Assert.Equal(explosion.Radius, collider.Radius);
            radii.Add(explosion.Radius.ToString("0.##"));
        }
        return string.Join(" ", radii);
    }

    [Theory]
    // A quarter second of growth, half a second held, a quarter second of shrinking: growth never
    // reaches the maximum in whole frames, the held value is the last grown one, and shrinking
    // starts from the maximum.
    [InlineData(50f, "0 1 1 1 1 1 2 1 gone gone")]
    // No growth or shrinking: the radius stays 0 for its life.
    [InlineData(100f, "0 0 0 0 0 0 0 0 gone gone")]
    // Growth for half the life, shrinking for the other half.
    [InlineData(0f, "0 0.5 1 1.5 2 1.5 1 0.5 gone gone")]
    public void GrowsHoldsShrinksAndLivesItsTime(float middle, string radii)
    {
        var explosion = Spawn(Template(middle: middle));
        Assert.Equal(radii, Radii(explosion, 10));
        Assert.Empty(_world.Log);
    }

    [Fact]
    public void WhilePausedItNeitherChangesNorAges()
    {
        using var level = new LevelWorld(checkpoints: 1);
        level.Run(1);
        var explosion = level.Scene.Spawn(Template(timeToLive: 1f, middle: 0f)).GetComponent<Explosion>()!;
        var mesh = explosion.GetComponent<GeneratedMesh>()!;
        level.Run(3);
        var radius = explosion.Radius;
        var rim = mesh.Vertices[1];

        level.Manager.pause();
        level.Run(20);
        Assert.Equal((radius, rim), (explosion.Radius, mesh.Vertices[1]));
        Assert.False(explosion.SceneObject.IsDestroyed);

        level.Manager.pause();
        level.RunUntil(() => explosion.SceneObject.IsDestroyed, 8, "the explosion is removed");
        Assert.NotEqual(radius, explosion.Radius);
    }

    [Fact]
    public void ItStartsTheLevelsSoundSourceWithItsOwnClip()
    {
        using var level = new LevelWorld(checkpoints: 1);
        var source = level.Manager.SceneObject.AddComponent<Kalvex.Platform.Audio.AudioSource>();
        source.Clip = new Kalvex.Platform.Audio.AudioClip("boom", new float[22050], 22050);
        level.Manager.SFXAudioSource = source;
        level.Run(1);
        Assert.False(source.IsPlaying);

        level.Scene.Spawn(Template());
        level.Run(2);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void SevenTrianglesStepFiftyOneDegreesAndLeaveAThreeDegreeGap()
    {
        var explosion = Spawn(Template(middle: 0f, resolution: 7));
        _world.Run(3);
        var mesh = explosion.GetComponent<GeneratedMesh>()!;
        var r = explosion.Radius;

        Assert.Equal(9, mesh.Vertices.Count);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6, 0, 6, 7, 0, 7, 8], mesh.Triangles);
        AssertNear(Explosion.convertAngleToVector(51f) * r, mesh.Vertices[1]);
        // The last rim point, 8 x 51 = 408 degrees, stops 3 degrees short of the first.
        AssertNear(Explosion.convertAngleToVector(48f) * r, mesh.Vertices[8]);
    }

    [Fact]
    public void ResolutionZeroDrawsNothingWhileTheAreaStillGrows()
    {
        var explosion = Spawn(Template(middle: 0f, resolution: 0));
        _world.Run(3);
        var mesh = explosion.GetComponent<GeneratedMesh>()!;

        Assert.Equal(2, mesh.Vertices.Count);
        Assert.Empty(mesh.Triangles);
        Assert.Equal(1f, explosion.GetComponent<CircleCollider2D>()!.Radius);
        Assert.Empty(_world.Log);
    }

    [Fact]
    public void AnglesPointUpAtZeroAndRightAtNinety()
    {
        AssertNear(Vector3.UnitY, Explosion.convertAngleToVector(0f));
        AssertNear(Vector3.UnitX, Explosion.convertAngleToVector(90f));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(0f, actual.Z);
    }
}
