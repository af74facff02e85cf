using System.Runtime.CompilerServices;

namespace Kalvex.Platform.UI;

/// <summary>
/// The enabled canvases of each scene, kept as they are enabled and disabled, so the event system
/// finds them each frame without searching the scene.
/// </summary>
internal static class CanvasRegistry
{
    private static readonly ConditionalWeakTable<Scene, CompactList<Canvas>> Canvases = new();

    public static CompactList<Canvas> Of(Scene scene) => Canvases.GetValue(scene, static _ => new CompactList<Canvas>(static c => ref c.RegistrySlot));
}
