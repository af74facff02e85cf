namespace Kalvex.Platform.Animation;

/// <summary>
/// The animation controller of an object. For now it only carries the enabled switch that the
/// pause uses to freeze animation; states, clips and triggers come with the animation system.
/// </summary>
public sealed class Animator : Component;
