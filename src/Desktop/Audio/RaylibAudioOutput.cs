using Raylib_cs;
using Tilvo.Engine.Audio;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Desktop.Audio;

/// <summary>
/// Sound through the audio device. Each clip becomes one device sound, built when readied or at its first play;
/// one-shots of a clip play on a small pool of aliases that share its samples, so they overlap instead of restarting
/// one another.
/// Loops are replayed by <see cref="Update"/> when they reach their end. Without a device every call does nothing.
/// Use from one thread only, the one that created it.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const string SilentMessage = "no sound device: running silent";

    /// <summary>Voices one clip can sound at once; past that the oldest one-shot of the clip gives way.</summary>
    public const int VoicesPerClip = 8;

    // Voice ids carry the slot index in their low bits so lookups need no table.
    private const int SlotBits = 10;
    private const int MaxSlots = 1 << SlotBits;

    // The device is process-wide; outputs share it and the last one out closes it if one of them opened it.
    private static readonly object s_deviceGate = new();
    private static int s_users;
    private static bool s_weOpened;

    private sealed class ClipSound
    {
        public Sound Source;
        public bool Valid;
        public readonly List<Slot> Slots = new(VoicesPerClip);
    }

    private sealed class Slot
    {
        public Sound Sound;
        public bool IsAlias;
        public int Index;
        public int VoiceId; // 0: free
        public int Serial; // start order, for choosing which voice gives way
        public bool Loop;
        public bool Held; // asked for while paused: starts at the resume
    }

    private readonly Log _log;
    private readonly bool _ready;
    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Slot> _slots = new();
    private bool _paused;
    private bool _disposed;
    private int _serial;
    private bool _reportedFull;
    private bool _deviceCallsMade;

    public RaylibAudioOutput(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        lock (s_deviceGate)
        {
            if (s_users == 0)
            {
                s_weOpened = !Raylib.IsAudioDeviceReady();
                if (s_weOpened)
                    Raylib.InitAudioDevice();
            }
            s_users++;
        }
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
            _log.Warning(SilentMessage);
    }

    /// <summary>True when no device could be opened: nothing is ever heard and no voice ever starts.</summary>
    public bool IsSilent => !_ready;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_ready || _disposed)
            return 0;
        var sound = SoundOf(clip);
        if (!sound.Valid)
            return 0;
        var slot = FreeSlot(sound);
        if (slot is null)
            return 0;
        _serial = _serial == int.MaxValue >> SlotBits ? 1 : _serial + 1;
        slot.Serial = _serial;
        slot.VoiceId = (_serial << SlotBits) | slot.Index;
        slot.Loop = loop;
        slot.Held = _paused;
        Raylib.StopSound(slot.Sound);
        Raylib.SetSoundVolume(slot.Sound, Math.Clamp(volume, 0f, 1f));
        if (!_paused)
            Raylib.PlaySound(slot.Sound);
        return slot.VoiceId;
    }

    /// <summary>
    /// Makes the clip's device sound and all its voices now, so that no later play of it loads samples or allocates
    /// in the middle of a frame. Playing a clip that was never readied still works; it is readied then.
    /// </summary>
    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_ready || _disposed)
            return;
        var sound = SoundOf(clip);
        if (!sound.Valid)
            return;
        while (AddSlot(sound) is not null)
        {
        }
        if (!_deviceCallsMade && sound.Slots.Count > 0 && !Busy(sound.Slots[0]))
        {
            // The runtime sets up each native call at its first use, which allocates: make the ones a play makes
            // now, with no sound heard.
            _deviceCallsMade = true;
            var probe = sound.Slots[0].Sound;
            Raylib.SetSoundVolume(probe, 0);
            Raylib.PlaySound(probe);
            Raylib.StopSound(probe);
            _ = Raylib.IsSoundPlaying(probe);
        }
    }

    public void Stop(int voice)
    {
        if (SlotOf(voice) is not { } slot)
            return;
        Raylib.StopSound(slot.Sound);
        Free(slot);
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused || !_ready || _disposed)
        {
            _paused = paused;
            return;
        }
        if (paused)
        {
            // Settle what has already finished first: a paused device sound reads as not playing.
            for (int i = 0; i < _slots.Count; i++)
                Busy(_slots[i]);
            _paused = true;
            for (int i = 0; i < _slots.Count; i++)
            {
                var s = _slots[i];
                if (s.VoiceId != 0 && !s.Held)
                    Raylib.PauseSound(s.Sound);
            }
            return;
        }
        _paused = false;
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (s.VoiceId == 0)
                continue;
            if (s.Held)
            {
                s.Held = false;
                Raylib.PlaySound(s.Sound);
            }
            else
            {
                Raylib.ResumeSound(s.Sound);
            }
        }
    }

    public bool IsPlaying(int voice) => SlotOf(voice) is { } slot && Busy(slot);

    /// <summary>Restarts loops that reached their end; call once per frame.</summary>
    public void Update()
    {
        if (!_ready || _disposed || _paused)
            return;
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (s.VoiceId != 0 && s.Loop && !s.Held && !Raylib.IsSoundPlaying(s.Sound))
                Raylib.PlaySound(s.Sound);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_ready)
        {
            // Aliases share their source's samples: they go first.
            foreach (var clip in _clips.Values)
            {
                foreach (var s in clip.Slots)
                {
                    Raylib.StopSound(s.Sound);
                    if (s.IsAlias)
                        Raylib.UnloadSoundAlias(s.Sound);
                }
            }
            foreach (var clip in _clips.Values)
            {
                if (clip.Valid)
                    Raylib.UnloadSound(clip.Source);
            }
        }
        _clips.Clear();
        _slots.Clear();
        lock (s_deviceGate)
        {
            s_users--;
            if (s_users == 0 && s_weOpened)
            {
                Raylib.CloseAudioDevice();
                s_weOpened = false;
            }
        }
    }

    private ClipSound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound))
            return sound;
        sound = new ClipSound { Source = Load(clip) };
        sound.Valid = Raylib.IsSoundValid(sound.Source);
        if (!sound.Valid)
            _log.Warning($"Audio clip '{clip.Name}' could not be made into a device sound; it stays silent.");
        _clips.Add(clip, sound);
        return sound;
    }

    private static Sound Load(AudioClip clip)
    {
        ReadOnlySpan<float> samples = clip.Samples;
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length, // frames; the clip is mono
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 32,
            Channels = 1,
            // The device library frees this buffer itself, so it must come from its allocator.
            Data = Raylib.MemAlloc((uint)((long)samples.Length * sizeof(float))),
        };
        if (wave.Data is null)
            return default;
        samples.CopyTo(new Span<float>(wave.Data, samples.Length));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    private Slot? FreeSlot(ClipSound sound)
    {
        Slot? oldest = null;
        foreach (var s in sound.Slots)
        {
            if (!Busy(s))
                return s;
            if (!s.Loop && (oldest is null || s.Serial < oldest.Serial))
                oldest = s;
        }
        if (AddSlot(sound) is { } added)
            return added;
        if (oldest is null && !_reportedFull)
        {
            _reportedFull = true;
            _log.Warning("Every voice of a clip is held by a loop; further sounds of it are not played.");
        }
        return oldest;
    }

    private Slot? AddSlot(ClipSound sound)
    {
        if (sound.Slots.Count >= VoicesPerClip || _slots.Count >= MaxSlots)
            return null;
        // An alias of an invalid sound crashes the process; the source was checked valid before we get here.
        bool first = sound.Slots.Count == 0;
        var slot = new Slot { Sound = first ? sound.Source : Raylib.LoadSoundAlias(sound.Source), IsAlias = !first, Index = _slots.Count };
        sound.Slots.Add(slot);
        _slots.Add(slot);
        return slot;
    }

    private Slot? SlotOf(int voice)
    {
        if (voice <= 0 || _disposed)
            return null;
        int index = voice & (MaxSlots - 1);
        if (index >= _slots.Count)
            return null;
        var slot = _slots[index];
        return slot.VoiceId == voice ? slot : null;
    }

    // A voice lives until it ends by itself (never for a loop), or is stopped; held and paused voices live on.
    private bool Busy(Slot s)
    {
        if (s.VoiceId == 0)
            return false;
        if (s.Loop || s.Held || _paused || Raylib.IsSoundPlaying(s.Sound))
            return true;
        Free(s);
        return false;
    }

    private static void Free(Slot s)
    {
        s.VoiceId = 0;
        s.Held = false;
        s.Loop = false;
    }
}
