/*
 * Pins down how an animation curve is built, edited, copied and evaluated. The table-driven test
 * looks up a named curve in Fixture and compares one sample, while the other tests edit curves or
 * sweep a whole time range. Curves are mutable, so each test makes its own. Refused edits are
 * followed by a check that the curve still holds its earlier keys or value.
 */
using Tilvo.Engine.Curves;

namespace Tilvo.Engine.Tests.Curves;

public class AnimationCurveTests
{
    private const int Precision = 5;

    // Left key's in-tangent and right key's out-tangent are decoys: a segment must not read them.
    private static AnimationCurve SlopedSegment() =>
        new(new Keyframe(0f, 0f, InTangent: 5f, OutTangent: 1f), new Keyframe(2f, 0f, InTangent: 0f, OutTangent: 7f));

    /// <summary>
    /// Each row is a curve name known to Fixture, a time and the expected value. For example,
    /// "ease" at 0.25 gives 3 · 0.0625 − 2 · 0.015625 = 0.15625.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        // Hermite with chord tangents is the straight line.
        { "linear", 0.5f, 1f },
        { "linear", 1.5f, 3f },
        // Zero tangents: smoothstep, 3s² − 2s³.
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        // h10(½) · span · out-tangent = 0.125 · 2 · 1: tangents are scaled by the segment length.
        { "sloped", 1f, 0.25f },
        { "sloped", 0f, 0f },
        { "sloped", 2f, 0f },
        // Clamped outside the keys; NaN lands on the first value.
        { "linear", -3f, 0f },
        { "linear", 9f, 4f },
        { "linear", float.NaN, 0f },
        { "empty", 0.5f, 0f },
        { "single", -1f, 7f },
        { "single", 3f, 7f },
        // An infinite tangent makes a step that holds the left value.
        { "step", 0.99f, 2f },
        { "step", 1f, 6f },
        // Two keys at one time: a jump; the later key wins at that time.
        { "jump", 0.999f, 0f },
        { "jump", 1f, 5f },
        { "jump", 1.5f, 5f },
    };

    /// <summary>
    /// Builds a new curve on each call, and a misspelt name throws instead of testing the wrong
    /// shape. The "single" key has slopes of 3 to show that they are not followed outside the key:
    /// at time 3 that would give 7 + 3 · 2 = 13, not 7. The "jump" curve depends on keys with equal
    /// times staying in the order given.
    /// </summary>
    private static AnimationCurve Fixture(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 2f, 4f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "sloped" => SlopedSegment(),
        "empty" => new AnimationCurve(),
        "single" => new AnimationCurve(new Keyframe(1f, 7f, 3f, 3f)),
        "step" => new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 6f)),
        "jump" => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 5f)),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate(string curve, float time, float expected) =>
        Assert.Equal(expected, Fixture(curve).Evaluate(time), Precision);

    [Fact]
    public void Evaluate_finds_the_right_segment_among_many_keys_given_in_any_order()
    {
        // The gaps run from 0.1 to 4, so a search that assumed even spacing would pick wrong
        // segments.
        float[] times = [-1f, 0f, 0.3f, 2f, 2.1f, 5f, 9f];
        float[] values = [4f, -2f, 1f, 1f, 8f, 0f, 3f];
        var keys = new Keyframe[times.Length];
        for (int i = 0; i < times.Length; i++)
        {
            // Giving both ends of a segment its chord slope makes the Hermite curve a straight
            // line, which the loop below can compute on its own. The key at time 0 gets −6 going
            // in and 3 / 0.3 = 10 going out, so mixing up the two tangents shows. The outer sides
            // of the end keys have no segment and get 0.
            float slopeIn = i > 0 ? (values[i] - values[i - 1]) / (times[i] - times[i - 1]) : 0f;
            float slopeOut = i < times.Length - 1 ? (values[i + 1] - values[i]) / (times[i + 1] - times[i]) : 0f;
            keys[i] = new Keyframe(times[i], values[i], slopeIn, slopeOut);
        }
        // Reversed input makes the constructor do the sorting; the last assert checks the
        // resulting order.
        Array.Reverse(keys);
        var curve = new AnimationCurve(keys);

        for (float t = -1f; t <= 9f; t += 0.05f)
        {
            int segment = 0;
            // A plain linear search serves as the reference. A time equal to a key belongs to the
            // segment that starts there, except at the last key, where the second condition keeps
            // the index on the final segment and inside the array.
            while (t >= times[segment + 1] && segment < times.Length - 2)
                segment++;
            float s = (t - times[segment]) / (times[segment + 1] - times[segment]);
            float piecewiseLinear = values[segment] + (values[segment + 1] - values[segment]) * Math.Clamp(s, 0f, 1f);
            Assert.Equal(piecewiseLinear, curve.Evaluate(t), 3);
        }
        Assert.Equal(times, curve.Keys.Select(k => k.Time));
    }

    [Fact]
    public void BackOut_rises_past_one_and_settles_at_one()
    {
        AnimationCurve curve = AnimationCurve.BackOut(0.1f);

        // The ends are compared exactly, without a precision, so an animation lands on its target
        // with no remainder.
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(1.1f, curve.Evaluate(AnimationCurve.BackOutPeakTime), Precision);
        float previous = 0f;
        // Each sample is compared with the one before it. Samples up to 0.01 past the peak are
        // left out of the falling check, because their predecessor may lie before the peak and be
        // lower.
        for (float t = 0.01f; t <= 1f; t += 0.01f)
        {
            float value = curve.Evaluate(t);
            Assert.InRange(value, 0f, 1.1f + 1e-5f);
            // Rises up to the peak, falls after it: one overshoot, no wobble.
            if (t < AnimationCurve.BackOutPeakTime)
                Assert.True(value >= previous, $"dips at {t}");
            else if (t > AnimationCurve.BackOutPeakTime + 0.01f)
                Assert.True(value <= previous, $"rises again at {t}");
            previous = value;
        }
        Assert.True(curve.Evaluate(0.2f) > 0.5f, "a back-out curve starts fast");
    }

    [Fact]
    public void Clone_is_independent_of_the_original()
    {
        AnimationCurve original = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        AnimationCurve copy = original.Clone();
        copy.AddKey(new Keyframe(0.5f, 10f));
        var viaInterface = (AnimationCurve)((ICloneable)original).Clone();
        // Every curve has been changed or copied by now: copy went from 2 keys to 3, viaInterface
        // was taken while the original still had 2, and the original drops to 1. A shared key
        // array would upset these counts or the values below.
        original.RemoveKey(0);

        Assert.Equal(3, copy.Length);
        Assert.Equal(10f, copy.Evaluate(0.5f));
        Assert.Equal(2, viaInterface.Length);
        Assert.Equal(0.5f, viaInterface.Evaluate(0.5f), Precision);
        Assert.Equal(1, original.Length);
    }

    [Fact]
    public void Keys_are_handed_out_as_copies_and_edited_in_time_order()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

        Keyframe[] keys = curve.Keys;
        // Overwrites an element of the returned array only; the curve must still give 0 at time 0.
        keys[0] = new Keyframe(0f, 50f);
        Assert.Equal(0f, curve.Evaluate(0f));

        // AddKey returns the index where the key landed. 0.5 goes between 0 and 1, −1 goes to the
        // front, and a second key at 1 goes after the one already there, which makes it index 4.
        Assert.Equal(1, curve.AddKey(new Keyframe(0.5f, 3f)));
        Assert.Equal(0, curve.AddKey(new Keyframe(-1f, 3f)));
        Assert.Equal(4, curve.AddKey(new Keyframe(1f, 9f)));
        Assert.Equal([-1f, 0f, 0.5f, 1f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(9f, curve[4].Value);

        // Assigning Keys sorts as well, so the key given second comes first.
        curve.Keys = [new Keyframe(2f, 1f), new Keyframe(1f, 2f)];
        Assert.Equal(1f, curve[0].Time);
    }

    /// <summary>
    /// Covers non-finite times and values, and NaN in either tangent. Infinite tangents are not in
    /// the list because they are valid and make a step.
    /// </summary>
    public static TheoryData<Keyframe> BadKeys => new()
    {
        new Keyframe(float.NaN, 0f),
        new Keyframe(float.PositiveInfinity, 0f),
        new Keyframe(0f, float.NaN),
        new Keyframe(0f, float.NegativeInfinity),
        new Keyframe(0f, 0f, float.NaN, 0f),
        new Keyframe(0f, 0f, 0f, float.NaN),
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void Bad_keys_are_refused_and_leave_the_curve_as_it_was(Keyframe bad)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        // All three ways in are tried: constructor, AddKey and the Keys setter. The setter must
        // check before it replaces anything, or the length of 2 would be lost.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(0f, 0f), bad));
        Assert.Throws<ArgumentException>(() => curve.AddKey(bad));
        Assert.Throws<ArgumentException>(() => curve.Keys = [bad]);
        Assert.Equal(2, curve.Length);
    }

    /// <summary>
    /// Equal times, reversed times and a NaN start. NaN compares false with everything, so a bare
    /// "end &lt;= start" check would let it through.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void Two_key_shapes_need_an_end_after_the_start(float t0, float t1)
    {
        Assert.Throws<ArgumentException>(() => AnimationCurve.Linear(t0, 0f, t1, 1f));
        Assert.Throws<ArgumentException>(() => AnimationCurve.EaseInOut(t0, 0f, t1, 1f));
        Assert.Throws<ArgumentException>(() => AnimationCurve.Constant(t0, t1, 1f));
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BackOut_refuses_a_bad_overshoot(float overshoot) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AnimationCurve.BackOut(overshoot));

    [Fact]
    public void RemoveKey_refuses_an_index_outside_the_keys()
    {
        // A constant curve has two keys, so 2 is the first index past the end.
        var curve = AnimationCurve.Constant(0f, 1f, 2f);

        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(-1));
        Assert.Equal(2f, curve.Evaluate(0.5f));
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        AnimationCurve curve = AnimationCurve.BackOut();
        // The first call may allocate while code is compiled and statics are set up, so it runs
        // before the counter is read.
        curve.Evaluate(0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        for (int i = 0; i < 1000; i++)
            sum += curve.Evaluate(i / 1000f);
        // Read before the asserts, which may allocate themselves. The counter covers this thread
        // only, so work on other threads does not disturb it.
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(before, after);
        Assert.True(sum > 0f);
    }
}
