namespace Kalvex.Game.Input;

/// <summary>
/// The control bindings as the bindings file holds them: key names, and for the controller
/// controls lists of key or axis names. A new record has every field empty.
/// </summary>
[Serializable]
public class ControlsValue
{
    public string? MoveRightKey;
    public string? MoveLeftKey;
    public string? JumpKey;
    public List<string>? JumpController;
    public string? FireKey;
    public List<string>? FireController;

    /// <summary>
    /// Makes this record equal to <paramref name="source"/>, with lists of its own; a list that
    /// <paramref name="source"/> lacks stays as it was here. A null source changes nothing.
    /// </summary>
    public void CopyControlsValue(ControlsValue? source)
    {
        if (source == null) return;
        MoveRightKey = source.MoveRightKey;
        MoveLeftKey = source.MoveLeftKey;
        JumpKey = source.JumpKey;
        FireKey = source.FireKey;
        if (source.JumpController != null) JumpController = new List<string>(source.JumpController);
        if (source.FireController != null) FireController = new List<string>(source.FireController);
    }
}
