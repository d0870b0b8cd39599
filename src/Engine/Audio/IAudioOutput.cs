namespace Tilvo.Engine.Audio;

/// <summary>
/// Where sound goes: a device backend, or the headless recorder. Called on the engine's thread only.
/// Voice ids are positive; 0 means nothing started (no device, a clip the backend cannot play).
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice. While paused it starts held and sounds from the moment output resumes.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    /// <summary>Holds or resumes every voice; held voices keep their place.</summary>
    void SetPaused(bool paused);

    /// <summary>True from <see cref="Play"/> until the voice ends or is stopped; a held voice is still playing.</summary>
    bool IsPlaying(int voice);

    /// <summary>Once per frame: housekeeping such as restarting loops that reached their end.</summary>
    void Update() { }

    /// <summary>Every request the engine received, dropped or not, before any voice starts for it.</summary>
    void NoteRequest(in AudioRecord request) { }
}
