using Tilvo.Engine.Audio;

namespace Tilvo.Desktop.Content;

/// <summary>
/// The game's sounds as engine clips, named as the sound catalogue names them. Each is made once and then shared,
/// so every player of it reuses the same device sound.
/// </summary>
public static class GameClips
{
    private static readonly AudioClip?[] s_clips = new AudioClip?[Enum.GetValues<SynthClip>().Length];
    private static readonly object s_gate = new();

    public static string NameOf(SynthClip clip) => clip switch
    {
        SynthClip.Click => "ButtonClick",
        SynthClip.Gem => "GemObtained",
        SynthClip.GameOver => "GameOver",
        SynthClip.Error => "Error",
        SynthClip.Tap => "Tap",
        SynthClip.LevelUp => "LevelUp",
        SynthClip.NewBest => "NewBest",
        _ => throw new ArgumentOutOfRangeException(nameof(clip), clip, "No such clip."),
    };

    /// <summary>Every clip, made now where not made yet.</summary>
    public static IReadOnlyList<AudioClip> All()
    {
        var all = new AudioClip[s_clips.Length];
        foreach (var clip in Enum.GetValues<SynthClip>())
            all[(int)clip] = Get(clip);
        return all;
    }

    public static AudioClip Get(SynthClip clip)
    {
        string name = NameOf(clip);
        lock (s_gate)
            return s_clips[(int)clip] ??= new AudioClip(name, SoundSynth.Create(clip), SoundSynth.SampleRate);
    }
}
