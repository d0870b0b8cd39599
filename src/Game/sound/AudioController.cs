using Oskel.DesignPatterns;
using Oskel.Sound;
using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The game's sound policy: one operation per game sound, and the mute switch. Muting pauses the engine's whole
/// audio output; the switch has two copies kept equal, the engine's pause flag (what is heard) and the record's
/// <see cref="SaveDataManager.AudioMuted"/> (what is stored).
/// </summary>
public sealed class AudioController : SingletonBehaviour<AudioController>
{
    private readonly Action _playTapSound;
    private readonly Action _playGameOverSound;

    public AudioController()
    {
        _playTapSound = PlayTapSound;
        _playGameOverSound = PlayGameOverSound;
    }

    /// <summary>Applies the stored mute, then ties the tap and game-over cues to the run; they stay tied for good.</summary>
    protected override void OnFirstFrame()
    {
        Engine.Audio.Paused = Save.AudioMuted;
        GameManager.OnEndGame += _playGameOverSound;
        GameManager.OnStartGame += _playTapSound;
        // A scene without a run (sound tests, tools) has no hero to listen to.
        if (GameManager.Instance is { } game && Component.Alive(game.PlayerController))
            game.PlayerController.OnChangeDirection += _playTapSound;
    }

    public void PlayButtonSound() => SoundManager.Instance!.Play(Sounds.Instance!.ButtonClick);

    public void PlayGemSound() => SoundManager.Instance!.Play(Sounds.Instance!.GemObtained);

    public void PlayErrorSound() => SoundManager.Instance!.Play(Sounds.Instance!.Error);

    public void PlayLevelUpSound() => SoundManager.Instance!.Play(Sounds.Instance!.LevelUp);

    public void PlayNewBestSound() => SoundManager.Instance!.Play(Sounds.Instance!.NewBest);

    private void PlayTapSound() => SoundManager.Instance!.Play(Sounds.Instance!.Tap);

    private void PlayGameOverSound() => SoundManager.Instance!.Play(Sounds.Instance!.GameOver);

    /// <summary>Switches the sound on or off in both copies. Not saved here: the save manager stores it at its next save.</summary>
    public void ToggleAudio()
    {
        bool muted = !Engine.Audio.Paused;
        Engine.Audio.Paused = muted;
        Save.AudioMuted = muted;
    }

    private static SaveDataManager Save => SaveDataManager.Instance
        ?? throw new InvalidOperationException("The sound switch needs the save manager in the scene.");
}
