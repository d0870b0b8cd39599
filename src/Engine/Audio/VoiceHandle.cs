namespace Tilvo.Engine.Audio;

/// <summary>A voice on one particular output; after the output is replaced, old handles no longer match anything.</summary>
internal readonly record struct VoiceHandle(int Id, int Generation)
{
    public static readonly VoiceHandle None = default;

    public bool IsNone => Id == 0;
}
