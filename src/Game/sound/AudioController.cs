using Oskel.DesignPatterns;
using Oskel.Sound;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The game's sound policy: one operation per game sound, and the mute switch. Muting pauses the engine's whole
/// audio output; the switch has two copies kept equal, the engine's pause flag (what is heard) and the record's
/// <see cref="SaveDataManager.AudioMuted"/> (what is stored).
/// </summary>
public sealed class AudioController : SingletonBehaviour<AudioController>
{
    protected override void OnFirstFrame() => Engine.Audio.Paused = Save.AudioMuted;

    public void PlayButtonSound() => SoundManager.Instance!.Play(Sounds.Instance!.ButtonClick);

    public void PlayGemSound() => SoundManager.Instance!.Play(Sounds.Instance!.GemObtained);

    public void PlayErrorSound() => SoundManager.Instance!.Play(Sounds.Instance!.Error);

    public void PlayLevelUpSound() => SoundManager.Instance!.Play(Sounds.Instance!.LevelUp);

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
