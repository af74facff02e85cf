namespace Kalvex.Platform.Animation;

/// <summary>A key of a curve: a value at a time, with the slopes (value per second) arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }
}

/// <summary>
/// A value over time through keys, joined by cubic Hermite segments that leave a key with its out
/// tangent and arrive at the next with its in tangent. An infinite tangent on either side of a
/// segment holds the first key's value until the next key (a step). Before the first key the
/// curve holds the first value, after the last key the last value; a curve without keys is 0.
/// Loaded from content/curves/&lt;name&gt;.json or written inline in a field, see docs/animation.md.
/// </summary>
public sealed class AnimationCurve : Asset
{
    private readonly Keyframe[] _keys;

    /// <summary>A curve through <paramref name="keys"/>, sorted by time (keys of equal time keep their order: a jump).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        // Insertion sort keeps keys of equal time in the order given.
        for (var i = 1; i < _keys.Length; i++)
        {
            var key = _keys[i];
            var j = i - 1;
            for (; j >= 0 && _keys[j].Time > key.Time; j--) _keys[j + 1] = _keys[j];
            _keys[j + 1] = key;
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Starts and ends flat: slow, faster in the middle, slow again.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>
    /// Keys joined by straight lines: each key's tangents are the slopes to its neighbours, as
    /// keys written without tangents in content are read.
    /// </summary>
    public static AnimationCurve Straight(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++) keys[i] = new Keyframe(points[i].Time, points[i].Value);
        var curve = new AnimationCurve(keys);
        WithStraightTangents(curve._keys, new bool[keys.Length]);
        return curve;
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        var next = FirstAfter(time);
        var a = keys[next - 1];
        var b = keys[next];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
            + (s3 - 2f * s2 + s) * span * a.OutTangent
            + (-2f * s3 + 3f * s2) * b.Value
            + (s3 - s2) * span * b.InTangent;
    }

    /// <summary>The value of the last key at or before <paramref name="time"/> (the first key's before it): for on/off values.</summary>
    public float StepValue(float time)
    {
        if (_keys.Length == 0) return 0f;
        var next = FirstAfter(time);
        return _keys[Math.Max(0, next - 1)].Value;
    }

    /// <summary>Gives keys whose tangents are not <paramref name="given"/> the slopes to their neighbours.</summary>
    internal static void WithStraightTangents(Keyframe[] keys, bool[] given)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (given[i]) continue;
            var k = keys[i];
            var before = i > 0 ? Slope(keys[i - 1], k) : (float?)null;
            var after = i < keys.Length - 1 ? Slope(k, keys[i + 1]) : (float?)null;
            keys[i] = k with { InTangent = before ?? after ?? 0f, OutTangent = after ?? before ?? 0f };
        }
    }

    private static float Slope(Keyframe a, Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    /// <summary>Index of the first key later than <paramref name="time"/> (binary search); the key count when none is.</summary>
    private int FirstAfter(float time)
    {
        int lo = 0, hi = _keys.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
