using System.Numerics;

namespace Tilvo.Engine.Physics;

/// <summary>
/// A box in its object's local space (centre and size), turned and scaled with the object's transform. It takes part
/// in ray queries and contacts only while enabled on an active object.
/// </summary>
public sealed class BoxCollider : Behaviour
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;
    [SerializeField] private bool _isTrigger;
    [SerializeField] private int _layer = Layers.Default;

    private PhysicsWorld? _world;

    // Registration state, owned by the world.
    internal int Id;
    internal int Slot = -1;
    internal int Stamp;
    internal WorldBox Box;
    internal CellRange Cells;
    internal bool Oversize;
    internal bool ShapeChanged;
    internal bool Moved;
    internal int EffectiveLayer;

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A collider's centre must be finite.");
            _center = value;
            ShapeChanged = true;
            _world?.ColliderMoved(this);
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!IsValidSize(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A collider's size must be finite and not negative.");
            _size = value;
            ShapeChanged = true;
            _world?.ColliderMoved(this);
        }
    }

    /// <summary>Triggers are found by rays but never touch anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    public int Layer
    {
        get => _layer;
        set
        {
            Layers.Check(value, nameof(value));
            _layer = value;
            EffectiveLayer = value;
        }
    }

    /// <summary>True while the collider is seen by queries and contacts.</summary>
    public bool IsRegistered => Slot >= 0;

    protected override void OnEnabled()
    {
        ValidateSceneValues();
        _world = Engine.Physics;
        _world.Register(this);
    }

    protected override void OnDisabled()
    {
        _world?.Unregister(this);
        _world = null;
    }

    internal static bool IsValidSize(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v.X >= 0 && v.Y >= 0 && v.Z >= 0;

    // Scene fields bypass the setters; a bad stored value is reported and replaced rather than breaking every query.
    private void ValidateSceneValues()
    {
        if (Layers.IsValid(_layer))
        {
            EffectiveLayer = _layer;
        }
        else
        {
            Engine.Log.Error($"BoxCollider on '{Name}' has layer {_layer}; layers are 0..{Layers.Count - 1}. It is treated as layer {Layers.Default}.");
            EffectiveLayer = Layers.Default;
        }
        if (!IsValidSize(_size))
        {
            Engine.Log.Error($"BoxCollider on '{Name}' has size {_size}; sizes are finite and not negative. It is treated as size 0.");
            _size = Vector3.Zero;
        }
        if (!float.IsFinite(_center.X) || !float.IsFinite(_center.Y) || !float.IsFinite(_center.Z))
        {
            Engine.Log.Error($"BoxCollider on '{Name}' has centre {_center}; it is treated as the origin.");
            _center = Vector3.Zero;
        }
        ShapeChanged = true;
    }
}
