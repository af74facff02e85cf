using Kalvex.Platform.Application;
using RL = Raylib_cs.Raylib;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// Hides the system's cursor while the game draws a picture of its own at the mouse, and shows it
/// again when there is none; the picture is not drawn while the mouse is outside the window.
/// </summary>
public sealed class RaylibCursor : IHostFrameHook
{
    private bool _hidden;

    public void BeforeFrame(GameHost host)
    {
        var cursor = host.Engine.Cursor;
        cursor.OverWindow = RL.IsCursorOnScreen();
        var hide = cursor.Picture != null;
        if (hide == _hidden) return;
        _hidden = hide;
        if (hide) RL.HideCursor();
        else RL.ShowCursor();
    }
}
