using Kalvex.Platform.Application;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// F3 shows and hides the debug overlay. It reads the key straight from raylib, not through the
/// game's input settings, so it works in every scene and cannot be rebound.
/// </summary>
public sealed class RaylibDebugToggle : IHostFrameHook
{
    public void BeforeFrame(GameHost host)
    {
        if (RL.IsKeyPressed(KeyboardKey.F3)) host.DebugOverlay.Visible = !host.DebugOverlay.Visible;
    }
}
