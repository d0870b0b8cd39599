namespace Tilvo.Engine.Audio;

/// <summary>
/// A sound made of mono float PCM samples in [-1, 1]. Clips are shared assets: cloning an object shares its clips,
/// and backends cache what they build from a clip by reference. The samples are copied in, so a clip never changes.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 384000;

    private readonly float[] _samples;

    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("An audio clip needs a name.", nameof(name));
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate,
                $"Audio clip '{name}': the sample rate must be between {MinSampleRate} and {MaxSampleRate} Hz.");
        if (samples.IsEmpty)
            throw new ArgumentException($"Audio clip '{name}' has no samples.", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // NaN fails both comparisons, so it is caught here too.
            if (!(s >= -1f && s <= 1f))
                throw new ArgumentException($"Audio clip '{name}': sample {i} is {s}; samples must lie in [-1, 1].", nameof(samples));
        }
        Name = name;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds => (double)_samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s, {SampleRate} Hz)";
}
