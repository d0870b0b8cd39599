namespace Tilvo.Desktop.Content;

/// <summary>The game's sounds, in the order the sound catalogue lists them.</summary>
public enum SynthClip
{
    Click,
    Gem,
    GameOver,
    Error,
    Tap,
    LevelUp,
    NewBest,
}
