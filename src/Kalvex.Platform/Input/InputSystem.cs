namespace Kalvex.Platform.Input;

/// <summary>Keys, virtual axes and pointers as read at the start of each frame.</summary>
public sealed class InputSystem
{
    /// <summary>Samples every device for the frame that begins.</summary>
    internal void BeginFrame() { }
}
