namespace Oskel.Utils;

/// <summary>Groups tweeners for <see cref="TweenerAnimator"/>. The values are stored in scenes: never renumber.</summary>
public enum TweenerTags
{
    /// <summary>Plays by itself whenever its object is enabled; belongs to no animator group.</summary>
    PLAY_ON_ENABLE = 0,
    PANEL_OPEN = 1,
    PANEL_CLOSE = 2,
    CUSTOM_ENTER = 3,
    CUSTOM_EXIT = 4,
    CUSTOM_1 = 5,
    CUSTOM_2 = 6,
}
