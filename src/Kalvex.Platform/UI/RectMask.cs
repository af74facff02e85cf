namespace Kalvex.Platform.UI;

/// <summary>
/// Clips its object's subtree to the object's rectangle: what lies outside is neither drawn nor hit
/// by the pointer. A scroll view's viewport carries one. Masks inside masks clip to the overlap.
/// </summary>
public sealed class RectMask : Component;
