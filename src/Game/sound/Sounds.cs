/*
 * Holds one SoundData per game cue; AudioController reads them through Instance and passes them to
 * SoundManager, which logs and skips an entry without a clip.
 */
using Oskel.DesignPatterns;
using Oskel.Sound;

namespace Oskel.Games.Tilvo;

/// <summary>The game's sounds, set in the scene.</summary>
public sealed class Sounds : SingletonBehaviour<Sounds>
{
    public SoundData ButtonClick = new();
    public SoundData GemObtained = new();
    public SoundData GameOver = new();
    public SoundData Error = new();
    public SoundData Tap = new();
    public SoundData LevelUp = new();
    public SoundData NewBest = new();
}
