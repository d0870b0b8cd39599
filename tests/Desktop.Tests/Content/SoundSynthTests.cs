/*
 * Creates clips with SoundSynth.Create and measures the samples, since nothing here can listen to
 * them. The checks cover length, loudness, quiet ends, repeatability and difference between clips.
 * Pitch is judged through CrossingRate, which counts sign changes per second over a whole clip or
 * a part of one.
 */
using Tilvo.Desktop.Content;

namespace Tilvo.Desktop.Tests.Content;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Built from the enum itself, so a clip added to SynthClip is tested without a change here.
    /// </summary>
    public static TheoryData<SynthClip> AllClips => new(Enum.GetValues<SynthClip>());

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_short_audible_unclipped_and_starts_and_ends_in_silence(SynthClip clip)
    {
        float[] s = SoundSynth.Create(clip);

        float seconds = (float)s.Length / SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.01f, 1.5f);
        float peak = 0;
        foreach (float x in s)
        {
            Assert.True(float.IsFinite(x), "sample is not a number");
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        // Below 0.2 a clip would be too faint, and above 1 it would be clipped on playback.
        Assert.InRange(peak, 0.2f, 1f);
        // A jump from or to silence at either end is heard as a pop.
        for (int i = 0; i < 3; i++)
        {
            // Scaled by the peak, so a quiet clip is held to a tighter limit than a loud one: a
            // peak of 0.5 allows 0.05 here.
            Assert.InRange(MathF.Abs(s[i]), 0f, 0.1f * peak);
            Assert.InRange(MathF.Abs(s[^(i + 1)]), 0f, 0.1f * peak);
        }
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_comes_out_the_same_each_time_even_after_a_caller_changed_one(SynthClip clip)
    {
        float[] first = SoundSynth.Create(clip);
        // The copy must be taken before the fill. If Create handed out one shared array, the fill
        // would silence the next result and the comparison would fail.
        float[] copy = (float[])first.Clone();
        Array.Fill(first, 0f);

        Assert.Equal(copy, SoundSynth.Create(clip));
    }

    [Fact]
    public void No_two_clips_are_the_same_sound()
    {
        SynthClip[] clips = Enum.GetValues<SynthClip>();
        for (int i = 0; i < clips.Length; i++)
        {
            for (int j = i + 1; j < clips.Length; j++)
                Assert.False(SoundSynth.Create(clips[i]).AsSpan().SequenceEqual(SoundSynth.Create(clips[j])), $"{clips[i]} sounds like {clips[j]}");
        }
    }

    // Zero crossings per second stand in for pitch: every clip is built from tones whose harmonics
    // never add extra crossings.
    [Theory]
    [InlineData(SynthClip.GameOver, -1)]
    [InlineData(SynthClip.LevelUp, +1)]
    [InlineData(SynthClip.NewBest, +1)]
    public void The_pitch_moves_in_the_direction_the_clip_promises(SynthClip clip, int direction)
    {
        float[] s = SoundSynth.Create(clip);
        int quarter = s.Length / 4;

        // Comparing the first quarter with the last leaves out the middle, where the pitch may
        // still be on its way.
        float start = CrossingRate(s.AsSpan(0, quarter));
        float end = CrossingRate(s.AsSpan(s.Length - quarter));

        // The change must exceed 40% of the starting rate in the given direction: from 1000
        // crossings a second, a falling clip must end below 600 and a rising one above 1400.
        Assert.True(direction * (end - start) > 0.4f * start, $"{clip}: {start:F0}/s at the start, {end:F0}/s at the end");
    }

    [Theory]
    [InlineData(SynthClip.Error, 0f, 300f)]
    [InlineData(SynthClip.GameOver, 150f, 700f)]
    [InlineData(SynthClip.Gem, 2000f, 5000f)]
    [InlineData(SynthClip.Tap, 4000f, 9000f)]
    public void Low_clips_are_low_and_bright_clips_are_bright(SynthClip clip, float minCrossings, float maxCrossings)
    {
        Assert.InRange(CrossingRate(SoundSynth.Create(clip)), minCrossings, maxCrossings);
    }

    private static float CrossingRate(ReadOnlySpan<float> s)
    {
        int crossings = 0, lastSign = 0;
        foreach (float x in s)
        {
            int sign = Math.Sign(x);
            // A zero sample has no sign and is skipped, so +, 0, - counts as one crossing and
            // leading silence as none.
            if (sign == 0)
                continue;
            if (lastSign != 0 && sign != lastSign)
                crossings++;
            lastSign = sign;
        }
        // Dividing by the length makes clips of different lengths comparable. A plain tone crosses
        // zero twice per cycle, so 440 Hz gives about 880.
        return crossings * (float)SoundSynth.SampleRate / s.Length;
    }
}
