using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Benchmarks;

/// <summary>
/// Cost of one frame of the playground with a crowd of controller bodies walking back and forth,
/// and of one ray against the playground's tile map. The memory columns show allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class PlaygroundFrameBenchmarks
{
    private const int Bodies = 100;
    private const float FrameSeconds = 1f / 60f;
    private Engine _engine = null!;
    private LayerMask _solid;

    [GlobalSetup]
    public void Setup()
    {
        _engine = ShippedContent.Load("Playground");

        var hero = _engine.Scene.Find("Player")!;
        for (var i = 0; i < Bodies; i++)
        {
            var body = _engine.Scene.Spawn(hero, new Vector3(2 + i % 27, 3 + i / 27 * 2.5f, 0));
            body.AddComponent(new Pacer { Speed = i % 2 == 0 ? 5 : -5, TurnEvery = 1 + i % 3 });
        }
        _solid = _engine.Project.Layers.GetMask("Platforms", "OneWayPlatform");

        // Let the crowd land and settle so the measured frames are steady state.
        for (var i = 0; i < 240; i++) _engine.Frame(FrameSeconds);
    }

    [Benchmark(Description = "playground frame, 100 walking bodies")]
    public void Frame() => _engine.Frame(FrameSeconds);

    [Benchmark(Description = "one ray against the tile map")]
    public bool RayAgainstTileMap() =>
        _engine.Physics.Raycast(new Vector2(1.5f, 9), new Vector2(1, -.35f), 30, _solid, out _);
}

/// <summary>Walks its body one way, then the other, and hops now and then.</summary>
public sealed class Pacer : Component
{
    public float Speed = 5;
    public float TurnEvery = 2;

    private CharacterController2D? _controller;
    private float _walked;

    protected override void OnStart() => _controller = GetComponent<CharacterController2D>();

    protected override void OnUpdate()
    {
        if (_controller == null) return;
        _walked += Engine!.Time.DeltaTime;
        if (_walked >= TurnEvery)
        {
            _walked = 0;
            Speed = -Speed;
            if (_controller.CanJump) _controller.Jump();
        }
        _controller.SetHorizontalForce(Speed);
    }
}
