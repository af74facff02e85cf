namespace Kalvex.Platform.Rendering;

/// <summary>A material instance; each renderer owns its own, so tinting one never tints another.</summary>
public sealed class Material
{
    public Color MainColor = Color.White;
}

/// <summary>
/// Something drawn in the world. Renderers are drawn by sorting layer (in the project's order),
/// then by order within the layer, then by their place in the scene (depth first, parents before
/// children, components in the order they were added).
/// </summary>
public abstract class Renderer : Component
{
    public string SortingLayerName = "Default";
    public int SortingOrder;

    /// <summary>This renderer's own material.</summary>
    public Material Material { get; } = new();

    /// <summary>Emits the draw calls of this renderer in world units.</summary>
    public abstract void Draw(IDrawContext context);
}

/// <summary>Something drawn over the world in screen pixels, such as a UI canvas.</summary>
public interface IScreenOverlay
{
    /// <summary>Overlays with a higher order are drawn later, on top.</summary>
    int OverlayOrder { get; }

    void DrawScreen(IDrawContext context, System.Numerics.Vector2 screenSize);
}
