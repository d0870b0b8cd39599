namespace Tilvo.Engine.Routines;

/// <summary>Yielded from a routine to wait for real time, unaffected by the time scale. Reusable like <see cref="WaitSeconds"/>.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
