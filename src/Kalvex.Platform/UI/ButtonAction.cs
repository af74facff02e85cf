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
/// <see cref="Target"/>, with an optional argument, delivered like a named message.
/// </summary>
[Serializable]
public sealed class ButtonAction
{
    public SceneObject? Target;
    public string Method = "";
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
        Target.SendMessage(Method, argument);
    }
}
