namespace Tilvo.Engine.Routines;

/// <summary>Yielded from a routine to wait for scaled time. Keep one instance per length and yield it again; it holds no per-routine state.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
