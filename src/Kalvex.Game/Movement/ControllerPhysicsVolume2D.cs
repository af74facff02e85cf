using Kalvex.Platform;

namespace Kalvex.Game.Movement;

/// <summary>A trigger area whose parameters replace a controller's own while its body is inside.</summary>
public sealed class ControllerPhysicsVolume2D : Component
{
    public ControllerParameters2D Parameters = new();
}
