/*
 * Fixes the rules of RandomNumbers: which values a range may give, how evenly they fall, and when
 * a sequence repeats. Exact ends are tested with PinnedSource, which replaces chance by the lowest
 * or highest draw; the other tests draw many numbers from a fixed seed. Streams made by
 * RandomNumbers.Stable are held to the same range rules and, beyond that, to a recorded sequence
 * and to reseeding in place.
 */
using Tilvo.Engine.Randomness;

namespace Tilvo.Engine.Tests.Randomness;

public class RandomNumbersTests
{
    /// <summary>A source pinned to one end of whatever range it is asked for.</summary>
    private sealed class PinnedSource(bool top) : Random
    {
        /// <summary>
        /// The upper bound of Random's methods is exclusive, so the highest draw allowed is
        /// maxValue - 1.
        /// </summary>
        public override long NextInt64(long minValue, long maxValue) => top ? maxValue - 1 : minValue;
        public override int Next(int minValue, int maxValue) => top ? maxValue - 1 : minValue;
    }

    private static RandomNumbers Pinned(bool top) => new(new PinnedSource(top), 0);

    /// <summary>
    /// The ends may come in either order and both can be drawn. From -float.MaxValue to
    /// float.MaxValue the width overflows a float to infinity, so low + width * t would not give a
    /// finite result. Equal ends give that one value.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 1e-7f)]
    [InlineData(0.7f, 0.1f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    [InlineData(2.5f, 2.5f)]
    public void Float_range_reaches_both_ends_exactly(float a, float b)
    {
        float low = MathF.Min(a, b), high = MathF.Max(a, b);

        Assert.Equal(low, Pinned(top: false).Range(a, b));
        Assert.Equal(high, Pinned(top: true).Range(a, b));
    }

    [Fact]
    public void Value_reaches_zero_and_one()
    {
        Assert.Equal(0f, Pinned(top: false).Value);
        Assert.Equal(1f, Pinned(top: true).Value);
    }

    /// <summary>
    /// Between 1000 and 1000.001 there are only about 16 float steps, so rounding could easily push
    /// a draw past an end.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(0.7f, 0.1f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    [InlineData(1000f, 1000.001f)]
    public void Float_range_draws_stay_inside_the_ends(float a, float b)
    {
        var random = new RandomNumbers(99);
        float low = MathF.Min(a, b), high = MathF.Max(a, b);

        for (int i = 0; i < 5000; i++)
        {
            float value = random.Range(a, b);
            Assert.True(value >= low && value <= high, $"{value} outside [{low}, {high}]");
        }
    }

    [Fact]
    public void Float_draws_spread_evenly()
    {
        var random = new RandomNumbers(5);
        var buckets = new int[10];
        const int Draws = 50_000;

        // The upper end, 20, can itself be drawn and would give index 10, so Math.Min puts it into
        // the last bucket.
        for (int i = 0; i < Draws; i++)
            buckets[Math.Min(9, (int)(random.Range(10f, 20f) - 10f))]++;

        // 5000 draws are expected per bucket and 4500 to 5500 accepted; the fixed seed makes the
        // outcome the same on each run.
        Assert.All(buckets, count => Assert.InRange(count, Draws / 10 * 0.9, Draws / 10 * 1.1));
    }

    /// <summary>
    /// The first end is included and the second is not, in either direction: (0, 3) gives 0, 1, 2
    /// but (3, 0) gives 1, 2, 3. Equal ends give that value. The rows at the limits of int catch
    /// arithmetic that overflows by one.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { 0, 1, 2 })]
    [InlineData(-2, 0, new[] { -2, -1 })]
    [InlineData(5, 6, new[] { 5 })]
    [InlineData(4, 4, new[] { 4 })]
    [InlineData(3, 0, new[] { 1, 2, 3 })]
    [InlineData(int.MaxValue - 2, int.MaxValue, new[] { int.MaxValue - 2, int.MaxValue - 1 })]
    [InlineData(int.MaxValue, int.MaxValue - 2, new[] { int.MaxValue - 1, int.MaxValue })]
    [InlineData(int.MinValue, int.MinValue + 2, new[] { int.MinValue, int.MinValue + 1 })]
    public void Int_range_yields_exactly_the_expected_values(int a, int b, int[] expected)
    {
        var random = new RandomNumbers(7);
        var seen = new SortedSet<int>();

        // With at most three possible values, 400 draws are ample to see each one, and SortedSet
        // puts them in the ascending order of the expected arrays.
        for (int i = 0; i < 400; i++)
            seen.Add(random.Range(a, b));

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Int_range_over_the_whole_int_span_never_yields_the_upper_end()
    {
        // The width of this range, 4,294,967,295, does not fit into an int, so it has to be
        // computed in a wider type.
        Assert.Equal(int.MaxValue - 1, Pinned(top: true).Range(int.MinValue, int.MaxValue));
        Assert.Equal(int.MinValue, Pinned(top: false).Range(int.MinValue, int.MaxValue));
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_the_system_seed_can_be_replayed()
    {
        var seeded = new[] { new RandomNumbers(42), new RandomNumbers(42), new RandomNumbers(43) };
        var system = new RandomNumbers();
        var replay = new RandomNumbers(system.Seed);
        var draws = new List<float>[5];
        RandomNumbers[] all = [.. seeded, system, replay];

        // Indexes 0 and 1 share seed 42, 2 has seed 43, 3 chose its own seed and 4 replays it.
        // Mixing the three kinds of draw shows that they stay in step with each other.
        for (int g = 0; g < all.Length; g++)
        {
            draws[g] = [];
            for (int i = 0; i < 50; i++)
                draws[g].AddRange([all[g].Value, all[g].Range(-5f, 5f), all[g].Range(0, 1000)]);
        }

        Assert.Equal(draws[0], draws[1]);
        Assert.NotEqual(draws[0], draws[2]);
        Assert.Equal(draws[3], draws[4]);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Float_range_refuses_ends_that_are_not_finite(float a, float b) =>
        Assert.Throws<ArgumentException>(() => new RandomNumbers(1).Range(a, b));

    // Recorded runs and every player's daily path hang on these draws: a change here is a change of the game's rules.
    [Fact]
    public void A_stable_stream_keeps_its_draws_for_a_seed_and_starts_over_in_place()
    {
        var stream = RandomNumbers.Stable(20261225);
        int[] first = [387, 125, 226, 175, 597, 570, 655, 731];

        // ToArray draws the numbers now. Left lazy, they would be drawn only in the assertions,
        // after both reseeds.
        var drawn = first.Select(_ => stream.Range(0, 1000)).ToArray();
        long bytes = Allocations.Fewest(() => stream.Reseed(20261225));
        var again = first.Select(_ => stream.Range(0, 1000)).ToArray();
        stream.Reseed(7);

        Assert.Equal(first, drawn);
        Assert.Equal(first, again);
        Assert.Equal(0, bytes);
        Assert.Equal(7, stream.Seed);
        Assert.NotEqual(first, first.Select(_ => stream.Range(0, 1000)).ToArray());
        // Only a stable stream can start over in place; an ordinary one refuses instead of going
        // on with its old sequence.
        Assert.Throws<InvalidOperationException>(() => new RandomNumbers(1).Reseed(2));
    }

    [Theory]
    [InlineData(0, 3, new[] { 0, 1, 2 })]
    [InlineData(3, 0, new[] { 1, 2, 3 })]
    [InlineData(int.MinValue, int.MinValue + 2, new[] { int.MinValue, int.MinValue + 1 })]
    [InlineData(int.MaxValue - 2, int.MaxValue, new[] { int.MaxValue - 2, int.MaxValue - 1 })]
    public void A_stable_stream_keeps_the_range_rules(int a, int b, int[] expected)
    {
        var random = RandomNumbers.Stable(3);
        var seen = new SortedSet<int>();
        var buckets = new int[10];

        for (int i = 0; i < 400; i++)
            seen.Add(random.Range(a, b));
        // The same spread check as for ordinary draws, continuing on the stream that has just
        // served the int range.
        for (int i = 0; i < 50_000; i++)
            buckets[Math.Min(9, (int)(random.Range(10f, 20f) - 10f))]++;

        Assert.Equal(expected, seen);
        Assert.All(buckets, count => Assert.InRange(count, 4500, 5500));
    }
}
