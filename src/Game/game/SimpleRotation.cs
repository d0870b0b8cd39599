using System.Numerics;
using Tilvo.Engine;

/// <summary>Spins its object about its own Y axis from MinY up to MaxY, then jumps back to MinY.</summary>
public sealed class SimpleRotation : Behaviour
{
    public float MinY;
    public float MaxY;
    public float Speed;

    protected override void OnFrame()
    {
        Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
        if (Transform.LocalEulerAngles.Y > MaxY)
        {
            Transform.LocalEulerAngles = new Vector3(0, MinY, 0);
            Transform.Snap();
        }
    }
}
