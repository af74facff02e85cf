using Kalvex.Platform.Application;
using RL = Raylib_cs.Raylib;

namespace Kalvex.Platform.Raylib;

/// <summary>Hides the system's cursor while the game draws a picture of its own at the mouse, and shows it again when there is none.</summary>
public sealed class RaylibCursor : IHostFrameHook
{
    private bool _hidden;

    public void BeforeFrame(GameHost host)
    {
        var hide = host.Engine.Cursor.Picture != null;
        if (hide == _hidden) return;
        _hidden = hide;
        if (hide) RL.HideCursor();
        else RL.ShowCursor();
    }
}
