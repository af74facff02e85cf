/*
 * Tests how SceneRenderer turns a scene into one ordered set of draws: it picks a camera, sorts
 * and draws the enabled renderers through it, then draws the screen overlays. Small Marker and
 * Overlay components write their names to the shared _drawn list as they are drawn, so a test can
 * read the order straight from it. Where positions or passes matter, the tests read the calls
 * recorded by the headless device instead. The constructor builds a fresh engine, scene and
 * renderer for each test, and the Add helpers fill the scene before Draw is called. Other tests
 * cover failing renderers, a missing camera and allocations.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Platform.Content;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Fonts;

namespace Kalvex.Platform.Tests.Rendering;

public class SceneRendererTests
{
    /// <summary>
    /// Collects names over all Draw calls of a test and is not cleared between them, so two draws
    /// of one object give its name twice.
    /// </summary>
    private readonly List<string> _drawn = new();
    private readonly Engine _engine;
    private readonly Scene _scene;
    private readonly HeadlessGraphicsDevice _device = new(new Vector2(200, 100));
    private readonly SceneRenderer _renderer;

    public SceneRendererTests()
    {
        var project = new ProjectSettings();
        // Replaces the default layers with a known order. The engine and the renderer get the same
        // settings object, so both see these three layers.
        project.SortingLayers.Clear();
        project.SortingLayers.AddRange(new[] { "Background", "Default", "Foreground" });
        _engine = new Engine(project: project) { Font = MiniFont.Create() };
        _scene = _engine.NewScene("test");
        _renderer = new SceneRenderer(project, _engine.Log);
    }

    [Fact]
    public void SortsByLayerThenOrderThenPlaceInTheScene()
    {
        AddCamera();
        var first = AddMarker("default 0 first", "Default", 0);
        AddMarker("foreground 0", "Foreground", 0);
        AddMarker("background 5", "Background", 5);
        AddMarker("unknown layer 0", "No Such Layer", 0);
        AddMarker("default -1", "Default", -1);
        AddMarker("default 0 last", "Default", 0);
        AddMarker("background -3", "Background", -3);
        // Created last but placed under the first root: the hierarchy decides, not creation.
        AddMarker("default 0 child of first", "Default", 0, parent: first.SceneObject);

        _renderer.Draw(_scene, _device);

        Assert.Equal(new[]
        {
            "background -3", "background 5", "default -1",
            "default 0 first", "default 0 child of first", "unknown layer 0", "default 0 last",
            "foreground 0",
        }, _drawn);
    }

    [Fact]
    public void EqualKeysKeepSceneOrderInLargeScenes()
    {
        // Enough renderers that the sort partitions instead of inserting, which is where instability shows.
        AddCamera();
        for (var i = 0; i < 60; i++) AddMarker($"{i % 2}:{i:00}", "Default", i % 2);

        _renderer.Draw(_scene, _device);

        // Markers alternate between order 0 and 1 as they are created. The expected list is
        // therefore all even numbers and then all odd ones, each group still ascending.
        var expected = new List<string>();
        for (var i = 0; i < 60; i += 2) expected.Add($"0:{i:00}");
        for (var i = 1; i < 60; i += 2) expected.Add($"1:{i:00}");
        Assert.Equal(expected, _drawn);
    }

    [Fact]
    public void SkipsDisabledRenderersInactiveObjectsAndTheirChildren()
    {
        AddCamera();
        AddMarker("drawn", "Default", 0);
        AddMarker("disabled", "Default", 0).Enabled = false;
        var inactive = AddMarker("inactive", "Default", 0);
        AddMarker("child of inactive", "Default", 0, parent: inactive.SceneObject);
        // The child's own state is untouched; it is left out because its parent is inactive.
        // RendererCount below counts just the two that were drawn.
        inactive.SceneObject.SetActive(false);
        var reEnabled = AddMarker("enabled again", "Default", 0);
        reEnabled.Enabled = false;
        reEnabled.Enabled = true;

        _renderer.Draw(_scene, _device);

        Assert.Equal(new[] { "drawn", "enabled again" }, _drawn);
        Assert.Equal(2, _renderer.RendererCount);
    }

    [Fact]
    public void TheFirstEnabledCameraOfAnActiveObjectDrawsTheWorld()
    {
        // Gives each camera its own background, so the clear colour shows which one was used. The
        // first is disabled, the second sits on an inactive object, and the fourth must lose to
        // the third because it comes later in the scene.
        var off = AddCamera(new Color(1, 0, 0));
        off.Enabled = false;
        var hidden = AddCamera(new Color(0, 1, 0));
        hidden.SceneObject.SetActive(false);
        var main = AddCamera(new Color(0, 0, 1));
        AddCamera(new Color(1, 1, 1));
        AddMarker("drawn", "Default", 0);

        _renderer.Draw(_scene, _device);

        Assert.Same(main, _renderer.MainCamera);
        Assert.Equal(new Color(0, 0, 1), _device.ClearColor);
        // The camera was never told a size by the test: drawing hands it the device's.
        Assert.Equal(new Vector2(200, 100), main.ScreenSize);
        Assert.Equal(new[] { "drawn" }, _drawn);
    }

    [Fact]
    public void WithoutACameraOnlyOverlaysAreDrawnAndTheSceneIsReportedOnce()
    {
        var lines = _engine.Log.Capture();
        AddMarker("world", "Default", 0);
        AddOverlay("overlay", 0);

        _renderer.Draw(_scene, _device);
        // The second draw shows that the overlay returns each frame while the report about the
        // camera does not. Without a camera the screen is still cleared, to black.
        _renderer.Draw(_scene, _device);

        Assert.Equal(new[] { "overlay", "overlay" }, _drawn);
        Assert.Null(_renderer.MainCamera);
        Assert.Equal(Color.Black, _device.ClearColor);
        Assert.Single(lines, l => l.Contains("has no enabled camera"));
    }

    [Fact]
    public void OverlaysAreDrawnAfterTheWorldInOverlayOrderInScreenPixels()
    {
        AddCamera();
        AddOverlay("late", 5);
        // Given the top layer and a high order, to show that no sorting value lifts a world
        // renderer above an overlay.
        AddMarker("world", "Foreground", 100);
        AddOverlay("early", -1);
        AddOverlay("late too", 5);
        AddOverlay("disabled", 0).Enabled = false;

        _renderer.Draw(_scene, _device);

        Assert.Equal(new[] { "world", "early", "late", "late too" }, _drawn);
        var passes = _device.Recorded.Calls.Select(c => c.Pass).ToList();
        Assert.Equal(new[] { DrawPass.World, DrawPass.Screen, DrawPass.Screen, DrawPass.Screen }, passes);
        var overlayLine = _device.Recorded.Calls[1];
        // The Overlay draws a line from the screen size it was handed, so the start point reveals
        // that size. Call 0 is the world marker, which makes call 1 the first overlay.
        Assert.Equal(new Vector2(200, 100), overlayLine.From);
    }

    [Fact]
    public void TheWorldReachesTheDeviceThroughTheMainCamera()
    {
        // 100 pixels show 10 units, so one unit is 10 pixels; the camera looks at (10, 0).
        var camera = AddCamera();
        camera.Transform.LocalPosition = new Vector3(10, 0, -10);
        var sprite = _scene.CreateObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(new Texture2D(4, 4), new RectInt(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        sprite.Transform.LocalPosition = new Vector3(11, 1, 0);

        _renderer.Draw(_scene, _device);

        // The sprite is 1 unit wide around (11, 1), so its bottom-left is at (10.5, 0.5), which is
        // (0.5, 0.5) from the camera. From the screen's centre (100, 50) that is 5 pixels right
        // and 5 up. Screen y grows downwards, hence (105, 45), and the top has the smaller y of
        // 35.
        var quad = Assert.Single(_device.Recorded.Calls).Quad;
        Assert.Equal(new Vector2(105, 45), quad.BottomLeft);
        Assert.Equal(new Vector2(115, 35), quad.TopRight);
    }

    [Fact]
    public void ARendererThatFailsIsLoggedAndDisabled()
    {
        var lines = _engine.Log.Capture();
        AddCamera();
        var failing = _scene.CreateObject("broken").AddComponent<Failing>();
        // Comes after the broken object in the scene, so it is drawn only if the exception does
        // not end the whole pass. The second Draw then shows that the disabled renderer neither
        // runs nor logs again.
        AddMarker("fine", "Default", 0);

        _renderer.Draw(_scene, _device);
        _renderer.Draw(_scene, _device);

        Assert.Equal(new[] { "fine", "fine" }, _drawn);
        Assert.False(failing.Enabled);
        Assert.Single(lines, l => l.Contains("drawing broken"));
    }

    [Fact]
    public void ASteadySceneDrawsWithoutAllocating()
    {
        AddCamera();
        var texture = new Texture2D(8, 8);
        for (var i = 0; i < 20; i++)
        {
            var s = _scene.CreateObject("s").AddComponent<SpriteRenderer>();
            s.Sprite = new Sprite(texture, new RectInt(0, 0, 8, 8), Vector2.Zero, 8) { Border = new Vector4(2, 2, 2, 2) };
            // Cycles through three draw modes, so that plain, sliced and tiled sprites are all
            // measured. The falling sorting order makes the sort reverse the scene order.
            s.DrawMode = (SpriteDrawMode)(i % 3);
            s.Size = new Vector2(2.5f, 1.5f);
            s.SortingOrder = 20 - i;
        }
        var line = _scene.CreateObject("line").AddComponent<LineRenderer>();
        line.Positions.AddRange(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        var mesh = _scene.CreateObject("mesh").AddComponent<GeneratedMesh>();
        mesh.Vertices.AddRange(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        mesh.Triangles.AddRange(new[] { 0, 1, 2 });
        _scene.CreateObject("text").AddComponent<WorldText>().Text = "hello";

        // Lets lists and buffers grow to the size this scene needs before counting starts.
        for (var i = 0; i < 3; i++) DrawFrame();
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 10; i++) DrawFrame();
        }));
    }

    /// <summary>
    /// Also ends the device's frame, as repeated frames do in use; the tests that read Recorded
    /// call Draw alone.
    /// </summary>
    private void DrawFrame()
    {
        _renderer.Draw(_scene, _device);
        _device.EndFrame();
    }

    private Camera AddCamera(Color? background = null)
    {
        var camera = _scene.CreateObject("camera").AddComponent<Camera>();
        if (background.HasValue) camera.BackgroundColor = background.Value;
        return camera;
    }

    /// <summary>
    /// Drawn must be set before the scene is drawn, because the field starts as null and Draw adds
    /// to it unconditionally.
    /// </summary>
    private Marker AddMarker(string name, string layer, int order, SceneObject? parent = null)
    {
        var marker = _scene.CreateObject(name, parent).AddComponent<Marker>();
        marker.SortingLayerName = layer;
        marker.SortingOrder = order;
        marker.Drawn = _drawn;
        return marker;
    }

    private Overlay AddOverlay(string name, int order)
    {
        var overlay = _scene.CreateObject(name).AddComponent<Overlay>();
        overlay.Order = order;
        overlay.Drawn = _drawn;
        return overlay;
    }

    /// <summary>
    /// Draws an empty quad besides noting its name, so that the device records a call whose pass
    /// can be checked.
    /// </summary>
    private sealed class Marker : Renderer
    {
        public List<string> Drawn = null!;

        public override void Draw(IDrawContext context)
        {
            Drawn.Add(Name);
            context.FillQuad(default, Color.White);
        }
    }

    private sealed class Overlay : Component, IScreenOverlay
    {
        public List<string> Drawn = null!;
        public int Order;

        public int OverlayOrder => Order;

        public void DrawScreen(IDrawContext context, Vector2 screenSize)
        {
            Drawn.Add(Name);
            context.DrawLine(screenSize, screenSize, 1, Color.White);
        }
    }

    private sealed class Failing : Renderer
    {
        public override void Draw(IDrawContext context) => throw new InvalidOperationException("no sprite");
    }
}
