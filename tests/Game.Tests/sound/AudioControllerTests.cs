/*
 * Tests the game's sound effects, the mute switch and looped sounds by listening to a recording
 * output instead of a speaker. Load builds a small game with the sound objects in it and returns
 * them as a Rig; tests then play through AudioController or SoundManager and inspect what was
 * requested and what was heard. The mute state lives in two places, the engine's Paused flag and
 * the save record, and they have to stay equal.
 */
using Oskel.Games.Tilvo;
using Oskel.Sound;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Audio;
using Tilvo.Game.Tests.Progress;

namespace Tilvo.Game.Tests.Sound;

public class AudioControllerTests
{
    private static AudioClip Clip(string name) => new(name, new float[800], 8000); // 0.1 s

    private sealed class Rig
    {
        public required GameFixture Game;
        public required AudioController Controller;
        public required Sounds Sounds;

        public RecordingAudioOutput Output => Game.Engine.Audio.Recording!;
    }

    /// <summary>
    /// The order matters: the save record is written and all sound objects are created before
    /// game.Load, so the mute state is restored from that record with everything in place. Without
    /// a stored record, whatever the data folder already holds is used, which the restart test
    /// relies on. Sounds.Tap is left unset on purpose for the test of a missing clip.
    /// </summary>
    private static Rig Load(SaveData? stored = null, string? dataFolder = null)
    {
        var game = new GameFixture(dataFolder: dataFolder).Heroes(1);
        if (stored is not null)
            JsonSerialization.SaveJSON(stored);
        game.Scene.Create("Sound").AddComponent<SoundManager>();
        var sounds = game.Scene.Create("Sounds").AddComponent<Sounds>()
            .Set(nameof(Sounds.ButtonClick), new SoundData { AudioClip = Clip("click"), VolumeScale = 0.5f })
            .Set(nameof(Sounds.GemObtained), new SoundData { AudioClip = Clip("gem") })
            .Set(nameof(Sounds.Error), new SoundData { AudioClip = Clip("error") })
            .Set(nameof(Sounds.LevelUp), new SoundData { AudioClip = Clip("level") });
        var controller = game.Scene.Create("Audio").AddComponent<AudioController>();
        game.Load();
        return new Rig { Game = game, Controller = controller, Sounds = sounds };
    }

    [Fact]
    public void Each_game_sound_plays_its_clip_at_its_volume_scale_on_one_shared_source()
    {
        var rig = Load();

        rig.Controller.PlayButtonSound();
        rig.Controller.PlayGemSound();
        rig.Controller.PlayErrorSound();
        rig.Controller.PlayLevelUpSound();

        Assert.Equal(["click", "gem", "error", "level"], rig.Output.Heard.Select(r => r.Clip));
        Assert.Equal(0.5f, rig.Output.Heard[0].Volume);
        // The gem sound sets no VolumeScale, so this also pins the default of 1.
        Assert.Equal(1f, rig.Output.Heard[1].Volume);
        // No frame passes between the four calls, so all the clips are still playing at this
        // point.
        Assert.Equal(4, rig.Output.PlayingCount); // all four mix, none cuts another
        // Its own top-level object, kept across scene loads like the manager.
        Assert.Single(rig.Game.Engine.Scenes.Persistent.Roots, r => r.GetComponent<AudioSource>() is not null);
    }

    [Fact]
    public void A_muted_record_starts_silent_until_the_sound_is_switched_on()
    {
        var rig = Load(new SaveData { AudioMuted = true });
        Assert.True(rig.Game.Engine.Audio.Paused);

        rig.Controller.PlayButtonSound();
        Assert.Empty(rig.Output.Heard);
        // A muted sound still reaches the output as a request but is marked as dropped, which is
        // why Heard is empty while Requested is not.
        Assert.True(rig.Output.Requested[^1].Dropped);

        rig.Controller.ToggleAudio();
        rig.Controller.PlayButtonSound();
        // Just one click: the one dropped while muted must not be played late once the sound is
        // on.
        Assert.Equal(["click"], rig.Output.Heard.Select(r => r.Clip));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggling_changes_both_copies_and_twice_returns_to_the_start(bool startMuted)
    {
        var rig = Load(new SaveData { AudioMuted = startMuted });
        var audio = rig.Game.Engine.Audio;
        var save = rig.Game.Manager;

        rig.Controller.ToggleAudio();
        // Both copies are compared after each switch, since a toggle that changed only one would
        // leave the sound and the saved setting in disagreement.
        Assert.Equal(!startMuted, audio.Paused);
        Assert.Equal(!startMuted, save.AudioMuted);

        rig.Controller.ToggleAudio();
        Assert.Equal(startMuted, audio.Paused);
        Assert.Equal(startMuted, save.AudioMuted);
    }

    [Fact]
    public void The_switch_is_stored_on_quitting_and_restored_at_the_next_start()
    {
        // A unique folder per run keeps the stored record away from other tests and from earlier
        // runs.
        string folder = Path.Combine(Path.GetTempPath(), "tilvo-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Load(dataFolder: folder);
            first.Controller.ToggleAudio();
            first.Game.Engine.Quit();
            // Both games run in one process, so the first game's singletons must be dropped before
            // the second loads; otherwise the restored state could come from memory instead of the
            // stored file.
            ForgetQuitSingletons();

            var next = Load(dataFolder: folder);

            Assert.True(next.Game.Manager.AudioMuted);
            Assert.True(next.Game.Engine.Audio.Paused);
        }
        finally
        {
            ForgetQuitSingletons();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void ForgetQuitSingletons() => GameStatics.ResetForNextGame();

    [Fact]
    public void A_sound_without_a_clip_is_reported_and_skipped()
    {
        var rig = Load();
        SoundManager.Instance!.Play(rig.Sounds.Tap);
        SoundManager.Instance!.Play(null!);

        // Unlike a muted sound, one without a clip is stopped before it reaches the output, so not
        // even a dropped request is recorded. The unset Tap and the null each log one error.
        Assert.Empty(rig.Output.Requested);
        Assert.Equal(2, rig.Game.Errors.Count());
    }

    [Fact]
    public void Each_looped_sound_gets_a_repeating_source_of_its_own_at_the_top_level()
    {
        var rig = Load();
        var roots = rig.Game.Engine.Scenes.Persistent.Roots;
        int before = roots.Count;

        SoundManager.Instance!.PlayLooped(rig.Sounds.GemObtained);
        // The same sound is looped twice on purpose: each call must add a source, not reuse the
        // first.
        SoundManager.Instance!.PlayLooped(rig.Sounds.GemObtained);
        // The clip lasts 0.1 s and thirty frames at 60 a second last 0.5 s, so a source that did
        // not repeat would have fallen silent by the check below.
        rig.Game.Host.Step(30);

        Assert.Equal(before + 2, roots.Count);
        // Skipping the roots counted earlier leaves the two new ones, because new roots are added
        // at the end of the list.
        Assert.All(roots.Skip(before), r => Assert.True(r.GetComponent<AudioSource>()!.IsPlaying));
        Assert.All(rig.Output.Heard, r => Assert.True(r.Loop));
    }
}
