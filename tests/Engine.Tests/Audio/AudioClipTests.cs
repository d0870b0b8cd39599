/*
 * Builds AudioClips from good and bad arguments and checks what the constructor refuses, copies
 * and works out from the samples.
 */
using Tilvo.Engine.Audio;

namespace Tilvo.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Each row breaks one argument and leaves the other two valid, so the name in the last column
    /// can only come from that argument's check.
    /// </summary>
    public static TheoryData<string, float[], int, string> BadClips => new()
    {
        { "", [0f], 44100, "name" },
        { "  ", [0f], 44100, "name" },
        { "c", [], 44100, "samples" },
        { "c", [0f, float.NaN], 44100, "samples" },
        { "c", [0f, 1.01f], 44100, "samples" },
        { "c", [-1.5f], 44100, "samples" },
        { "c", [float.PositiveInfinity], 44100, "samples" },
        { "c", [0f], 0, "sampleRate" },
        { "c", [0f], -44100, "sampleRate" },
        { "c", [0f], 10_000_000, "sampleRate" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Bad_clip_data_is_refused_naming_the_argument(string name, float[] samples, int rate, string argument)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, so the exact type
        // may differ between rows while ParamName may not.
        var e = Assert.ThrowsAny<ArgumentException>(() => new AudioClip(name, samples, rate));
        Assert.Equal(argument, e.ParamName);
    }

    [Fact]
    public void Samples_are_copied_in_so_the_callers_array_can_change_and_the_extremes_are_allowed()
    {
        float[] samples = [-1f, 0f, 1f, 0.5f];
        var clip = new AudioClip("c", samples, 2000);
        samples[0] = 0.25f;

        Assert.Equal([-1f, 0f, 1f, 0.5f], clip.Samples.ToArray());
        // Four samples at 2000 Hz last 4 / 2000 = 0.002 s.
        Assert.Equal(0.002f, clip.Length, 6);
        Assert.Equal(4, clip.SampleCount);
    }
}
