namespace Lapyard.Platform.Tweens;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: the value at a time, and the slopes (value per unit
/// of time) with which the curve arrives at it and leaves it.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A value authored as keys over time (a speed that falls off, a scale that pops). Between two keys
/// the curve is the cubic Hermite spline of their values and tangents (the left key's out-tangent,
/// the right key's in-tangent); before the first key it holds the first value, after the last key
/// the last value. An infinite tangent on either side of a segment makes it a step that holds the
/// left value until the right key. No keys evaluate to 0; one key to its value everywhere.
/// Keys are sorted by time when the curve is made (keys with equal times keep their order) and
/// cannot be changed afterwards.
/// </summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] keys;

    public AnimationCurve(params IEnumerable<Keyframe> keys)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        foreach (var k in this.keys)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException("Key times and values must be finite numbers.", nameof(keys));
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var span = timeEnd - timeStart;
        var slope = span != 0f ? (valueEnd - valueStart) / span : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>From one value to another, leaving and arriving flat (a smoothstep).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        var first = keys[0];
        if (!(time > first.Time)) return first.Value; // also catches NaN
        var last = keys[^1];
        if (time >= last.Time) return last.Value;

        // The segment [keys[i - 1], keys[i]) holding the time: i is the first key later than it.
        int lo = 1, hi = keys.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (keys[mid].Time > time) hi = mid;
            else lo = mid + 1;
        }
        var a = keys[lo - 1];
        var b = keys[lo];
        var span = b.Time - a.Time;
        if (!float.IsFinite(a.OutTangent) || !float.IsFinite(b.InTangent)) return a.Value;

        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
