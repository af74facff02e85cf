namespace Kalvex.Platform.Physics;

/// <summary>A set of the 32 physics layers, one bit per layer.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask None = new(0);
    public static readonly LayerMask Everything = new(-1);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayer(int layer) => new(1 << layer);

    public static implicit operator int(LayerMask mask) => mask.Value;
}

/// <summary>Names of the 32 physics layers and which pairs of layers meet.</summary>
public sealed class LayerSettings
{
    public const int Count = 32;
    private readonly string[] _names = new string[Count];

    // For each layer, the layers it meets as bits, so a trigger looks only where it can meet something.
    private readonly int[] _meets = new int[Count];

    public LayerSettings()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        Array.Fill(_meets, -1);
    }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    /// <summary>The layer number of a name; -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        if (name.Length == 0) return -1;
        for (var i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public void SetName(int layer, string name) => _names[layer] = name;

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public LayerMask GetMask(params string[] names)
    {
        var value = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>Whether colliders on these layers meet; a layer outside 0..31 meets nothing.</summary>
    public bool Collides(int a, int b) => Meets(a).Contains(b);

    /// <summary>The layers that colliders on <paramref name="layer"/> meet; none for a layer outside 0..31.</summary>
    public LayerMask Meets(int layer) => layer is >= 0 and < Count ? new LayerMask(_meets[layer]) : LayerMask.None;

    public void SetCollides(int a, int b, bool collides)
    {
        if (collides)
        {
            _meets[a] |= 1 << b;
            _meets[b] |= 1 << a;
        }
        else
        {
            _meets[a] &= ~(1 << b);
            _meets[b] &= ~(1 << a);
        }
    }
}
