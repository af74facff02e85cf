namespace Kalvex.Platform.Input;

/// <summary>Exact, case-sensitive lookup of key codes by their names, as bindings and settings files write them.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> ByName = Build();

    public static bool TryParse(string name, out KeyCode key) => ByName.TryGetValue(name, out key);

    private static Dictionary<string, KeyCode> Build()
    {
        var map = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames<KeyCode>()) map[name] = Enum.Parse<KeyCode>(name);
        return map;
    }
}
