using System.Diagnostics;
using Tilvo.Desktop.Audio;
using Tilvo.Desktop.Content;
using Tilvo.Engine;
using Tilvo.Engine.Audio;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Desktop.Tests.Audio;

/// <summary>
/// Runs the device output for real. In CI the audio libraries are hidden so the device opens on the null backend,
/// which keeps real-time pacing; elsewhere there may be no device, and then every call must quietly do nothing.
/// Device calls stay on the test's own thread.
/// </summary>
[Collection("Raylib")]
public sealed class RaylibAudioOutputTests
{
    private static readonly AudioClip Long = Tone("long", 2f);
    private static readonly AudioClip Short = Tone("short", 0.12f);

    private sealed class Opened : IDisposable
    {
        public readonly List<(LogSeverity, string)> Messages = new();
        public readonly RaylibAudioOutput Output;

        public Opened()
        {
            Log = new Log(null, TextWriter.Null, TextWriter.Null);
            Log.Logged += (s, m) => Messages.Add((s, m));
            Output = new RaylibAudioOutput(Log);
        }

        public Log Log { get; }

        public void Dispose() => Output.Dispose();
    }

    [Fact]
    public void Opens_the_device_or_says_once_that_it_runs_silent_and_then_does_nothing()
    {
        using var o = new Opened();
        if (!o.Output.IsSilent)
        {
            Assert.DoesNotContain(o.Messages, m => m.Item2 == RaylibAudioOutput.SilentMessage);
            return;
        }
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true",
            "No audio device under CI: the run must hide the system audio libraries (LD_LIBRARY_PATH) so the null backend opens.");

        // Every call, in every order, is a no-op; an alias of an invalid sound would have killed the process here.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, o.Output.Play(Short, 1f, loop: false));
            Assert.Equal(0, o.Output.Play(Long, 0.5f, loop: true));
        }
        o.Output.SetPaused(true);
        Assert.Equal(0, o.Output.Play(Short, 1f, loop: true));
        o.Output.SetPaused(false);
        o.Output.Update();
        o.Output.Stop(1);
        Assert.False(o.Output.IsPlaying(1));
        o.Output.Dispose();
        Assert.Equal(0, o.Output.Play(Short, 1f, loop: false));
        o.Output.Dispose();

        Assert.Equal([(LogSeverity.Warning, RaylibAudioOutput.SilentMessage)], o.Messages);
    }

    [Fact]
    public void One_shots_of_one_clip_overlap_and_past_the_pool_the_oldest_gives_way()
    {
        using var o = new Opened();
        if (Silent(o))
            return;
        var voices = new int[RaylibAudioOutput.VoicesPerClip + 1];
        for (int i = 0; i < voices.Length; i++)
            voices[i] = o.Output.Play(Long, 0.2f, loop: false);

        Assert.Equal(voices.Length, voices.Distinct().Count());
        Assert.False(o.Output.IsPlaying(voices[0]));
        for (int i = 1; i < voices.Length; i++)
            Assert.True(o.Output.IsPlaying(voices[i]), $"voice {i} was cut");

        o.Output.Stop(voices[1]);
        Assert.False(o.Output.IsPlaying(voices[1]));
        Assert.True(o.Output.IsPlaying(voices[2]));
    }

    [Fact]
    public void A_readied_clip_plays_its_whole_pool_in_the_middle_of_a_game_without_allocating()
    {
        using var o = new Opened();
        if (Silent(o))
            return;
        var voices = new int[RaylibAudioOutput.VoicesPerClip];

        // The runtime may book a block of its own to the thread now and then; what the output allocates comes back
        // with every new clip, so the least of three rounds, each with a clip of its own, is the output's.
        long least = long.MaxValue;
        bool playing = true;
        for (int round = 0; round < 3; round++)
        {
            var clip = Tone($"readied {round}", 1f);
            o.Output.Prepare(clip);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < voices.Length; i++)
                voices[i] = o.Output.Play(clip, 0.2f, loop: false);
            for (int i = 0; i < voices.Length; i++)
                playing &= o.Output.IsPlaying(voices[i]);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(playing, "a readied voice did not start");
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_voice_ends_after_its_clip_and_a_pause_holds_it_in_place()
    {
        using var o = new Opened();
        if (Silent(o))
            return;
        int free = o.Output.Play(Short, 0.2f, loop: false);
        int held = o.Output.Play(Short, 0.2f, loop: false);
        o.Output.SetPaused(true);
        int late = o.Output.Play(Short, 0.2f, loop: false); // asked for while paused: starts at the resume
        Thread.Sleep(400);

        Assert.True(o.Output.IsPlaying(held), "a paused voice ran out");
        Assert.True(o.Output.IsPlaying(late));

        o.Output.SetPaused(false);
        Assert.True(WaitUntil(() => !o.Output.IsPlaying(held) && !o.Output.IsPlaying(late), TimeSpan.FromSeconds(2)),
            "voices did not finish after the resume");
        Assert.False(o.Output.IsPlaying(free));
    }

    [Fact]
    public void A_loop_outlives_its_clip_until_stopped()
    {
        using var o = new Opened();
        if (Silent(o))
            return;
        int loop = o.Output.Play(Short, 0.2f, loop: true);
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 500)
        {
            o.Output.Update();
            Assert.True(o.Output.IsPlaying(loop));
            Thread.Sleep(10);
        }
        o.Output.Stop(loop);
        Assert.False(o.Output.IsPlaying(loop));
    }

    [Fact]
    public void Engine_sources_play_the_game_clips_through_it_and_the_pause_flag_drops_one_shots()
    {
        using var o = new Opened();
        var host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false });
        host.Engine.Audio.SetOutput(o.Output);
        var scene = new Scene("Speakers");
        var source = scene.Create("speaker").AddComponent<AudioSource>();
        host.Engine.Scenes.LoadNow(scene);
        host.Step();

        // Made and readied on the device first, as the window does: on a busy machine readying the later clips took
        // longer than the first ones last.
        var clips = Enum.GetValues<SynthClip>().Select(GameClips.Get).ToArray();
        foreach (var clip in clips)
            o.Output.Prepare(clip);
        foreach (var clip in clips)
            source.PlayOneShot(clip);
        Assert.Equal(o.Output.IsSilent ? 0 : clips.Length, source.OneShotsPlaying);
        Assert.DoesNotContain(o.Messages, m => m.Item1 >= LogSeverity.Warning && m.Item2 != RaylibAudioOutput.SilentMessage);

        host.Engine.Audio.Paused = true;
        source.Enabled = false; // silences what plays, so only the new request counts
        source.Enabled = true;
        source.PlayOneShot(GameClips.Get(SynthClip.Tap));
        Assert.Equal(0, source.OneShotsPlaying);
    }

    private static bool Silent(Opened o)
    {
        if (!o.Output.IsSilent)
            return false;
        Assert.Equal(0, o.Output.Play(Short, 1f, loop: false));
        return true;
    }

    private static bool WaitUntil(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition())
                return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    private static AudioClip Tone(string name, float seconds)
    {
        const int rate = 22050;
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.3f * MathF.Sin(2 * MathF.PI * 440f * i / rate);
        return new AudioClip(name, samples, rate);
    }
}
