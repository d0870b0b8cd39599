using Tilvo.Engine.Diagnostics;

namespace Tilvo.Engine.Audio;

/// <summary>
/// The engine's audio: the global pause flag, the host's hold, the game's hold, and the output that sources play
/// through. Headless, the output is a <see cref="RecordingAudioOutput"/>; a host with a sound device installs its own
/// with <see cref="SetOutput"/>.
/// </summary>
public sealed class AudioSystem
{
    private readonly Time _time;
    private readonly Log _log;
    /// <summary>Voices the engine's lists make room for up front, so a new peak of overlapping sounds allocates nothing.</summary>
    public const int ExpectedVoices = 32;

    // Voices that may still sound, so replacing the output can silence them.
    private readonly List<VoiceHandle> _live = new(ExpectedVoices);
    private IAudioOutput _output;
    private int _generation = 1;
    private bool _paused;
    private bool _suspended;
    private bool _held;
    private int _updatedFrame = -1;

    internal AudioSystem(Time time, Log log)
    {
        _time = time;
        _log = log;
        _output = new RecordingAudioOutput(time);
    }

    public IAudioOutput Output => _output;

    /// <summary>The output when it is the headless recorder, else null.</summary>
    public RecordingAudioOutput? Recording => _output as RecordingAudioOutput;

    /// <summary>
    /// Pauses all output. Held voices keep their place and go on when the flag is cleared; one-shots asked for while
    /// it is set are dropped, not queued, so unpausing never bursts a backlog of sounds at once.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
                return;
            bool before = OutputPaused;
            _paused = value;
            if (OutputPaused != before)
                _output.SetPaused(OutputPaused);
        }
    }

    /// <summary>
    /// The host's hold while the application is in the background. It is kept apart from <see cref="Paused"/>, which
    /// the game owns (its mute switch): the output is paused while either is set, so a resume never unmutes.
    /// One-shots asked for while it is set are dropped, as when paused.
    /// </summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (_suspended == value)
                return;
            bool before = OutputPaused;
            _suspended = value;
            if (OutputPaused != before)
                _output.SetPaused(OutputPaused);
        }
    }

    /// <summary>
    /// The game's hold of its sound while its run is paused. Like <see cref="Suspended"/> it is kept apart from
    /// <see cref="Paused"/> (the mute switch), so ending a pause never unmutes, and one-shots asked for meanwhile are
    /// dropped.
    /// </summary>
    public bool Held
    {
        get => _held;
        set
        {
            if (_held == value)
                return;
            bool before = OutputPaused;
            _held = value;
            if (OutputPaused != before)
                _output.SetPaused(OutputPaused);
        }
    }

    private bool OutputPaused => _paused || _suspended || _held;

    /// <summary>Replaces the output. Voices on the old one are stopped; the pause and the holds carry over.</summary>
    public void SetOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, _output))
            return;
        for (int i = 0; i < _live.Count; i++)
            _output.Stop(_live[i].Id);
        _live.Clear();
        _generation++;
        _output = output;
        output.SetPaused(OutputPaused);
        _log.Info($"Audio output: {output.GetType().Name}.");
    }

    /// <summary>Lets the output do its per-frame housekeeping; runs at most once per engine frame, whoever calls it.</summary>
    public void Update()
    {
        if (_updatedFrame == _time.FrameCount)
            return;
        _updatedFrame = _time.FrameCount;
        _output.Update();
    }

    internal VoiceHandle Request(AudioClip clip, float volume, bool loop, bool oneShot, AudioDrop drop)
    {
        if (drop == AudioDrop.None && oneShot && OutputPaused)
            drop = AudioDrop.Paused;
        _output.NoteRequest(new AudioRecord(clip.Name, volume, _time.FrameCount, loop, drop));
        if (drop != AudioDrop.None)
            return VoiceHandle.None;
        int id = _output.Play(clip, volume, loop);
        if (id <= 0)
            return VoiceHandle.None;
        var handle = new VoiceHandle(id, _generation);
        ForgetEnded();
        _live.Add(handle);
        return handle;
    }

    internal bool IsPlaying(VoiceHandle voice) =>
        !voice.IsNone && voice.Generation == _generation && _output.IsPlaying(voice.Id);

    internal void Stop(VoiceHandle voice)
    {
        if (voice.IsNone || voice.Generation != _generation)
            return;
        _output.Stop(voice.Id);
        int i = _live.IndexOf(voice);
        if (i >= 0)
            RemoveAt(i);
    }

    private void ForgetEnded()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (!_output.IsPlaying(_live[i].Id))
                RemoveAt(i);
        }
    }

    private void RemoveAt(int i)
    {
        int last = _live.Count - 1;
        _live[i] = _live[last];
        _live.RemoveAt(last);
    }
}
