using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Benchmarks;

/// <summary>
/// Cost per object of taking objects out of a running scene: unloading a whole scene of 1,000 or
/// 10,000 objects, destroying 10,000 objects one per frame, and replacing one object a frame in a
/// scene that keeps 10,000. Every object carries a sprite renderer, a box collider, an animator
/// and a plain component with frame work, so it leaves every registry an object joins. Times are
/// per object (per frame for the frame rows).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class UnloadBenchmarks
{
    private const float FrameSeconds = 1f / 60f;
    private const int Replaced = 1_000;
    private Engine _engine = null!;
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _spares = new();

    [IterationSetup(Targets = [nameof(Unload1000)])]
    public void Fill1000() => Fill(1_000);

    [IterationSetup(Targets = [nameof(Unload10000), nameof(DestroyOnePerFrame10000)])]
    public void Fill10000() => Fill(10_000);

    [IterationSetup(Targets = [nameof(Unload10000WithoutColliders)])]
    public void Fill10000WithoutColliders() => Fill(10_000, colliders: false);

    [Benchmark(Description = "unload a scene of 1,000 objects", OperationsPerInvoke = 1_000)]
    public void Unload1000() => _engine.NewScene("Empty");

    [Benchmark(Description = "unload a scene of 10,000 objects", OperationsPerInvoke = 10_000)]
    public void Unload10000() => _engine.NewScene("Empty");

    /// <summary>The same without the physics world's share, which is kept apart from the other registries.</summary>
    [Benchmark(Description = "unload a scene of 10,000 objects without colliders", OperationsPerInvoke = 10_000)]
    public void Unload10000WithoutColliders() => _engine.NewScene("Empty");

    /// <summary>Includes each frame's work on the objects still alive, which falls from 10,000 to none.</summary>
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

    [IterationSetup(Targets = [nameof(ReplaceOnePerFrame)])]
    public void FillWithSpares()
    {
        Fill(10_000);
        _spares.Clear();
        for (var i = 0; i < Replaced; i++) _spares.Add(Build(i, colliders: true));
    }

    /// <summary>Less the row below, this is the cost of one object leaving and one joining.</summary>
    [Benchmark(Description = "a frame of 10,000 objects, one replaced", OperationsPerInvoke = Replaced)]
    public void ReplaceOnePerFrame()
    {
        for (var i = 0; i < Replaced; i++)
        {
            _engine.Scene.Destroy(_objects[_objects.Count - 1 - i]);
            _engine.Scene.Add(_spares[i]);
            _engine.Frame(FrameSeconds);
        }
    }

    [GlobalSetup(Targets = [nameof(Frame10000)])]
    public void FillForFrames() => Fill(10_000);

    [Benchmark(Description = "a frame of 10,000 objects", OperationsPerInvoke = Replaced)]
    public void Frame10000()
    {
        for (var i = 0; i < Replaced; i++) _engine.Frame(FrameSeconds);
    }

    private void Fill(int count, bool colliders = true)
    {
        _engine = new Engine();
        _objects.Clear();
        for (var i = 0; i < count; i++)
        {
            var obj = Build(i, colliders);
            _engine.Scene.Add(obj);
            _objects.Add(obj);
        }
        // Past the first frames, which settle the physics tree and the buffers.
        for (var i = 0; i < 60; i++) _engine.Frame(FrameSeconds);
    }

    private static SceneObject Build(int i, bool colliders)
    {
        var obj = new SceneObject("Object " + i);
        obj.Transform.Position = new Vector3(i % 100 * 2, i / 100 * 2, 0);
        obj.AddComponent<SpriteRenderer>();
        if (colliders) obj.AddComponent<BoxCollider2D>();
        obj.AddComponent<Animator>();
        obj.AddComponent<Ticker>();
        return obj;
    }
}

/// <summary>A plain game component that does a little work every frame.</summary>
public sealed class Ticker : Component
{
    public int Ticks;

    protected override void OnUpdate() => Ticks++;
}
