namespace Kalvex.Platform.Rendering;

/// <summary>
/// A look: a main colour. Authored materials are shared assets in materials/; each renderer owns an
/// instance of its own, so tinting one never tints another.
/// </summary>
public sealed class Material : Asset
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

    // The authored material this renderer starts from; its copies share it.
    [EditorField("Material")] private Material? _startMaterial = null;
    private Material? _material;

    /// <summary>This renderer's own material, made from the authored one (or white) on first use.</summary>
    public Material Material => _material ??= new Material { MainColor = _startMaterial?.MainColor ?? Color.White };

    /// <summary>Gives this renderer the look of <paramref name="material"/>, in its own instance.</summary>
    public void UseMaterial(Material material) => Material.MainColor = material.MainColor;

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
