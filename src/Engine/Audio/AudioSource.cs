namespace Tilvo.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. <see cref="PlayOneShot"/> mixes a clip in over whatever the source already plays
/// (a new one-shot never cuts another); <see cref="Play"/>, <see cref="Stop"/> and <see cref="IsPlaying"/> drive the
/// source's own clip, looped or not. A source that is disabled or inactive plays nothing, and going so stops all it
/// plays. Volume and loop apply from the next start.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private bool _loop;

    // The game plays every effect through one source, so its overlapping one-shots get room up front.
    private readonly List<VoiceHandle> _oneShots = new(AudioSystem.ExpectedVoices);
    private VoiceHandle _main;

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>In [0, 1]; values outside are clamped.</summary>
    public float Volume
    {
        get => Clamp01(_volume);
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Volume must be a number.");
            _volume = Clamp01(value);
        }
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Whether the source's own clip is playing (held by the global pause counts); one-shots do not count.</summary>
    public bool IsPlaying => EngineOrNull is { } engine && engine.Audio.IsPlaying(_main);

    /// <summary>One-shots of this source that are still sounding.</summary>
    public int OneShotsPlaying
    {
        get
        {
            if (EngineOrNull is not { } engine)
                return 0;
            ForgetEndedOneShots(engine.Audio);
            return _oneShots.Count;
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at this source's volume times <paramref name="volumeScale"/> (the product is
    /// kept to [0, 1]). Dropped, not queued, while the engine's audio is paused.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(volumeScale >= 0f))
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, $"{this}: a one-shot's volume scale must be zero or more.");
        var audio = Engine.Audio;
        ForgetEndedOneShots(audio);
        var voice = audio.Request(clip, Clamp01(Volume * volumeScale), loop: false, oneShot: true, DropState);
        if (!voice.IsNone)
            _oneShots.Add(voice);
    }

    /// <summary>Starts the source's clip from the beginning, restarting it if it plays. Asked for while paused, it starts held.</summary>
    public void Play()
    {
        var clip = _clip ?? throw new InvalidOperationException($"{this} has no clip to play.");
        var audio = Engine.Audio;
        audio.Stop(_main);
        _main = audio.Request(clip, Volume, _loop, oneShot: false, DropState);
    }

    /// <summary>Stops the source's own clip; one-shots play on.</summary>
    public void Stop()
    {
        EngineOrNull?.Audio.Stop(_main);
        _main = VoiceHandle.None;
    }

    protected override void OnDisabled()
    {
        if (EngineOrNull is not { } engine)
            return;
        engine.Audio.Stop(_main);
        _main = VoiceHandle.None;
        for (int i = 0; i < _oneShots.Count; i++)
            engine.Audio.Stop(_oneShots[i]);
        _oneShots.Clear();
    }

    // Sources drive the output's per-frame housekeeping (loop restarts); it runs once per frame however many there are.
    protected override void OnAfterFrame() => Engine.Audio.Update();

    private AudioDrop DropState => IsActiveAndEnabled ? AudioDrop.None : AudioDrop.SourceInactive;

    private void ForgetEndedOneShots(AudioSystem audio)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (audio.IsPlaying(_oneShots[i]))
                continue;
            int last = _oneShots.Count - 1;
            _oneShots[i] = _oneShots[last];
            _oneShots.RemoveAt(last);
        }
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
