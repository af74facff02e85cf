using System.Numerics;
using System.Runtime.InteropServices;
using Kalvex.Platform.Content;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// Draws a scene: the world through its main camera, renderers sorted by sorting layer, order and
/// place in the scene, then every screen overlay in overlay order. The buffers are kept between
/// frames, so a steady scene draws without allocating.
/// </summary>
public sealed class SceneRenderer
{
    private readonly ProjectSettings _project;
    private readonly Log _log;
    private readonly List<RendererEntry> _renderers = new();
    private readonly List<OverlayEntry> _overlays = new();
    private Scene? _sceneWarnedAboutCamera;
    private int _sequence;

    public SceneRenderer(ProjectSettings project, Log log)
    {
        _project = project;
        _log = log;
    }

    /// <summary>The camera that drew the last frame; null when the scene had none.</summary>
    public Camera? MainCamera { get; private set; }

    /// <summary>The main camera's view of the last frame (meaningful while <see cref="MainCamera"/> is set).</summary>
    public CameraView View { get; private set; }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int RendererCount { get; private set; }

    /// <summary>
    /// Begins a frame on the device and draws the scene into it, with the <paramref name="debug"/>
    /// pictures (when given) over the world and under the screen overlays. The frame stays open so
    /// the host can draw more on top (the debug overlay's text); the host ends it.
    /// </summary>
    public void Draw(Scene scene, IGraphicsDevice device, DebugDraw? debug = null)
    {
        Collect(scene);
        var screenSize = device.ScreenSize;
        var camera = MainCamera;
        device.BeginFrame(camera?.BackgroundColor ?? Color.Black);
        if (camera != null)
        {
            camera.ScreenSize = screenSize;
            View = camera.ViewFor(screenSize);
            var world = device.BeginWorld(View);
            DrawWorld(world);
            if (debug != null) DebugOverlay.DrawWorld(world, View, debug);
        }
        else if (_sceneWarnedAboutCamera != scene && _renderers.Count > 0)
        {
            _sceneWarnedAboutCamera = scene;
            _log.Warning($"scene '{scene.Name}' has no enabled camera; its world is not drawn");
        }
        DrawOverlays(device.BeginScreen(), screenSize);
        RendererCount = camera != null ? _renderers.Count : 0;
        _renderers.Clear();
        _overlays.Clear();
    }

    private void Collect(Scene scene)
    {
        MainCamera = null;
        _sequence = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
        CollectionsMarshal.AsSpan(_renderers).Sort(RendererOrder);
        CollectionsMarshal.AsSpan(_overlays).Sort(OverlayOrder);
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroying) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Camera camera) MainCamera ??= camera;
            else if (c is Renderer r) _renderers.Add(new RendererEntry(_project.SortingLayerIndex(r.SortingLayerName), r.SortingOrder, _sequence++, r));
            if (c is IScreenOverlay overlay) _overlays.Add(new OverlayEntry(overlay.OverlayOrder, _sequence++, overlay));
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject);
    }

    private void DrawWorld(IDrawContext context)
    {
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i].Renderer;
            try
            {
                renderer.Draw(context);
            }
            catch (Exception e)
            {
                _log.Error($"drawing {renderer} failed, disabling it: {e.GetType().Name}: {e.Message}");
                renderer.Enabled = false;
            }
        }
    }

    private void DrawOverlays(IDrawContext context, Vector2 screenSize)
    {
        for (var i = 0; i < _overlays.Count; i++)
        {
            var overlay = _overlays[i].Overlay;
            try
            {
                overlay.DrawScreen(context, screenSize);
            }
            catch (Exception e)
            {
                _log.Error($"drawing overlay {overlay} failed, disabling it: {e.GetType().Name}: {e.Message}");
                if (overlay is Component c) c.Enabled = false;
            }
        }
    }

    private readonly record struct RendererEntry(int Layer, int Order, int Sequence, Renderer Renderer);

    private readonly record struct OverlayEntry(int Order, int Sequence, IScreenOverlay Overlay);

    // Sorting through a comparison delegate (cached, static) does not allocate; a comparer would be boxed.
    private static readonly Comparison<RendererEntry> RendererOrder = static (a, b) =>
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        return a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<OverlayEntry> OverlayOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
}
