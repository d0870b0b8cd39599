namespace Tilvo.Engine.Audio;

/// <summary>Why a play request produced no sound.</summary>
public enum AudioDrop
{
    /// <summary>Not dropped: the request reached the output.</summary>
    None,

    /// <summary>A one-shot asked for while the global pause flag was set.</summary>
    Paused,

    /// <summary>The source was disabled or its object inactive.</summary>
    SourceInactive,
}
