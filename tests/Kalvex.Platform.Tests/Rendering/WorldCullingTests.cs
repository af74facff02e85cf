using System.Numerics;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Fonts;

namespace Kalvex.Platform.Tests.Rendering;

/// <summary>
/// The world pass leaves out what cannot change a pixel. The camera at the origin shows x from
/// -10 to 10 and y from -5 to 5 on a 200 x 100 screen (10 pixels a unit).
/// </summary>
public class WorldCullingTests
{
    private readonly Engine _engine = new() { Font = MiniFont.Create() };
    private readonly HeadlessGraphicsDevice _device = new(new Vector2(200, 100));
    private readonly SceneRenderer _renderer;

    public WorldCullingTests()
    {
        _engine.Scene.CreateObject("camera").AddComponent<Camera>();
        _renderer = new SceneRenderer(_engine.Project, _engine.Log);
    }

    public static TheoryData<string, float, float, float, bool> SpriteCases => new()
    {
        // A 1 x 1 sprite centred on (x, y), turned by the angle about z.
        { "in the middle", 0, 0, 0, true },
        { "half over the left edge", -10.4f, 0, 0, true },
        { "half over the right edge", 10.4f, 0, 0, true },
        { "half over the top edge", 0, 5.4f, 0, true },
        { "half over the bottom edge", 0, -5.4f, 0, true },
        { "just past the left edge", -10.6f, 0, 0, false },
        { "just past the right edge", 10.6f, 0, 0, false },
        { "just past the top edge", 0, 5.6f, 0, false },
        { "just past the bottom edge", 0, -5.6f, 0, false },
        { "past a corner", 10.6f, 5.6f, 0, false },
        // Turned by 45 degrees its corners reach 0.707 from the centre.
        { "turned, a corner over the right edge", 10.65f, 0, 45, true },
        { "turned, wholly past the right edge", 10.75f, 0, 45, false },
    };

    [Theory]
    [MemberData(nameof(SpriteCases))]
    public void ASpriteIsDrawnWhenAnyPartOfItIsInTheView(string name, float x, float y, float angle, bool drawn)
    {
        var sprite = AddSprite(Square(1), x, y);
        sprite.Transform.LocalEulerAngles = new Vector3(0, 0, angle);

        Draw();

        Assert.True(drawn == (WorldCalls().Count == 1), name);
    }

    [Fact]
    public void ALongSpriteTurnedIntoTheViewIsDrawn()
    {
        // 6 x 0.5 units: lying flat 1 unit above the view, standing up it reaches 2 units into it.
        var sprite = AddSprite(new Sprite(new Texture2D(12, 1), new RectInt(0, 0, 12, 1), new Vector2(0.5f, 0.5f), 2), 0, 6);
        Draw();
        Assert.Empty(WorldCalls());

        sprite.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Draw();

        Assert.Single(WorldCalls());
    }

    [Fact]
    public void ALargeTiledSpriteDrawsOnlyTheTilesInTheView()
    {
        // 30 x 2 one-unit tiles from x = -28.5, centred at x = -13.5, left of the view.
        var tiles = AddSprite(new Sprite(new Texture2D(4, 4), new RectInt(0, 0, 4, 4), Vector2.Zero, 4), -28.5f, 0);
        tiles.DrawMode = SpriteDrawMode.Tiled;
        tiles.Size = new Vector2(30, 2);

        Draw();

        // Columns 18 to 29 (x from -10.5 to 1.5) reach into the view, in both rows.
        var calls = WorldCalls();
        Assert.Equal(24, calls.Count);
        Assert.Equal(new Vector2(-5, 50), calls[0].Quad.BottomLeft);
        Assert.Equal(new Vector2(115, 30), calls[^1].Quad.TopRight);
    }

    public static TheoryData<string, float, bool> LineCases => new()
    {
        // A vertical line at x, 0.5 units wide: it reaches 0.25 to each side.
        { "inside", 0, true },
        { "its edge over the right edge", 10.2f, true },
        { "wholly past the right edge", 10.3f, false },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void ALineCountsItsWidth(string name, float x, bool drawn)
    {
        var line = _engine.Scene.CreateObject("line").AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.5f;
        line.Positions.AddRange(new[] { new Vector3(x, -1, 0), new Vector3(x, 1, 0) });

        Draw();

        Assert.True(drawn == (WorldCalls().Count == 1), name);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, false)]
    public void MeshesTextsAndParticlesOutsideTheViewAreLeftOut(float x, bool drawn)
    {
        var mesh = _engine.Scene.CreateObject("mesh").AddComponent<GeneratedMesh>();
        mesh.Transform.LocalPosition = new Vector3(x, 0, 0);
        mesh.Vertices.AddRange(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        mesh.Triangles.AddRange(new[] { 0, 1, 2 });
        var text = _engine.Scene.CreateObject("text").AddComponent<WorldText>();
        text.Transform.LocalPosition = new Vector3(x, 0, 0);
        text.Text = "a";
        var particles = _engine.Scene.CreateObject("particles");
        particles.Transform.LocalPosition = new Vector3(x, 0, 0);
        particles.AddComponent(new ParticleSystem { BurstCount = 1, RateOverTime = 0, StartSpeed = 0 });
        _engine.Frame(0.125f);

        Draw();

        var kinds = WorldCalls().Select(c => c.Kind).ToList();
        if (drawn) Assert.Equal(new[] { DrawKind.Triangles, DrawKind.Texture, DrawKind.FillQuad }, kinds);
        else Assert.Empty(kinds);
    }

    [Theory]
    // "ab" is 1.5 units wide at the default size; the position is 0.5 right of the view.
    [InlineData(TextAlignment.Right, true)]
    [InlineData(TextAlignment.Center, true)]
    [InlineData(TextAlignment.Left, false)]
    public void AWorldTextIsPlacedByItsAlignmentBeforeItIsLeftOut(TextAlignment alignment, bool drawn)
    {
        var text = _engine.Scene.CreateObject("text").AddComponent<WorldText>();
        text.Transform.LocalPosition = new Vector3(10.5f, 0, 0);
        text.Text = "ab";
        text.Alignment = alignment;

        Draw();

        Assert.Equal(drawn, WorldCalls().Count > 0);
    }

    public static TheoryData<string, float, bool> AlphaCases => new()
    {
        { "opaque", 1f, true },
        { "one step above transparent", 1f / 255f, true },
        { "transparent once it is eight bits", 0.001f, false },
        { "transparent", 0f, false },
    };

    [Theory]
    [MemberData(nameof(AlphaCases))]
    public void AFullyTransparentSpriteIsNotDrawn(string name, float alpha, bool drawn)
    {
        // A cover over the whole view, as the scene cover is once it has opened.
        var cover = AddSprite(Square(1), 0, 0);
        cover.DrawMode = SpriteDrawMode.Sliced;
        cover.Size = new Vector2(60, 40);
        cover.Color = Color.Black.WithAlpha(alpha);

        Draw();

        Assert.True(drawn == (WorldCalls().Count > 0), name);
    }

    [Fact]
    public void WhatIsDrawnKeepsItsOrder()
    {
        // Sorting orders 5, 4, ... 0, every other one outside the view.
        var textures = new List<Texture2D>();
        for (var i = 0; i < 6; i++)
        {
            var texture = new Texture2D(1, 1);
            textures.Add(texture);
            var sprite = AddSprite(new Sprite(texture, new RectInt(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1), i % 2 == 0 ? i - 3 : 40, 0);
            sprite.SortingOrder = 5 - i;
        }

        Draw();

        Assert.Equal(new[] { textures[4], textures[2], textures[0] }, WorldCalls().Select(c => c.Texture));
    }

    private static Sprite Square(int pixels) =>
        new(new Texture2D(pixels, pixels), new RectInt(0, 0, pixels, pixels), new Vector2(0.5f, 0.5f), pixels);

    private SpriteRenderer AddSprite(Sprite sprite, float x, float y)
    {
        var renderer = _engine.Scene.CreateObject("sprite").AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Transform.LocalPosition = new Vector3(x, y, 0);
        return renderer;
    }

    private void Draw()
    {
        _renderer.Draw(_engine.Scene, _device);
        _device.EndFrame();
    }

    private List<DrawCall> WorldCalls() => _device.Recorded.Calls.Where(c => c.Pass == DrawPass.World).ToList();
}
