namespace Tilvo.Engine.Audio;

/// <summary>One play request, or one voice that started sounding, as the recording output keeps it.</summary>
/// <param name="Clip">The clip's name.</param>
/// <param name="Volume">The volume the voice plays at: the source's volume times the one-shot's scale, in [0, 1].</param>
/// <param name="Frame">The engine frame of the request, or of the moment the voice began to sound.</param>
/// <param name="Loop">Whether the voice repeats until stopped.</param>
/// <param name="Drop">Why the request was dropped, or <see cref="AudioDrop.None"/>.</param>
public readonly record struct AudioRecord(string Clip, float Volume, int Frame, bool Loop, AudioDrop Drop)
{
    public bool Dropped => Drop != AudioDrop.None;
}
