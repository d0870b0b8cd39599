namespace Tilvo.Engine.Audio;

/// <summary>
/// The headless output: plays nothing, and keeps what was asked for (<see cref="Requested"/>) and what began to sound
/// (<see cref="Heard"/>), each bounded to the most recent records. Voices end when the engine's real clock has moved
/// on by the clip's length, with paused stretches not counted, so <see cref="IsPlaying"/> answers as a device would.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public const int DefaultCapacity = 256;

    private struct Voice
    {
        public int Id;
        public string Clip;
        public float Volume;
        public bool Loop;
        public bool Held; // started while paused: sounds only from the resume
        public double Start; // on the audio clock
        public double Length;
    }

    private readonly Time _time;
    private readonly List<Voice> _voices = new(AudioSystem.ExpectedVoices);
    private int _nextId = 1;
    private bool _paused;
    private double _pausedAt;
    private double _pausedTotal;

    public RecordingAudioOutput(Time time, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        Requested = new AudioRecordLog(capacity);
        Heard = new AudioRecordLog(capacity);
    }

    /// <summary>Every play request, dropped ones included.</summary>
    public AudioRecordLog Requested { get; }

    /// <summary>Every voice that began to sound, at the frame it began (the resume frame for one started while paused).</summary>
    public AudioRecordLog Heard { get; }

    public bool Paused => _paused;

    /// <summary>Voices playing now, held ones included.</summary>
    public int PlayingCount
    {
        get
        {
            ForgetEnded();
            return _voices.Count;
        }
    }

    public void NoteRequest(in AudioRecord request) => Requested.Add(request);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ForgetEnded();
        int id = _nextId;
        _nextId = _nextId == int.MaxValue ? 1 : _nextId + 1;
        _voices.Add(new Voice
        {
            Id = id, Clip = clip.Name, Volume = volume, Loop = loop, Held = _paused,
            Start = AudioNow, Length = clip.LengthSeconds,
        });
        if (!_paused)
            Heard.Add(new AudioRecord(clip.Name, volume, _time.FrameCount, loop, AudioDrop.None));
        return id;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0)
            _voices.RemoveAt(i);
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused)
            return;
        double now = _time.RealtimeAsDouble;
        if (paused)
        {
            _pausedAt = now;
            _paused = true;
            return;
        }
        _pausedTotal += now - _pausedAt;
        _paused = false;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Held)
                continue;
            v.Held = false;
            _voices[i] = v;
            Heard.Add(new AudioRecord(v.Clip, v.Volume, _time.FrameCount, v.Loop, AudioDrop.None));
        }
    }

    public bool IsPlaying(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0)
            return false;
        if (!Ended(_voices[i]))
            return true;
        _voices.RemoveAt(i);
        return false;
    }

    // Real time with the paused stretches taken out: the clock a voice's position runs on.
    private double AudioNow => (_paused ? _pausedAt : _time.RealtimeAsDouble) - _pausedTotal;

    private bool Ended(in Voice v) => !v.Loop && AudioNow - v.Start >= v.Length;

    private int IndexOf(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id == voice)
                return i;
        }
        return -1;
    }

    private void ForgetEnded()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (Ended(_voices[i]))
                _voices.RemoveAt(i);
        }
    }
}
