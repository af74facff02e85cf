using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Benchmarks;

/// <summary>
/// One frame (one physics step) of a crowd of walking bodies, each with a solid box and a
/// trigger kill zone, each casting a sight ray or looking round with an overlap every frame.
/// Packed: the whole crowd in one room of fixed size, as a crowd piles up in the playground,
/// so neighbourhoods grow denser with the count. Spread: three units apart, so the area grows.
/// The "per body" column is the frame's mean divided by the count.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerBodyConfig))]
public class PhysicsCrowdBenchmarks
{
    public enum Layout
    {
        Packed,
        Spread,
    }

    internal const int Ground = 9;
    internal const int Hero = 8;
    internal const int Crowd = 10;
    private const float PackedWidth = 24f;
    private const float PackedHeight = 8f;
    private const float SpreadSpacing = 3f;

    private Engine _engine = null!;

    [Params(10, 100, 1000)]
    public int Bodies;

    [ParamsAllValues]
    public Layout Arrangement;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        // The crowd's kill zones look for the hero, not for each other.
        _engine.Project.Layers.SetCollides(Crowd, Crowd, false);
        var (width, height) = RoomSize();
        BuildRoom(width, height);
        var hero = new SceneObject("hero") { Layer = Hero };
        hero.Transform.LocalPosition = new Vector3(width / 2, height / 2, 0);
        hero.AddComponent(new BoxCollider2D { Size = new Vector2(0.8f, 1f) });
        _engine.Scene.Add(hero);

        var random = new Random(7);
        for (var i = 0; i < Bodies; i++)
        {
            var at = Arrangement == Layout.Packed
                ? new Vector2(1.5f + random.NextSingle() * (width - 3f), 1.5f + random.NextSingle() * (height - 3f))
                : new Vector2(SpreadSpacing * (1 + i % Columns()), SpreadSpacing * (1 + i / Columns()));
            var body = new SceneObject($"body {i}") { Layer = Crowd };
            body.Transform.LocalPosition = new Vector3(at, 0);
            body.AddComponent(new BoxCollider2D { Size = Vector2.One });
            body.AddComponent(new BoxCollider2D { Size = new Vector2(1.4f, 1.4f), IsTrigger = true });
            body.AddComponent(new CrowdWalker { Looks = i % 2 == 0, Speed = i % 3 == 0 ? -3f : 3f });
            _engine.Scene.Add(body);
        }
        for (var i = 0; i < 60; i++) Step();
    }

    private int Columns() => (int)MathF.Ceiling(MathF.Sqrt(Bodies));

    private (float Width, float Height) RoomSize() => Arrangement == Layout.Packed
        ? (PackedWidth, PackedHeight)
        : (SpreadSpacing * (Columns() + 1), SpreadSpacing * (Bodies / Columns() + 2));

    /// <summary>Floor, ceiling and walls of one-unit tiles, as a tile map without merging would make them.</summary>
    private void BuildRoom(float width, float height)
    {
        var walls = new SceneObject("walls") { Layer = Ground };
        for (var x = 0; x <= (int)width; x++)
        {
            walls.AddComponent(new BoxCollider2D { Offset = new Vector2(x, 0), Size = Vector2.One });
            walls.AddComponent(new BoxCollider2D { Offset = new Vector2(x, height), Size = Vector2.One });
        }
        for (var y = 1; y < (int)height; y++)
        {
            walls.AddComponent(new BoxCollider2D { Offset = new Vector2(0, y), Size = Vector2.One });
            walls.AddComponent(new BoxCollider2D { Offset = new Vector2(width, y), Size = Vector2.One });
        }
        _engine.Scene.Add(walls);
    }

    private void Step() => _engine.Frame(_engine.Time.FixedDeltaTime);

    [Benchmark(Description = "crowd frame")]
    public void Frame() => Step();
}

/// <summary>
/// Walks back and forth over two units; a looker casts a sight ray ahead at the walls and the
/// hero, the others look round for the hero with an overlap. Counts hero contacts of its kill zone.
/// </summary>
public sealed class CrowdWalker : Component
{
    private static readonly LayerMask Sight = new((1 << PhysicsCrowdBenchmarks.Ground) | (1 << PhysicsCrowdBenchmarks.Hero));
    private static readonly LayerMask HeroOnly = LayerMask.FromLayer(PhysicsCrowdBenchmarks.Hero);

    public bool Looks;
    public float Speed = 3f;
    public int Seen;
    public int Touched;
    private float _start;

    protected override void OnStart() => _start = Transform.LocalPosition.X;

    protected override void OnUpdate()
    {
        var engine = Engine!;
        var p = Transform.LocalPosition;
        if (MathF.Abs(p.X + Speed * engine.Time.DeltaTime - _start) > 1f) Speed = -Speed;
        p.X += Speed * engine.Time.DeltaTime;
        Transform.LocalPosition = p;

        var at = new Vector2(p.X, p.Y);
        var found = Looks
            ? engine.Physics.Raycast(at, new Vector2(MathF.Sign(Speed), 0), 8f, Sight, out _)
            : engine.Physics.OverlapCircle(at, 1.5f, HeroOnly) != null;
        if (found) Seen++;
    }

    protected override void OnTriggerEnter(Collider2D other) => Touched++;
}

/// <summary>Adds the "per body" column: the mean frame time divided by the crowd's size.</summary>
public sealed class PerBodyConfig : ManualConfig
{
    public PerBodyConfig() => AddColumn(new PerBodyColumn());

    private sealed class PerBodyColumn : IColumn
    {
        public string Id => "PerBody";
        public string ColumnName => "Per body";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "Mean frame time divided by the number of bodies";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            var bodies = benchmarkCase.Parameters["Bodies"];
            if (mean is not { } nanoseconds || bodies is not int count) return "-";
            return $"{nanoseconds / count / 1000.0:0.000} us";
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
