/*
 * Checks the layer between audio sources and the output: how the pause states combine, what a swap
 * of output does to running voices, and how often the output is serviced. Several tests replace
 * the fixture's recorder with a FakeOutput and read back the calls it received. SetOutput itself
 * sends one SetPaused call with the current state, so tests that compare calls either expect it
 * first or clear it.
 */
using Tilvo.Engine.Audio;

namespace Tilvo.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    private static readonly AudioClip Hum = AudioFixture.Clip("hum", 0.5f);

    [Fact]
    public void Headless_audio_starts_unpaused_on_the_recorder()
    {
        var f = new AudioFixture();
        Assert.False(f.Audio.Paused);
        Assert.IsType<RecordingAudioOutput>(f.Audio.Output);
        Assert.Same(f.Audio.Output, f.Audio.Recording);
    }

    [Fact]
    public void Replacing_the_output_silences_the_old_one_carries_the_pause_and_old_voices_match_nothing_new()
    {
        var f = new AudioFixture();
        f.Source.Clip = Hum;
        f.Source.Loop = true;
        f.Source.Play();
        // Taken before the swap, because the fixture's Output reads Audio.Recording, which is null
        // once the output is not a recorder.
        var recorder = f.Output;
        f.Audio.Paused = true;

        var fake = new FakeOutput();
        f.Audio.SetOutput(fake);
        fake.Playing.Add(1); // same id as the recorder's voice, but a different output

        Assert.Equal(0, recorder.PlayingCount);
        Assert.Equal(["paused True"], fake.Calls);
        // The fake would answer true for voice 1, so a false here shows the source does not put an
        // old voice's id to the new output.
        Assert.False(f.Source.IsPlaying);
        Assert.Null(f.Audio.Recording);

        f.Source.Stop(); // the stale voice is not stopped on the new output
        Assert.Equal(["paused True"], fake.Calls);
    }

    [Fact]
    public void The_pause_flag_reaches_the_output_only_when_it_changes()
    {
        var f = new AudioFixture();
        var fake = new FakeOutput();
        f.Audio.SetOutput(fake);
        f.Audio.Paused = true;
        f.Audio.Paused = true;
        f.Audio.Paused = false;

        // The first entry comes from SetOutput and the other two from real changes; setting true a
        // second time sends nothing.
        Assert.Equal(["paused False", "paused True", "paused False"], fake.Calls);
    }

    // The hold is the host's (window in the background), the game's hold its pause, the pause flag the game's mute;
    // neither hold's end must ever unmute, nor end the other.
    [Theory]
    [InlineData("hold release", "paused True|paused False", false)]
    [InlineData("mute hold release", "paused True", true)]
    [InlineData("hold mute release", "paused True", true)]
    [InlineData("hold mute unmute release", "paused True|paused False", false)]
    [InlineData("mute hold unmute", "paused True", true)]
    [InlineData("hold hold release release", "paused True|paused False", false)]
    [InlineData("pause unpause", "paused True|paused False", false)]
    [InlineData("mute pause unpause", "paused True", true)]
    [InlineData("pause hold unpause release", "paused True|paused False", false)]
    [InlineData("hold pause release", "paused True", true)]
    public void The_holds_and_the_pause_flag_pause_the_output_together_and_any_keeps_it_paused(string steps, string calls, bool pausedAtEnd)
    {
        var f = new AudioFixture();
        var fake = new FakeOutput();
        f.Audio.SetOutput(fake);
        // Removes the call SetOutput made, so only the steps below are compared.
        fake.Calls.Clear();
        foreach (var step in steps.Split(' '))
        {
            // The step words differ from the property names: "mute" sets Paused while "pause" sets
            // Held. In "pause hold unpause release" the output hears True at the first step,
            // nothing at the next two because one state is still set, and False at the last.
            switch (step)
            {
                case "hold": f.Audio.Suspended = true; break;
                case "release": f.Audio.Suspended = false; break;
                case "mute": f.Audio.Paused = true; break;
                case "unmute": f.Audio.Paused = false; break;
                case "pause": f.Audio.Held = true; break;
                case "unpause": f.Audio.Held = false; break;
            }
        }

        Assert.Equal(calls.Split('|'), fake.Calls);

        // A new output takes the combined state.
        var next = new FakeOutput();
        // This output saw none of the steps, so its single call must come from the states as they
        // stand: True if any of the three is still set.
        f.Audio.SetOutput(next);
        Assert.Equal([$"paused {pausedAtEnd}"], next.Calls);
    }

    [Fact]
    public void The_output_gets_its_housekeeping_once_per_frame_however_many_sources_there_are()
    {
        var f = new AudioFixture();
        var fake = new FakeOutput();
        f.Audio.SetOutput(fake);
        // With the fixture's speaker this makes three sources, so servicing per source would give
        // 15 updates in five frames.
        f.Host.Engine.CreateObject("second").AddComponent<AudioSource>();
        f.Host.Engine.CreateObject("third").AddComponent<AudioSource>();
        f.Step(5);
        // No new frame has begun since the last step, so this call must not reach the output.
        f.Audio.Update(); // a host calling it too changes nothing

        Assert.Equal(5, fake.Updates);
    }

    [Fact]
    public void A_voice_the_output_cannot_start_leaves_the_source_not_playing()
    {
        var f = new AudioFixture();
        f.Audio.SetOutput(new SilentOutput());
        f.Source.Clip = Hum;
        f.Source.Play();
        f.Source.PlayOneShot(Hum);

        Assert.False(f.Source.IsPlaying);
        Assert.Equal(0, f.Source.OneShotsPlaying);
    }

    /// <summary>
    /// Returns 0 from Play to say that no voice started; FakeOutput's ids begin at 1. Stop and
    /// IsPlaying throw, so a source that took 0 for a real voice and asked about it would fail the
    /// test.
    /// </summary>
    private sealed class SilentOutput : IAudioOutput
    {
        public int Play(AudioClip clip, float volume, bool loop) => 0;
        public void Stop(int voice) => throw new InvalidOperationException("nothing was started");
        public void SetPaused(bool paused) { }
        public bool IsPlaying(int voice) => throw new InvalidOperationException("nothing was started");
    }
}
