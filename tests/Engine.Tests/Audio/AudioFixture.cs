using Tilvo.Engine.Audio;

namespace Tilvo.Engine.Tests.Audio;

/// <summary>A loaded scene with one audio source, stepped in 1/60 s frames, and clips of chosen lengths.</summary>
public sealed class AudioFixture
{
    public const float Frame = 1f / 60f;

    public AudioFixture(int capacity = RecordingAudioOutput.DefaultCapacity)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false });
        if (capacity != RecordingAudioOutput.DefaultCapacity)
            Host.Engine.Audio.SetOutput(new RecordingAudioOutput(Host.Engine.Time, capacity));
        var scene = new Scene("Audio");
        Source = scene.Create("speaker").AddComponent<AudioSource>();
        Host.Engine.Scenes.LoadNow(scene);
        Host.Step(1, Frame);
    }

    public HeadlessHost Host { get; }

    public AudioSource Source { get; }

    public AudioSystem Audio => Host.Engine.Audio;

    public RecordingAudioOutput Output => Audio.Recording!;

    public int FrameCount => Host.Engine.Time.FrameCount;

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>A clip of exactly <paramref name="seconds"/> at 1000 Hz, so lengths are exact in frames of the clock.</summary>
    public static AudioClip Clip(string name, float seconds) =>
        new(name, new float[(int)MathF.Round(seconds * 1000)], 1000);
}
