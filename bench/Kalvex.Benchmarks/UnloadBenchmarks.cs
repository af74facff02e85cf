using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Benchmarks;

/// <summary>
/// Cost per object of taking objects out of a running scene: unloading a whole scene of 1,000 or
/// 10,000 objects, and destroying 10,000 objects one per frame. Every object carries a sprite
/// renderer, a box collider, an animator and a plain component with frame work, so every
/// registry an object joins is left. Times are per object (the operations column).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class UnloadBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    private Engine _engine = null!;
    private readonly List<SceneObject> _objects = new();

    [IterationSetup(Targets = [nameof(Unload1000)])]
    public void Fill1000() => Fill(1_000);

    [IterationSetup(Targets = [nameof(Unload10000), nameof(DestroyOnePerFrame10000)])]
    public void Fill10000() => Fill(10_000);

    [Benchmark(Description = "unload a scene of 1,000 objects", OperationsPerInvoke = 1_000)]
    public void Unload1000() => _engine.NewScene("Empty");

    [Benchmark(Description = "unload a scene of 10,000 objects", OperationsPerInvoke = 10_000)]
    public void Unload10000() => _engine.NewScene("Empty");

    /// <summary>Includes each frame's work on the objects still alive (5,000 on average).</summary>
    [Benchmark(Description = "destroy 10,000 objects, one per frame", OperationsPerInvoke = 10_000)]
    public void DestroyOnePerFrame10000()
    {
        // Newest first: the object a search from the start of a list finds last.
        for (var i = _objects.Count - 1; i >= 0; i--)
        {
            _engine.Scene.Destroy(_objects[i]);
            _engine.Frame(FrameSeconds);
        }
    }

    private void Fill(int count)
    {
        _engine = new Engine();
        _objects.Clear();
        var scene = _engine.Scene;
        for (var i = 0; i < count; i++)
        {
            var obj = scene.CreateObject("Object " + i);
            obj.Transform.Position = new Vector3(i % 100 * 2, i / 100 * 2, 0);
            obj.AddComponent<SpriteRenderer>();
            obj.AddComponent<BoxCollider2D>();
            obj.AddComponent<Animator>();
            obj.AddComponent<Ticker>();
            _objects.Add(obj);
        }
        _engine.Frame(FrameSeconds);
    }
}

/// <summary>A plain game component that does a little work every frame.</summary>
public sealed class Ticker : Component
{
    public int Ticks;

    protected override void OnUpdate() => Ticks++;
}
