using Tilvo.Engine.Audio;

namespace Oskel.Sound;

/// <summary>A clip with the loudness it is played at as a one-shot. Scene data.</summary>
[Serializable]
public sealed class SoundData
{
    public AudioClip? AudioClip;
    public float VolumeScale = 1f;
}
