using System.Numerics;
using Tilvo.Engine.Maths;

namespace Tilvo.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. The world matrix is cached and invalidated down the
/// subtree on every local change, so reading world values in a frame costs one matrix product at most.
/// </summary>
public sealed class Transform : Component
{
    [SerializeField] private Vector3 _localPosition;
    [SerializeField] private Quaternion _localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 _localScale = Vector3.One;

    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    // Drawing shows a moment between the last two steps, so the local values a step began with are kept beside the
    // current ones, copied just before the first change in the step; the world placement they give is only worked
    // out when something is drawn.
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private Vector3 _startScale;
    private int _startOf = -1;
    private int _snappedAt = -1;

    /// <summary>The physics world that keeps boxes of this object's colliders; told when the transform goes stale.</summary>
    internal Physics.PhysicsWorld? PhysicsWatcher;

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { KeepStepStart(); _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { KeepStepStart(); _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { KeepStepStart(); _localScale = value; MarkDirty(); }
    }

    /// <summary>Degrees, rotation about Z, then X, then Y; each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.QuaternionToEuler(_localRotation);
        set => LocalRotation = MathEx.EulerToQuaternion(value);
    }

    public Vector3 EulerAngles
    {
        get => MathEx.QuaternionToEuler(Rotation);
        set => Rotation = MathEx.EulerToQuaternion(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            var parent = Parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
        }
    }

    /// <summary>World scale ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
                s *= p._localScale;
            return s;
        }
    }

    internal void SetLossyScale(Vector3 world)
    {
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(
            parentScale.X == 0 ? world.X : world.X / parentScale.X,
            parentScale.Y == 0 ? world.Y : world.Y / parentScale.Y,
            parentScale.Z == 0 ? world.Z : world.Z / parentScale.Z);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns by Euler angles (degrees) about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Concatenate(MathEx.EulerToQuaternion(eulerDegrees), _localRotation);

    /// <summary>Turns by Euler angles (degrees) about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) =>
        Rotation = Quaternion.Concatenate(Rotation, MathEx.EulerToQuaternion(eulerDegrees));

    /// <summary>
    /// The world placement to draw at <paramref name="fraction"/> (0 to 1) of the way from where the newest step
    /// found the object to where it left it: each of its own values and its parents' is blended (positions and scales
    /// along straight lines, rotations along the shorter arc), so what a turning parent carries swings round with it.
    /// An object that did not move in that step (nor anything above it), or that jumped in it (<see cref="Snap"/>, or
    /// shown in it), is drawn where it is.
    /// </summary>
    public Matrix4x4 GetDrawnWorld(float fraction)
    {
        if (OwnerObject?.Engine is not { } engine || !(fraction < 1f))
            return LocalToWorld;
        int step = engine.Time.FrameCount;
        bool moved = false;
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t._snappedAt == step)
                return LocalToWorld;
            moved |= t._startOf == step;
        }
        return moved ? DrawnWorld(step, MathF.Max(fraction, 0f)) : LocalToWorld;
    }

    private Matrix4x4 DrawnWorld(int step, float t)
    {
        var own = _startOf == step
            ? Local(Vector3.Lerp(_startPosition, _localPosition, t), Quaternion.Slerp(_startRotation, _localRotation, t), Vector3.Lerp(_startScale, _localScale, t))
            : Local(_localPosition, _localRotation, _localScale);
        var parent = Parent;
        if (parent is null)
            return own;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p._startOf == step)
                return own * parent.DrawnWorld(step, t);
        }
        return own * parent.LocalToWorld;
    }

    /// <summary>
    /// The object jumped in this step (put back at its start, taken from a pool): it is drawn at its new placement,
    /// and so is everything below it, rather than sliding there from the old one.
    /// </summary>
    public void Snap()
    {
        if (OwnerObject?.Engine is { } engine)
            _snappedAt = engine.Time.FrameCount;
    }

    internal void SnapAt(int step) => _snappedAt = step;

    /// <summary>Keeps the local values this step began with, before the first change in it.</summary>
    private void KeepStepStart()
    {
        if (OwnerObject?.Engine is not { } engine)
            return;
        int step = engine.Time.FrameCount;
        if (_startOf == step)
            return;
        _startOf = step;
        _startPosition = _localPosition;
        _startRotation = _localRotation;
        _startScale = _localScale;
    }

    private static Matrix4x4 Local(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    internal void MarkDirty()
    {
        if (_dirty)
            return;
        _dirty = true;
        PhysicsWatcher?.TransformMoved(this);
        var children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].Transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        var local = Local(_localPosition, _localRotation, _localScale);
        var parent = Parent;
        if (parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent.LocalToWorld;
            _worldRotation = Quaternion.Concatenate(_localRotation, parent.Rotation);
        }
        _dirty = false;
    }
}
