using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Benchmarks;

/// <summary>
/// A frame of level 1 with more walkers and cannons than a level holds: 20 walkers pacing in pens
/// of their own on a floor above the level, each shooting at a stand-in for the hero behind its
/// pen's left wall (the ray sees him through it, the pellet ends on it), and 10 cannons between the
/// pens firing at the next one. The memory columns show allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class EnemyFrameBenchmarks
{
    private const int Walkers = 20;
    private const int Cannons = 10;
    private const float FrameSeconds = 1f / 60f;
    private const float Floor = 40f;
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = ShippedContent.Load("scn_Level_01");
        var library = (Kalvex.Platform.Content.ContentLibrary)_engine.SceneSource!;
        var scene = _engine.Scene;
        var solid = _engine.Project.Layers.NameToLayer("Platforms");
        var player = _engine.Project.Layers.NameToLayer("Player");
        Box(scene, new Vector2(Walkers * 10, Floor - .5f), new Vector2(Walkers * 20 + 4, 1), solid);
        for (var i = 0; i < Walkers; i++)
        {
            // A pen six units wide with the stand-in two units beyond its left wall, and the next pen
            // too far for the walker to see that one's stand-in when it walks right.
            var left = i * 20f;
            Box(scene, new Vector2(left - .5f, Floor + 1.5f), new Vector2(1, 3), solid);
            Box(scene, new Vector2(left + 6.5f, Floor + 1.5f), new Vector2(1, 3), solid);
            Box(scene, new Vector2(left - 2.5f, Floor + .5f), Vector2.One, player);
            scene.Spawn(library.GetTemplate("Walker")!, new Vector3(left + 4, Floor + .375f, 0));
        }
        for (var i = 0; i < Cannons; i++)
            scene.Spawn(library.GetTemplate("Cannon")!, new Vector3(i * 40f + 10f, Floor, 0));
        // Every pool holds what its steady frames take, and the hero has landed.
        for (var i = 0; i < 600; i++) _engine.Frame(FrameSeconds);
    }

    private static void Box(Scene scene, Vector2 centre, Vector2 size, int layer)
    {
        var obj = new SceneObject("Box") { Layer = layer };
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        obj.AddComponent(new BoxCollider2D { Size = size });
        scene.Add(obj);
    }

    [Benchmark(Description = "level 1 frame, 20 walkers and 10 cannons")]
    public void Frame() => _engine.Frame(FrameSeconds);
}
