using Kalvex.Platform.Input;

namespace Kalvex.Game.Menus;

/// <summary>Tells which frames a finger touched down in, by the finger ids seen the frame before.</summary>
internal sealed class TouchStarts
{
    private readonly List<int> _before = new();

    /// <summary>Whether a finger not down last time is down now; call once a frame.</summary>
    public bool AnyBegan(IReadOnlyList<TouchPoint> touches)
    {
        var began = false;
        for (var i = 0; i < touches.Count; i++)
            if (!_before.Contains(touches[i].FingerId)) began = true;
        _before.Clear();
        for (var i = 0; i < touches.Count; i++) _before.Add(touches[i].FingerId);
        return began;
    }
}
