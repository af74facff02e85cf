using System.Numerics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.UI;

/// <summary>
/// The root of a screen UI. Its subtree is laid out in canvas units (y up, origin bottom-left) and
/// drawn over the world in hierarchy order, so later siblings cover earlier ones. One canvas unit
/// is <see cref="Scale"/> pixels: the screen is compared with <see cref="ReferenceResolution"/> in
/// width and in height, and <see cref="MatchWidthOrHeight"/> blends the two ratios (0 width, 1
/// height, 0.5 halfway on a logarithmic scale, so doubling one side counts like halving the other).
/// A canvas inside another canvas's subtree draws as a canvas of its own, laid out over the whole screen.
/// </summary>
public sealed class Canvas : Component, IScreenOverlay
{
    public Vector2 ReferenceResolution = new(1280f, 720f);
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order are drawn later, on top, and get the pointer first.</summary>
    public int SortOrder;

    private Vector2? _screenSize;

    /// <summary>Place in its scene's list of enabled canvases.</summary>
    internal int RegistrySlot = -1;

    public int OverlayOrder => SortOrder;

    /// <summary>The screen size in pixels the canvas last drew at; the reference resolution before that.</summary>
    public Vector2 ScreenSize => _screenSize ?? ReferenceResolution;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var screen = ScreenSize;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
            var logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
            var logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>The whole canvas in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var scale = Scale;
            return new Rect(0, 0, ScreenSize.X / scale, ScreenSize.Y / scale);
        }
    }

    protected internal override void OnEnabled() => CanvasRegistry.Of(SceneObject.Scene!).Add(this);

    protected internal override void OnDisabled() => CanvasRegistry.Of(SceneObject.Scene!).Remove(this);

    /// <summary>Lays the canvas out for a screen size without drawing, as before the first frame is shown.</summary>
    public void SetScreenSize(Vector2 screenSize) => _screenSize = screenSize;

    public void DrawScreen(IDrawContext context, Vector2 screenSize)
    {
        _screenSize = screenSize;
        var drawer = new Drawer(context, this);
        Walk(ref drawer);
        drawer.End();
    }

    /// <summary>Canvas units (y up) to screen pixels (top-left corner, y down).</summary>
    public Rect ToScreen(Rect canvasRect)
    {
        var scale = Scale;
        return new Rect(canvasRect.X * scale, ScreenSize.Y - canvasRect.YMax * scale, canvasRect.Width * scale, canvasRect.Height * scale);
    }

    /// <summary>Screen pixels (y down) to canvas units (y up).</summary>
    public Vector2 ToCanvas(Vector2 screenPoint)
    {
        var scale = Scale;
        return new Vector2(screenPoint.X / scale, (ScreenSize.Y - screenPoint.Y) / scale);
    }

    /// <summary>
    /// Visits every enabled graphic of the subtree in drawing order, with its rectangle, group state
    /// and the clip of the masks around it; graphics wholly outside their clip are left out.
    /// </summary>
    internal void Walk<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IGraphicVisitor
    {
        if (!IsActiveAndEnabled) return;
        var state = GroupState.Open;
        if (SceneObject.Parent != null) state = CanvasGroup.StateOf(SceneObject.Parent);
        var whole = CanvasRect;
        WalkObject(SceneObject, whole, state, whole, ref visitor, isCanvas: true);
    }

    private static void WalkObject<TVisitor>(SceneObject obj, Rect parentRect, GroupState state, Rect clip, ref TVisitor visitor, bool isCanvas)
        where TVisitor : struct, IGraphicVisitor
    {
        if (!obj.ActiveSelf || obj.IsDestroying) return;
        var rect = parentRect;
        var masked = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // The canvas itself covers the screen whatever its own rect transform says.
                case RectTransform rt when rt.Enabled && !isCanvas:
                    rect = rt.Layout(parentRect);
                    break;
                case CanvasGroup group when group.Enabled:
                    state = state.Apply(group);
                    break;
                case RectMask mask when mask.Enabled:
                    masked = true;
                    break;
            }
        }
        if (masked) clip = clip.Intersection(rect);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled && clip.Overlaps(rect)) visitor.Visit(graphic, rect, state, clip);

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.GetComponent<Canvas>() == null) WalkObject(child, rect, state, clip, ref visitor, isCanvas: false);
        }
    }

    /// <summary>Draws each graphic, telling the context its clip whenever the clip changes, and lifts the clip at the end.</summary>
    private struct Drawer(IDrawContext context, Canvas canvas) : IGraphicVisitor
    {
        private readonly float _scale = canvas.Scale;
        private readonly Rect _whole = canvas.CanvasRect;
        private Rect _clip = canvas.CanvasRect;

        public void Visit(Graphic graphic, Rect rect, GroupState state, Rect clip)
        {
            var color = graphic.Color * graphic.StateTint;
            color = color.WithAlpha(color.A * state.Alpha);
            if (color.IsInvisible) return;
            if (clip != _clip)
            {
                _clip = clip;
                context.SetClip(clip == _whole ? null : canvas.ToScreen(clip));
            }
            graphic.Draw(context, canvas.ToScreen(rect), color, _scale);
        }

        public readonly void End()
        {
            if (_clip != _whole) context.SetClip(null);
        }
    }
}

/// <summary>Receives the graphics of a canvas in drawing order.</summary>
internal interface IGraphicVisitor
{
    void Visit(Graphic graphic, Rect rect, GroupState state, Rect clip);
}
