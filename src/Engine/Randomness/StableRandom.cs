namespace Tilvo.Engine.Randomness;

/// <summary>
/// A generator whose sequence for a seed is fixed here for good (xoshiro256**, its state spread from the seed by
/// SplitMix64), whatever runtime the game runs on: recorded runs and the daily path depend on every draw, and the
/// runtime's own seeded generator is not promised to stay the same between versions. It can be seeded again in
/// place, so a new run's stream costs nothing.
/// </summary>
internal sealed class StableRandom : Random
{
    private ulong _s0, _s1, _s2, _s3;

    public StableRandom(long seed) => Reseed(seed);

    public void Reseed(long seed)
    {
        ulong x = unchecked((ulong)seed);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>The next 64 raw bits.</summary>
    public ulong NextBits()
    {
        ulong result = RotateLeft(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 45);
        return result;
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        ulong span = unchecked((ulong)(maxValue - minValue));
        return span <= 1 ? minValue : unchecked(minValue + (long)Below(span));
    }

    public override long NextInt64(long maxValue) => NextInt64(0, maxValue);

    public override long NextInt64() => NextInt64(0, long.MaxValue);

    public override int Next(int minValue, int maxValue) => (int)NextInt64(minValue, maxValue);

    public override int Next(int maxValue) => (int)NextInt64(0, maxValue);

    public override int Next() => (int)NextInt64(0, int.MaxValue);

    public override double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    public override float NextSingle() => (NextBits() >> 40) * (1f / (1 << 24));

    protected override double Sample() => NextDouble();

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = (byte)(NextBits() >> 56);
    }

    // Multiply and reject: uniform below span with no bias and, almost always, a single draw.
    private ulong Below(ulong span)
    {
        ulong high = Math.BigMul(NextBits(), span, out ulong low);
        if (low < span)
        {
            ulong threshold = unchecked(0 - span) % span;
            while (low < threshold)
                high = Math.BigMul(NextBits(), span, out low);
        }
        return high;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = unchecked(x += 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));
}
