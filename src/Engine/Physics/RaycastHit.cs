using System.Numerics;

namespace Tilvo.Engine.Physics;

/// <summary>One collider crossed by a ray: where it was entered and how far along the ray.</summary>
public readonly struct RaycastHit(BoxCollider collider, Vector3 point, float distance)
{
    public BoxCollider Collider { get; } = collider;

    public SceneObject SceneObject { get; } = collider.SceneObject;

    public Vector3 Point { get; } = point;

    public float Distance { get; } = distance;

    public override string ToString() => $"{SceneObject.Name} at {Distance:0.###}";
}
