using System.Numerics;
using Tilvo.Engine;

/// <summary>Turns its object by whole-degree random angles about the chosen axes, on creation and/or each time it is shown.</summary>
public sealed class RandomRotation : Behaviour
{
    public bool RotateX;
    public bool RotateY;
    public bool RotateZ;
    public bool RotateOnEnable;
    public bool RotateOnAwake;

    protected override void OnCreate()
    {
        if (RotateOnAwake)
            RandomRotate();
    }

    protected override void OnEnabled()
    {
        if (RotateOnEnable)
            RandomRotate();
    }

    public void RandomRotate()
    {
        var random = Engine.Random;
        var angles = new Vector3(
            RotateX ? random.Range(0, 360) : 0,
            RotateY ? random.Range(0, 360) : 0,
            RotateZ ? random.Range(0, 360) : 0);
        Transform.Rotate(angles);
    }
}
