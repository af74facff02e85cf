namespace Kalvex.Platform.Rendering;

/// <summary>A colour at a place along a gradient, from 0 (start) to 1 (end).</summary>
[Serializable]
public struct GradientColorKey : IGradientKey
{
    public Color Color;
    public float Time;

    readonly float IGradientKey.Time => Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}

/// <summary>An opacity at a place along a gradient, from 0 (start) to 1 (end).</summary>
[Serializable]
public struct GradientAlphaKey : IGradientKey
{
    public float Alpha;
    public float Time;

    readonly float IGradientKey.Time => Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}

/// <summary>
/// Colour and opacity along 0..1, each from its own keys (in time order), straight between keys and
/// held before the first and after the last. Without keys the colour is white and opaque.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys = [new(Color.White, 0f)];
    public GradientAlphaKey[] AlphaKeys = [new(1f, 0f)];

    public Gradient() { }

    public Gradient(Color start, Color end)
    {
        ColorKeys = [new(start with { A = 1f }, 0f), new(end with { A = 1f }, 1f)];
        AlphaKeys = [new(start.A, 0f), new(end.A, 1f)];
    }

    /// <summary>Replaces the keys with copies of these, sorted by time.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = (GradientColorKey[])colorKeys.Clone();
        AlphaKeys = (GradientAlphaKey[])alphaKeys.Clone();
        Array.Sort(ColorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(AlphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>True when every place has the same colour and opacity.</summary>
    public bool IsUniform => ColorKeys.Length <= 1 && AlphaKeys.Length <= 1;

    public Color Evaluate(float time)
    {
        var color = EvaluateColor(time);
        return color with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float time)
    {
        var keys = ColorKeys;
        if (keys == null || keys.Length == 0) return Color.White;
        var i = Locate(keys, time, out var fraction);
        return i == 0 ? keys[0].Color : Color.Lerp(keys[i - 1].Color, keys[i].Color, fraction);
    }

    private float EvaluateAlpha(float time)
    {
        var keys = AlphaKeys;
        if (keys == null || keys.Length == 0) return 1f;
        var i = Locate(keys, time, out var fraction);
        return i == 0 ? keys[0].Alpha : keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * fraction;
    }

    /// <summary>
    /// The first key at or after <paramref name="time"/> (the last key past the end), and how far
    /// the time lies from the key before it; index 0 means the first key's value holds.
    /// </summary>
    private static int Locate<T>(T[] keys, float time, out float fraction) where T : struct, IGradientKey
    {
        fraction = 1f;
        if (time <= keys[0].Time) return 0;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var span = keys[i].Time - keys[i - 1].Time;
            fraction = span <= 0f ? 1f : (time - keys[i - 1].Time) / span;
            return i;
        }
        return keys.Length - 1;
    }
}

internal interface IGradientKey
{
    float Time { get; }
}
