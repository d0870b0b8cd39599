namespace Tilvo.Engine.UI;

/// <summary>The pictures the backend knows how to draw. Icons keep their aspect inside the rectangle; the two plain shapes fill it.</summary>
public enum SpriteShape
{
    Gem,
    Trophy,
    Star,
    Gear,
    Cart,
    SoundOn,
    SoundOff,
    ArrowLeft,
    ArrowRight,
    Play,
    Close,
    Video,
    Gift,
    Circle,
    RoundedRect,
    ChevronLeft,
    ChevronRight,
    Pause,
    Calendar,
    GhostOn,
    GhostOff,
}
