using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Presentation;

/// <summary>Shows the graphics of its object and its children (the frame counter and its backdrop) only while the debug overlay (F3) is on.</summary>
public sealed class ShownWithDebugOverlay : Component
{
    private readonly List<Graphic> _graphics = new();

    protected override void OnStart()
    {
        SceneObject.GetComponentsInChildren(_graphics);
        if (_graphics.Count == 0) Engine?.Log.Info($"{Name}: ShownWithDebugOverlay has no graphic to show");
    }

    protected override void OnUpdate()
    {
        var shown = Engine!.DebugDraw.Enabled;
        for (var i = 0; i < _graphics.Count; i++) _graphics[i].Enabled = shown;
    }
}
