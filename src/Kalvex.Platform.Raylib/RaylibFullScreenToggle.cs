using Kalvex.Platform.Application;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// Alt+Enter and F11 switch between the window and full screen. Read straight from raylib, like
/// F3, so they work in every scene and cannot be rebound.
/// </summary>
public sealed class RaylibFullScreenToggle : IHostFrameHook
{
    public void BeforeFrame(GameHost host)
    {
        var altEnter = RL.IsKeyPressed(KeyboardKey.Enter) && (RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt));
        if (altEnter || RL.IsKeyPressed(KeyboardKey.F11)) host.Screen.FullScreen = !host.Screen.FullScreen;
    }
}
