namespace Tilvo.Engine.Physics;

/// <summary>
/// Marks its object as moving under game control: while enabled, the object's solid colliders are checked for new
/// overlaps in every physics step, and both sides of a new touch get <c>OnContactBegin</c>. Objects without one
/// (floor, obstacles) are only ever the other side of a contact.
/// </summary>
public sealed class Body : Behaviour
{
    internal int Slot = -1;

    protected override void OnEnabled() => Engine.Physics.Register(this);

    protected override void OnDisabled() => EngineOrNull?.Physics.Unregister(this);
}
