/*
 * Walks every SynthClip value to check that GameClips returns the same uniquely named instance
 * each time, with the synthesizer's samples.
 */
using Tilvo.Desktop.Content;

namespace Tilvo.Desktop.Tests.Audio;

public sealed class GameClipsTests
{
    [Fact]
    public void Each_game_sound_is_one_shared_clip_under_its_own_name_holding_the_synthesized_samples()
    {
        var names = new HashSet<string>();
        foreach (var kind in Enum.GetValues<SynthClip>())
        {
            var clip = GameClips.Get(kind);
            Assert.Same(clip, GameClips.Get(kind));
            Assert.True(names.Add(clip.Name), $"two clips are called '{clip.Name}'");
            Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
            // Create is called separately here, so equality also needs synthesis to be repeatable.
            Assert.Equal(SoundSynth.Create(kind), clip.Samples.ToArray());
        }
        // These names differ from their enum members, so they are pinned.
        Assert.Equal("ButtonClick", GameClips.Get(SynthClip.Click).Name);
        Assert.Equal("GemObtained", GameClips.Get(SynthClip.Gem).Name);
    }
}
