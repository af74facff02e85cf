using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Animation;

/// <summary>
/// A timeline that a state plays: its length, whether it starts over at the end, the curves it
/// drives on the animator's object and its children, and the events it calls.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }
    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>
    /// Drives a property of the object at <paramref name="path"/> (slash-separated child names
    /// below the animator's object; "" is the object itself). On/off properties are on where the
    /// curve is 0.5 or more and switch at keys. <paramref name="component"/> chooses the
    /// component whose enabled flag is driven; the object's renderer when null.
    /// </summary>
    public ClipCurve AddCurve(string path, AnimatedProperty property, AnimationCurve curve, Type? component = null)
    {
        var c = new ClipCurve(path, property, curve, Array.Empty<Sprite?>(), Array.Empty<float>(), component);
        _curves.Add(c);
        return c;
    }

    /// <summary>Shows the sprites in turn, <paramref name="framesPerSecond"/> of them each second.</summary>
    public ClipCurve AddSprites(string path, IReadOnlyList<Sprite?> frames, float framesPerSecond)
    {
        var times = new float[frames.Count];
        for (var i = 0; i < times.Length; i++) times[i] = i / framesPerSecond;
        return AddSprites(path, frames, times);
    }

    /// <summary>Shows each sprite from its time on.</summary>
    public ClipCurve AddSprites(string path, IReadOnlyList<Sprite?> frames, IReadOnlyList<float> times)
    {
        var c = new ClipCurve(path, AnimatedProperty.Sprite, null, [.. frames], [.. times], null);
        _curves.Add(c);
        return c;
    }

    /// <summary>Calls the public method <paramref name="function"/> on the animator's object's components when playback passes <paramref name="time"/>.</summary>
    public AnimationEvent AddEvent(float time, string function, object? argument = null)
    {
        var e = new AnimationEvent(time, function, argument);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, e);
        return e;
    }

    /// <summary>Where playback of <paramref name="stateTime"/> seconds is in the clip: wrapped when it loops, held at the end otherwise.</summary>
    public float ClipTime(float stateTime)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(stateTime, 0f, Length);
        var t = stateTime % Length;
        return t < 0f ? t + Length : t;
    }
}

/// <summary>One driven property: a curve, or for sprites a list of frames each shown from its time.</summary>
public sealed class ClipCurve
{
    private readonly Sprite?[] _sprites;
    private readonly float[] _spriteTimes;

    internal ClipCurve(string path, AnimatedProperty property, AnimationCurve? curve, Sprite?[] sprites, float[] spriteTimes, Type? component)
    {
        Path = path;
        Property = property;
        Curve = curve;
        _sprites = sprites;
        _spriteTimes = spriteTimes;
        Component = component;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public AnimationCurve? Curve { get; }
    public IReadOnlyList<Sprite?> Sprites => _sprites;
    public IReadOnlyList<float> SpriteTimes => _spriteTimes;
    public Type? Component { get; }

    /// <summary>The number at a clip time; on/off values step at keys and read 1 or 0.</summary>
    public float Sample(float time)
    {
        if (Curve == null) return 0f;
        if (!Property.IsDiscrete()) return Curve.Evaluate(time);
        return Curve.StepValue(time) >= 0.5f ? 1f : 0f;
    }

    /// <summary>The frame shown at a clip time: the last that has begun (the first before any has).</summary>
    public Sprite? SampleSprite(float time)
    {
        if (_sprites.Length == 0) return null;
        var i = 0;
        while (i + 1 < _spriteTimes.Length && _spriteTimes[i + 1] <= time) i++;
        return _sprites[i];
    }
}

/// <summary>A call made when playback passes a clip time; the argument is null, a float, an int or a string.</summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument);
