using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.UI;

/// <summary>A visible UI element: drawn by its canvas in hierarchy order, and hit by the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can hit this element; labels on buttons usually let it through to the button.</summary>
    public bool RaycastTarget = true;

    /// <summary>The state colour a selectable puts on its target graphic; multiplies <see cref="Color"/>.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>Draws into <paramref name="screenRect"/> (pixels, top-left corner) in the given colour; <paramref name="pixelsPerUnit"/> is the canvas scale.</summary>
    public abstract void Draw(IDrawContext context, Rect screenRect, Color color, float pixelsPerUnit);
}
