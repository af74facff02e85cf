namespace Kalvex.Platform.UI;

public enum ActionArgument
{
    None,
    String,
    Float,
    Int,
    Bool,
}

/// <summary>
/// A call authored in content: the public method <see cref="Method"/> on the components of
/// <see cref="Target"/>, with an optional argument, delivered like a named message. In a control's
/// value-changed list an action without an argument passes the control's new value.
/// <see cref="ComponentType"/> narrows the call to the target's components of that type, when
/// several of them have a method of that name.
/// </summary>
[Serializable]
public sealed class ButtonAction
{
    public SceneObject? Target;
    public string Method = "";
    /// <summary>A component type's name or full name; empty for every component of the target.</summary>
    public string ComponentType = "";
    public ActionArgument Argument;
    public string StringArgument = "";
    public float FloatArgument;
    public int IntArgument;
    public bool BoolArgument;

    public void Invoke()
    {
        if (Target == null || Method.Length == 0 || Target.IsDestroying) return;
        // Clicks are rare, so boxing the argument here costs nothing worth caching.
        object? argument = Argument switch
        {
            ActionArgument.String => StringArgument,
            ActionArgument.Float => FloatArgument,
            ActionArgument.Int => IntArgument,
            ActionArgument.Bool => BoolArgument,
            _ => null,
        };
        Target.SendMessage(Method, argument, ComponentType);
    }

    /// <summary>For a value-changed list: the new value when no argument is authored, otherwise as <see cref="Invoke()"/>.</summary>
    public void Invoke<T>(T value)
    {
        if (Argument != ActionArgument.None)
        {
            Invoke();
            return;
        }
        if (Target == null || Method.Length == 0 || Target.IsDestroying) return;
        Target.SendMessage(Method, value, ComponentType);
    }

    /// <summary>Runs a value-changed list in order with the new value; actions added while it runs wait for the next change.</summary>
    public static void InvokeAll<T>(List<ButtonAction> actions, T value)
    {
        var count = actions.Count;
        for (var i = 0; i < count && i < actions.Count; i++) actions[i].Invoke(value);
    }
}
