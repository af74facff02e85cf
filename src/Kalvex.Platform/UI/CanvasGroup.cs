namespace Kalvex.Platform.UI;

/// <summary>
/// Fades and switches off a whole subtree of UI. Nested groups multiply their alpha and AND their
/// flags. <see cref="Interactable"/> off: selectables inside ignore the pointer and submit, but
/// still catch the pointer. <see cref="BlocksRaycasts"/> off: the pointer passes through the
/// subtree to whatever lies beneath. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>The combined state of every enabled group on <paramref name="obj"/> and its ancestors.</summary>
    public static GroupState StateOf(SceneObject obj)
    {
        var state = GroupState.Open;
        for (var o = obj; o != null; o = o.Parent)
        {
            var group = o.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled) state = state.Apply(group);
        }
        return state;
    }
}

/// <summary>Alpha and flags in force for an element after all its groups.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Open = new(1f, true, true);

    public GroupState Apply(CanvasGroup group) =>
        new(Alpha * group.Alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts);
}
