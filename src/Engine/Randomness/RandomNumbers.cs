namespace Tilvo.Engine.Randomness;

/// <summary>
/// Uniform random numbers for one engine instance. Float draws include both ends; integer draws exclude the upper
/// end. The same seed gives the same sequence.
/// </summary>
public sealed class RandomNumbers
{
    // Float draws pick one of Steps + 1 evenly spaced points, so 0 and 1 are as likely as any other point.
    private const long Steps = 1L << 24;

    private readonly Random _source;

    /// <summary>Seeded from the system; <see cref="Seed"/> tells which seed, so a run can be replayed.</summary>
    public RandomNumbers()
        : this(Random.Shared.Next())
    {
    }

    public RandomNumbers(int seed)
        : this(new Random(seed), seed)
    {
    }

    internal RandomNumbers(Random source, int seed)
    {
        _source = source;
        Seed = seed;
    }

    /// <summary>
    /// A stream whose draws for a seed never change between runtimes or builds (<see cref="StableRandom"/>): for
    /// whatever a recording or another player must see again draw for draw. It can be seeded again with
    /// <see cref="Reseed"/>.
    /// </summary>
    public static RandomNumbers Stable(int seed) => new(new StableRandom(seed), seed);

    public int Seed { get; private set; }

    /// <summary>Starts a stable stream over from <paramref name="seed"/>, allocating nothing.</summary>
    /// <exception cref="InvalidOperationException">The stream was not made by <see cref="Stable"/>.</exception>
    public void Reseed(int seed)
    {
        if (_source is not StableRandom stable)
            throw new InvalidOperationException("Only a stable stream can be seeded again.");
        stable.Reseed(seed);
        Seed = seed;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => _source.NextInt64(0, Steps + 1) / (float)Steps;

    /// <summary>A float uniform in [a, b] with both ends possible; a &gt; b draws from [b, a].</summary>
    public float Range(float a, float b)
    {
        if (!float.IsFinite(a) || !float.IsFinite(b))
            throw new ArgumentException($"Random range ends must be finite numbers (got {a} and {b}).");
        if (a > b)
            (a, b) = (b, a);
        long step = _source.NextInt64(0, Steps + 1);
        if (step == 0)
            return a;
        if (step == Steps)
            return b;
        float t = step / (float)Steps;
        // Weighted form: no overflow for ranges wider than float.MaxValue; the clamp absorbs rounding at the ends.
        return Math.Clamp(a * (1f - t) + b * t, a, b);
    }

    /// <summary>
    /// An integer from a to b - 1; never b. a == b gives a. a &gt; b gives values in (b, a], counting down from a.
    /// </summary>
    public int Range(int a, int b)
    {
        if (a == b)
            return a;
        return a < b
            ? (int)_source.NextInt64(a, b)
            : (int)_source.NextInt64(b + 1L, a + 1L);
    }
}
