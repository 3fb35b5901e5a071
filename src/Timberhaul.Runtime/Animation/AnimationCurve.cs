namespace Timberhaul.Runtime.Animation;

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbouring keys (each key's out-tangent and the next
/// key's in-tangent give the slopes). Before the first key it holds the first value, after the last key the
/// last one. An infinite tangent makes a step: the value holds until the next key. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>0 to 1 over one second in a straight line.</summary>
    public static AnimationCurve Linear() => Linear(0f, 0f, 1f, 1f);

    /// <summary>Slow start and slow end (flat tangents at both keys).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve EaseInOut() => EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>
    /// Fast start that overshoots by about 10 % and settles: the pop of things that appear. With these
    /// tangents the Hermite segment is exactly the usual ease-out-back cubic.
    /// </summary>
    public static AnimationCurve EaseOutBack(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        const float c1 = 1.70158f;
        const float startSlope = (3f * (c1 + 1f)) - (2f * c1);
        float span = timeEnd - timeStart;
        float slope = span == 0f ? 0f : startSlope * (valueEnd - valueStart) / span;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    public static AnimationCurve EaseOutBack() => EaseOutBack(0f, 0f, 1f, 1f);

    /// <summary>Holds one value from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key (kept in time order) and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < _keys.Length && _keys[index].Time <= key.Time)
        {
            index++;
        }

        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, keys, 0, index);
        keys[index] = key;
        Array.Copy(_keys, index, keys, index + 1, _keys.Length - index);
        _keys = keys;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (keys.Length == 1 || time <= keys[0].Time || float.IsNaN(time))
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        // The segment [lo, lo + 1] holding the time.
        int lo = 0;
        int hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = keys[lo];
        var b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        float t = (time - a.Time) / dt;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = (2f * t3) - (3f * t2) + 1f;
        float h10 = t3 - (2f * t2) + t;
        float h01 = (-2f * t3) + (3f * t2);
        float h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }
}
