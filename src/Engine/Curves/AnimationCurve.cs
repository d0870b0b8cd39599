namespace Tilvo.Engine.Curves;

/// <summary>
/// A float curve over time made of keys joined by cubic Hermite segments: each segment leaves its left key with that
/// key's out-tangent and reaches its right key with that key's in-tangent. Before the first key the curve holds the
/// first value, after the last key the last value; an empty curve is 0 everywhere.
/// </summary>
public sealed class AnimationCurve : ICloneable
{
    /// <summary>Where <see cref="BackOut"/> reaches its peak.</summary>
    public const float BackOutPeakTime = 0.7f;

    private Keyframe[] _keys;

    public AnimationCurve()
    {
        _keys = [];
    }

    /// <summary>Keys in any order; they are kept sorted by time (keys at equal times keep their given order, a step).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Prepare(keys);
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A copy of the keys, sorted by time. Setting replaces them all (with the same checks as the constructor).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Prepare(value);
    }

    /// <summary>Inserts a key at its place in time (after any keys at the same time) and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        Validate(key, nameof(key));
        int index = 0;
        while (index < _keys.Length && _keys[index].Time <= key.Time)
            index++;
        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, keys, 0, index);
        keys[index] = key;
        Array.Copy(_keys, index, keys, index + 1, _keys.Length - index);
        _keys = keys;
        return index;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {_keys.Length} keys.");
        var keys = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, keys, 0, index);
        Array.Copy(_keys, index + 1, keys, index, keys.Length - index);
        _keys = keys;
    }

    public float Evaluate(float time)
    {
        Keyframe[] keys = _keys;
        if (keys.Length == 0)
            return 0f;
        // Written so that NaN lands on the first value rather than spreading.
        if (!(time > keys[0].Time))
            return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time)
            return keys[last].Value;

        // Largest left index with keys[left].Time <= time; time lies strictly before keys[left + 1].Time.
        int low = 0, high = last;
        while (high - low > 1)
        {
            int middle = (low + high) >>> 1;
            if (keys[middle].Time <= time)
                low = middle;
            else
                high = middle;
        }

        Keyframe left = keys[low];
        Keyframe right = keys[low + 1];
        if (float.IsInfinity(left.OutTangent) || float.IsInfinity(right.InTangent))
            return left.Value;

        float span = right.Time - left.Time;
        float s = (time - left.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * left.Value + h10 * span * left.OutTangent + h01 * right.Value + h11 * span * right.InTangent;
    }

    /// <summary>An independent copy: later edits of either curve leave the other alone.</summary>
    public AnimationCurve Clone() => new() { _keys = (Keyframe[])_keys.Clone() };

    object ICloneable.Clone() => Clone();

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        CheckSpan(t0, t1);
        float slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending at rest.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
    {
        CheckSpan(t0, t1);
        return new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));
    }

    /// <summary>The same value from t0 to t1 (and, being clamped, everywhere).</summary>
    public static AnimationCurve Constant(float t0, float t1, float value)
    {
        CheckSpan(t0, t1);
        return new AnimationCurve(new Keyframe(t0, value), new Keyframe(t1, value));
    }

    /// <summary>
    /// 0 at time 0 to 1 at time 1, rising fast past 1 to 1 + <paramref name="overshoot"/> at
    /// <see cref="BackOutPeakTime"/> and settling back to 1.
    /// </summary>
    public static AnimationCurve BackOut(float overshoot = 0.1f)
    {
        if (!float.IsFinite(overshoot) || overshoot < 0f)
            throw new ArgumentOutOfRangeException(nameof(overshoot), overshoot, "The overshoot must be a finite number of 0 or more.");
        float peak = 1f + overshoot;
        // Twice the mean slope to the peak: a quick start that still rises without a bump before the peak.
        float startSlope = 2f * peak / BackOutPeakTime;
        return new AnimationCurve(
            new Keyframe(0f, 0f, startSlope, startSlope),
            new Keyframe(BackOutPeakTime, peak),
            new Keyframe(1f, 1f));
    }

    private static Keyframe[] Prepare(Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var copy = (Keyframe[])keys.Clone();
        for (int i = 0; i < copy.Length; i++)
            Validate(copy[i], $"keys[{i}]");
        // Insertion sort: stable, and curves hold a handful of keys.
        for (int i = 1; i < copy.Length; i++)
        {
            Keyframe key = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].Time > key.Time)
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = key;
        }
        return copy;
    }

    private static void Validate(Keyframe key, string name)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            throw new ArgumentException($"A key needs a finite time and value (got time {key.Time}, value {key.Value}).", name);
        if (float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
            throw new ArgumentException($"A key's tangents must be numbers (key at time {key.Time}).", name);
    }

    private static void CheckSpan(float t0, float t1)
    {
        if (!float.IsFinite(t0) || !float.IsFinite(t1) || !(t1 > t0))
            throw new ArgumentException($"The end time must be after the start time (got {t0} to {t1}).");
    }
}
