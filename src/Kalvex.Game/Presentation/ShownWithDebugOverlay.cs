using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Presentation;

/// <summary>Shows its object's graphic (the frame counter's label) only while the debug overlay (F3) is on.</summary>
public sealed class ShownWithDebugOverlay : Component
{
    private Graphic? _graphic;

    protected override void OnStart()
    {
        _graphic = GetComponent<Graphic>();
        if (_graphic == null) Engine?.Log.Info($"{Name}: ShownWithDebugOverlay needs a graphic on the same object");
    }

    protected override void OnUpdate()
    {
        if (_graphic != null) _graphic.Enabled = Engine!.DebugDraw.Enabled;
    }
}
