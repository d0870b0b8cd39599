using Tilvo.Engine.Audio;

namespace Tilvo.Engine.Tests.Audio;

/// <summary>An output that only writes down the calls it gets; its voices play until stopped.</summary>
public sealed class FakeOutput : IAudioOutput
{
    public readonly List<string> Calls = new();
    public readonly HashSet<int> Playing = new();
    public int Updates;
    private int _next = 1;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Calls.Add($"play {clip.Name}");
        Playing.Add(_next);
        return _next++;
    }

    public void Stop(int voice)
    {
        Calls.Add($"stop {voice}");
        Playing.Remove(voice);
    }

    public void SetPaused(bool paused) => Calls.Add($"paused {paused}");

    public bool IsPlaying(int voice) => Playing.Contains(voice);

    public void Update() => Updates++;
}
