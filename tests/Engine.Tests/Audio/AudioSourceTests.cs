/*
 * Drives an AudioSource through the headless engine and reads the outcome from the recording
 * output. Each test builds its own AudioFixture, which has already stepped one frame, so requests
 * made straight away are recorded at frame 1 and each further step adds one. Two logs matter:
 * Requested holds what was asked for, with the reason for any drop, and Heard holds what began to
 * sound. Time moves only through Step, so clip lengths turn into predictable frame counts.
 */
using Tilvo.Engine.Audio;

namespace Tilvo.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private static readonly AudioClip Tap = AudioFixture.Clip("tap", 0.04f);
    /// <summary>
    /// At 1/60 s a frame, 0.3 s is 18 frames, long enough to outlast the few steps most tests take.
    /// </summary>
    private static readonly AudioClip Gem = AudioFixture.Clip("gem", 0.3f);

    [Fact]
    public void One_shots_on_one_source_overlap_and_a_later_one_never_cuts_those_playing()
    {
        var f = new AudioFixture();
        f.Source.PlayOneShot(Tap);
        f.Source.PlayOneShot(Tap);
        f.Step();
        // One frame is about 0.017 s, so both 0.04 s taps are still sounding when the gem joins
        // them, which makes three voices.
        f.Source.PlayOneShot(Gem);

        Assert.Equal(3, f.Source.OneShotsPlaying);
        Assert.Equal(3, f.Output.PlayingCount);
        Assert.Equal(["tap", "tap", "gem"], f.Output.Heard.Select(r => r.Clip));
        Assert.Equal([1, 1, 2], f.Output.Heard.Select(r => r.Frame));
        Assert.False(f.Source.IsPlaying); // one-shots are not the source's own clip
    }

    /// <summary>
    /// The first two block the whole audio system and the last two only this source, and the drop
    /// reason has to tell them apart.
    /// </summary>
    public enum Blocker { GlobalPause, HostHold, SourceDisabled, ObjectInactive }

    [Theory]
    [InlineData(Blocker.GlobalPause, AudioDrop.Paused)]
    [InlineData(Blocker.HostHold, AudioDrop.Paused)]
    [InlineData(Blocker.SourceDisabled, AudioDrop.SourceInactive)]
    [InlineData(Blocker.ObjectInactive, AudioDrop.SourceInactive)]
    public void One_shots_asked_for_while_blocked_are_dropped_and_do_not_sound_once_unblocked(Blocker blocker, AudioDrop reason)
    {
        var f = new AudioFixture();
        Set(f, blocker, blocked: true);
        f.Source.PlayOneShot(Tap);
        f.Source.PlayOneShot(Gem, 0.5f);
        f.Step();
        Set(f, blocker, blocked: false);
        // Half a second gives a request wrongly kept during the block time to surface. Heard keeps
        // its records after a voice ends, so even a finished sound would show.
        f.Step(30);

        Assert.Empty(f.Output.Heard);
        Assert.Equal(0, f.Output.PlayingCount);
        // A dropped request is still recorded, at frame 1 when it was asked for and not at the
        // frame when the block was lifted.
        Assert.Equal([("tap", reason, 1), ("gem", reason, 1)], f.Output.Requested.Select(r => (r.Clip, r.Drop, r.Frame)));
        Assert.All(f.Output.Requested, r => Assert.True(r.Dropped));

        // Unblocked, the next request sounds at once.
        f.Source.PlayOneShot(Tap);
        Assert.Equal(["tap"], f.Output.Heard.Select(r => r.Clip));
    }

    /// <summary>
    /// Enabled and SetActive take the opposite sense from the two audio flags, so the last two
    /// cases invert the value.
    /// </summary>
    private static void Set(AudioFixture f, Blocker blocker, bool blocked)
    {
        switch (blocker)
        {
            case Blocker.GlobalPause: f.Audio.Paused = blocked; break;
            case Blocker.HostHold: f.Audio.Suspended = blocked; break;
            case Blocker.SourceDisabled: f.Source.Enabled = !blocked; break;
            case Blocker.ObjectInactive: f.Source.SceneObject.SetActive(!blocked); break;
        }
    }

    // Frames are 1/60 s, so a 0.04 s clip sounds through the frame it starts in and the two after.
    [Theory]
    [InlineData(0.04f, true, false, 2, true)]
    [InlineData(0.04f, true, false, 3, false)]
    [InlineData(0.04f, false, false, 2, true)]
    [InlineData(0.04f, false, false, 3, false)]
    [InlineData(0.001f, true, false, 0, true)]
    [InlineData(0.001f, true, false, 1, false)]
    [InlineData(0.04f, false, true, 600, true)]
    public void A_voice_plays_for_its_clips_length_of_real_time_and_a_loop_until_stopped(float seconds, bool oneShot, bool loop, int framesLater, bool playing)
    {
        var f = new AudioFixture();
        var clip = AudioFixture.Clip("c", seconds);
        // The clip is assigned in the one-shot rows too, but there PlayOneShot gets its own
        // argument and IsPlaying is not read.
        f.Source.Clip = clip;
        f.Source.Loop = loop;
        if (oneShot)
            f.Source.PlayOneShot(clip);
        else
            f.Source.Play();
        // Two steps play 0.033 s of a 0.04 s clip and three play 0.05 s, which ends it. The loop
        // row runs 600 frames, or 10 s.
        f.Step(framesLater);

        Assert.Equal(playing, oneShot ? f.Source.OneShotsPlaying == 1 : f.Source.IsPlaying);
        Assert.Equal(playing ? 1 : 0, f.Output.PlayingCount);
    }

    [Fact]
    public void Game_time_scale_does_not_stretch_sound()
    {
        var f = new AudioFixture();
        // At scale 0 game time stands still, so the tap can only end if voices are timed by
        // unscaled time: three frames are 0.05 s against its 0.04 s.
        f.Host.Engine.Time.TimeScale = 0;
        f.Source.PlayOneShot(Tap);
        f.Step(3);
        Assert.Equal(0, f.Source.OneShotsPlaying);
    }

    [Fact]
    public void The_pause_flag_holds_playing_voices_in_place_and_they_finish_after_the_resume()
    {
        var f = new AudioFixture();
        f.Source.PlayOneShot(Tap);
        // One frame uses 0.017 s of the 0.04 s tap before the pause. After the resume, one more
        // step reaches 0.033 s and it still plays, and the next reaches 0.05 s and it ends.
        f.Step();
        f.Audio.Paused = true;
        f.Step(60);

        Assert.True(f.Output.Paused);
        Assert.Equal(1, f.Source.OneShotsPlaying); // held, not ended: a second of pause does not use up the clip

        f.Audio.Paused = false;
        f.Step(1);
        Assert.Equal(1, f.Source.OneShotsPlaying);
        f.Step(1);
        Assert.Equal(0, f.Source.OneShotsPlaying);
        Assert.Single(f.Output.Heard); // resuming does not start it again
    }

    [Fact]
    public void The_own_clip_asked_for_while_paused_is_kept_held_and_heard_from_the_resume_frame()
    {
        var f = new AudioFixture();
        f.Source.Clip = Gem;
        f.Source.Loop = true;
        f.Audio.Paused = true;
        // Unlike a one-shot, the source's own clip is not dropped while paused: the request is
        // logged with no drop and IsPlaying is already true, though nothing is heard.
        f.Source.Play();
        f.Step(5);

        Assert.True(f.Source.IsPlaying);
        Assert.Empty(f.Output.Heard);
        Assert.Equal([(1, AudioDrop.None)], f.Output.Requested.Select(r => (r.Frame, r.Drop)));

        f.Audio.Paused = false;
        // There is no step after the pause is lifted, so clearing the flag must itself record the
        // start, at frame 1 + 5 = 6.
        Assert.Equal([("gem", 6, true)], f.Output.Heard.Select(r => (r.Clip, r.Frame, r.Loop)));
    }

    [Fact]
    public void Play_restarts_the_own_clip_and_Stop_ends_it_while_one_shots_play_on()
    {
        var f = new AudioFixture();
        f.Source.Clip = Gem;
        f.Source.Loop = true;
        f.Source.Play();
        f.Source.PlayOneShot(Tap);
        f.Step();
        f.Source.Play();

        Assert.Equal(2, f.Output.PlayingCount); // the restart replaced the first voice
        // Heard logs each start, so the gem counts twice although only one gem voice is left.
        Assert.Equal(2, f.Output.Heard.CountOf("gem"));

        f.Source.Stop();
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(1, f.Source.OneShotsPlaying);
    }

    /// <summary>
    /// Ways for a source to stop being live, each of which must end its voices.
    /// </summary>
    public enum Ending { Disable, Deactivate, Destroy, Quit }

    [Theory]
    [InlineData(Ending.Disable)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.Quit)]
    public void A_source_going_away_silences_everything_it_plays(Ending ending)
    {
        var f = new AudioFixture();
        f.Source.Clip = Gem;
        f.Source.Loop = true;
        f.Source.Play();
        f.Source.PlayOneShot(Gem);
        // One looping voice and two one-shots cover both kinds of playback. The loop has no end of
        // its own and the one-shots last 18 frames, so silence below cannot come from clips
        // running out.
        f.Source.PlayOneShot(Gem);
        Assert.Equal(3, f.Output.PlayingCount);

        switch (ending)
        {
            case Ending.Disable: f.Source.Enabled = false; break;
            case Ending.Deactivate: f.Source.SceneObject.SetActive(false); break;
            // Destroy gets one step before the check; the other endings must silence the source
            // within the call itself.
            case Ending.Destroy: GameEngine.Destroy(f.Source.SceneObject); f.Step(); break;
            case Ending.Quit: f.Host.Engine.Quit(); break;
        }

        Assert.Equal(0, f.Output.PlayingCount);
    }

    /// <summary>
    /// The source volume is limited before the product and the product again after it: 3 x 0.5
    /// gives 0.5 because 3 counts as 1, while 0.8 x 2 = 1.6 ends at 1. The scale has no upper limit
    /// of its own, or that row would give 0.8.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0.8f, 2f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(3f, 0.5f, 0.5f)]
    [InlineData(-2f, 1f, 0f)]
    public void A_one_shot_plays_at_the_source_volume_times_its_scale_kept_to_zero_to_one(float volume, float scale, float heard)
    {
        var f = new AudioFixture();
        f.Source.Volume = volume;
        f.Source.PlayOneShot(Tap, scale);

        Assert.Equal(heard, f.Output.Heard[0].Volume, 5);
        Assert.Equal(heard, f.Output.Requested[0].Volume, 5);
    }

    [Fact]
    public void A_scene_volume_out_of_range_is_clamped_when_played()
    {
        var f = new AudioFixture();
        // Set fills fields by name, as scene data does, without going through the Volume property,
        // so the limit must hold at the moment of playing too.
        f.Source.Set("_volume", 4f).Set("_clip", Gem);
        f.Source.Play();
        Assert.Equal(1f, f.Output.Heard[0].Volume);
    }

    [Fact]
    public void Bad_requests_fail_clearly_and_record_nothing()
    {
        var f = new AudioFixture();
        Assert.Throws<ArgumentNullException>(() => f.Source.PlayOneShot(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Source.PlayOneShot(Tap, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Source.PlayOneShot(Tap, -0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Source.Volume = float.NaN);
        // No clip has been assigned here, so Play has nothing to start, and the message must name
        // the scene object, which the fixture calls "speaker".
        var e = Assert.Throws<InvalidOperationException>(() => f.Source.Play());
        Assert.Contains("speaker", e.Message);
        // Arguments have to be checked before anything is logged, or one of the failed calls would
        // leave a record.
        Assert.Equal(0, f.Output.Requested.Total);
    }

    [Fact]
    public void A_clone_keeps_the_source_settings_and_shares_the_clip()
    {
        var f = new AudioFixture();
        f.Source.Clip = Gem;
        f.Source.Volume = 0.3f;
        f.Source.Loop = true;
        var copy = f.Host.Engine.Instantiate(f.Source);

        // The clip is shared by reference, so cloning a source does not duplicate its sample data.
        Assert.Same(Gem, copy.Clip);
        Assert.Equal(0.3f, copy.Volume);
        Assert.True(copy.Loop);
        Assert.False(copy.IsPlaying);
    }

    [Fact]
    public void One_shots_in_steady_state_allocate_nothing()
    {
        var f = new AudioFixture();
        // The same pattern first, past the record ring's capacity and the voice lists' growth.
        for (int i = 0; i < 150; i++)
        {
            // A tap sounds for 3 frames and a gem for about 18, so the number of live voices
            // levels off near 21 early in the warm-up.
            f.Source.PlayOneShot(Tap);
            f.Source.PlayOneShot(Gem);
            f.Step();
        }

        // The body may run up to three times, so it must not depend on a fresh fixture; it only
        // repeats the warmed-up pattern.
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                f.Source.PlayOneShot(Tap);
                f.Source.PlayOneShot(Gem);
                f.Step();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(RecordingAudioOutput.DefaultCapacity, f.Output.Requested.Count);
        // Total counts past the capacity. Equal totals show that no request was dropped, so the
        // zero above was measured on sounds that really played.
        Assert.Equal(f.Output.Requested.Total, f.Output.Heard.Total);
    }
}
