using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Audio;

namespace Oskel.Sound;

/// <summary>
/// Plays sounds: every one-shot mixes in on one shared source, and each looped sound gets a source of its own.
/// </summary>
public sealed class SoundManager : SingletonBehaviour<SoundManager>
{
    private AudioSource? _mainAudioSource;
    private List<AudioSource> _loopAudioSources = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        _mainAudioSource = InstantiateAudioSouce();
        _loopAudioSources = [];
    }

    /// <summary>Plays the sound once over whatever already sounds; a sound without a clip is reported and skipped.</summary>
    public void Play(SoundData s)
    {
        if (Playable(s) is not { } clip)
            return;
        MainSource.PlayOneShot(clip, s.VolumeScale);
    }

    /// <summary>Starts the sound repeating on a new source of its own; nothing stops it.</summary>
    public void PlayLooped(SoundData s)
    {
        if (Playable(s) is not { } clip)
            return;
        var source = InstantiateAudioSouce();
        source.Loop = true;
        source.Clip = clip;
        source.Play();
        _loopAudioSources.Add(source);
    }

    private AudioSource MainSource => _mainAudioSource
        ?? throw new InvalidOperationException("The sound manager plays only once it is in a loaded scene.");

    private AudioClip? Playable(SoundData? s)
    {
        if (s?.AudioClip is { } clip)
            return clip;
        Engine.Log.Error("A sound without a clip was asked for; check the scene's sound list.");
        return null;
    }

    // At the top level, not below the manager, and kept like the manager so it outlives a scene change.
    private AudioSource InstantiateAudioSouce()
    {
        var holder = Engine.CreateObject("Audio Source");
        Engine.KeepAcrossLoads(holder);
        return holder.AddComponent<AudioSource>();
    }
}
