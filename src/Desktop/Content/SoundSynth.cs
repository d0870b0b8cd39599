namespace Tilvo.Desktop.Content;

/// <summary>
/// Makes the game's sounds in code, so no audio files ship. Each clip is mono float PCM in [-1, 1] at
/// <see cref="SampleRate"/>; it starts and ends at zero so playing it never pops, and it is normalised to
/// its own peak so the clips sit at a consistent loudness. The same call always gives the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static float[] Create(SynthClip clip) => clip switch
    {
        SynthClip.Click => Click(),
        SynthClip.Gem => Gem(),
        SynthClip.GameOver => GameOver(),
        SynthClip.Error => Error(),
        SynthClip.Tap => Tap(),
        SynthClip.LevelUp => LevelUp(),
        SynthClip.NewBest => NewBest(),
        _ => throw new ArgumentOutOfRangeException(nameof(clip), clip, "No such clip."),
    };

    /// <summary>Soft button click: a damped mid tone with a little filtered noise for the edge.</summary>
    public static float[] Click()
    {
        float[] s = Allocate(0.035f);
        uint noise = 0x9E3779B9u;
        float filtered = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            filtered += 0.25f * (NextNoise(ref noise) - filtered);
            s[i] = 0.75f * MathF.Sin(Tau * 1500f * t) * MathF.Exp(-t / 0.005f)
                 + 0.35f * filtered * MathF.Exp(-t / 0.002f);
        }
        return Finish(s, attack: 0.001f, release: 0.008f, peak: 0.5f);
    }

    /// <summary>Bright chime: two bell-like notes a fifth apart.</summary>
    public static float[] Gem()
    {
        float[] s = Allocate(0.5f);
        AddBell(s, 1318.51f, start: 0f, decay: 0.10f, gain: 0.8f);   // E6
        AddBell(s, 1975.53f, start: 0.07f, decay: 0.14f, gain: 1f);  // B6
        return Finish(s, attack: 0.001f, release: 0.06f, peak: 0.7f);
    }

    /// <summary>Falling tone: two octaves down, fading as it goes.</summary>
    public static float[] GameOver()
    {
        const float length = 0.9f, from = 440f, to = 110f;
        float[] s = Allocate(length);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float f = from * MathF.Pow(to / from, t / length);
            // Phase is integrated so the sweep stays smooth; sin(f(t)·t) would chirp.
            phase += Tau * f / SampleRate;
            float wave = MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase) + 0.15f * MathF.Sin(3 * phase);
            s[i] = wave * (1f - 0.5f * t / length);
        }
        return Finish(s, attack: 0.005f, release: 0.15f, peak: 0.7f);
    }

    /// <summary>Low buzz: a soft-edged square wave with a fast flutter.</summary>
    public static float[] Error()
    {
        float[] s = Allocate(0.3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float p = Tau * 110f * t;
            // Odd harmonics only up to the ninth: square-like without aliasing.
            float square = MathF.Sin(p) + MathF.Sin(3 * p) / 3 + MathF.Sin(5 * p) / 5 + MathF.Sin(7 * p) / 7 + MathF.Sin(9 * p) / 9;
            s[i] = square * (0.75f + 0.25f * MathF.Sin(Tau * 30f * t));
        }
        return Finish(s, attack: 0.008f, release: 0.05f, peak: 0.6f);
    }

    /// <summary>Tap tick: a very short high blip.</summary>
    public static float[] Tap()
    {
        float[] s = Allocate(0.025f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            s[i] = MathF.Sin(Tau * 3200f * t) * MathF.Exp(-t / 0.004f)
                 + 0.2f * MathF.Sin(Tau * 6400f * t) * MathF.Exp(-t / 0.002f);
        }
        return Finish(s, attack: 0.001f, release: 0.006f, peak: 0.45f);
    }

    /// <summary>Rising arpeggio: a major chord played upwards, the top note held a little longer.</summary>
    public static float[] LevelUp()
    {
        const float step = 0.09f, last = 0.2f;
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f]; // C5 E5 G5 C6
        float[] s = Allocate(step * (notes.Length - 1) + last);
        for (int n = 0; n < notes.Length; n++)
        {
            float length = n == notes.Length - 1 ? last : step;
            AddNote(s, notes[n], start: step * n, length);
        }
        return Finish(s, attack: 0.002f, release: 0.03f, peak: 0.65f);
    }

    /// <summary>
    /// Fanfare for a new best: two quick pick-up notes, then a bright major chord rung like bells and left to ring,
    /// higher and fuller than the level-up so the two are never confused.
    /// </summary>
    public static float[] NewBest()
    {
        float[] s = Allocate(1.1f);
        AddNote(s, 659.25f, start: 0f, length: 0.1f);     // E5
        AddNote(s, 783.99f, start: 0.1f, length: 0.1f);   // G5
        const float chord = 0.2f;
        AddBell(s, 1046.5f, chord, decay: 0.35f, gain: 0.8f);   // C6
        AddBell(s, 1318.51f, chord, decay: 0.35f, gain: 0.7f);  // E6
        AddBell(s, 1567.98f, chord, decay: 0.4f, gain: 0.8f);   // G6
        AddBell(s, 2093f, chord + 0.04f, decay: 0.3f, gain: 0.5f); // C7
        return Finish(s, attack: 0.002f, release: 0.25f, peak: 0.7f);
    }

    private const float Tau = 2 * MathF.PI;

    private static float[] Allocate(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    private static float Time(int sample) => (float)sample / SampleRate;

    private static void AddBell(float[] s, float frequency, float start, float decay, float gain)
    {
        int first = (int)(start * SampleRate);
        for (int i = first; i < s.Length; i++)
        {
            float t = Time(i - first);
            float attack = MathF.Min(1f, t / 0.002f);
            float partials = MathF.Sin(Tau * frequency * t)
                           + 0.35f * MathF.Sin(Tau * 2 * frequency * t) * MathF.Exp(-t / (decay * 0.5f))
                           + 0.12f * MathF.Sin(Tau * 3 * frequency * t) * MathF.Exp(-t / (decay * 0.3f));
            s[i] += gain * attack * partials * MathF.Exp(-t / decay);
        }
    }

    // Each note fades to silence inside its own slot, so the notes stay apart and none clicks on entry.
    private static void AddNote(float[] s, float frequency, float start, float length)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(length * SampleRate), s.Length - first);
        int fadeIn = (int)(0.003f * SampleRate), fadeOut = (int)(0.02f * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = Time(i);
            float p = Tau * frequency * t;
            float wave = MathF.Sin(p) + 0.25f * MathF.Sin(2 * p);
            s[first + i] += wave * Fade(i, fadeIn) * Fade(count - 1 - i, fadeOut) * MathF.Exp(-t / 0.12f);
        }
    }

    /// <summary>Raised-cosine ramp: 0 at <paramref name="i"/> = 0, 1 from <paramref name="width"/> on.</summary>
    private static float Fade(int i, int width) =>
        i >= width ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * i / width);

    private static float[] Finish(float[] s, float attack, float release, float peak)
    {
        int a = Math.Max(1, (int)(attack * SampleRate)), r = Math.Max(1, (int)(release * SampleRate));
        float max = 0;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= Fade(i, a) * Fade(s.Length - 1 - i, r);
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        if (max > 0)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++)
                s[i] *= k;
        }
        return s;
    }

    /// <summary>Fixed-seed xorshift so the noise, and with it the clip, is the same on every run.</summary>
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
