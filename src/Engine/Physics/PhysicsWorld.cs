using System.Numerics;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Engine.Physics;

/// <summary>
/// The colliders of one engine: ray queries at any time and contact-begin notifications in the physics step of the
/// frame. Colliders are binned in a uniform grid over the XZ plane (the path lies flat), so a query looks only at the
/// cells its ray crosses, however long the path has grown.
/// </summary>
public sealed class PhysicsWorld
{
    public const int DefaultMask = Layers.DefaultMask;

    /// <summary>Edge of a grid cell in world units; a few tiles per cell keeps cells short and lookups few.</summary>
    public const float CellSize = 4f;

    // A collider covering more cells than this (a ground plane) is checked by every query instead of filling the grid.
    private const long MaxCellsPerCollider = 256;
    private const int CellListCapacity = 64;
    private const int SpareCellsAtStart = 128;
    private const int MovedCapacity = 256;
    private const int TouchCapacity = 32;

    // Room for rounding when a ray walks along a cell border or a box ends exactly on one.
    private const float BinningSlack = 1e-3f;

    private readonly Log _log;
    private readonly List<BoxCollider> _colliders = new(MovedCapacity);
    private readonly List<BoxCollider> _oversize = new();
    private readonly List<Body> _bodies = new();
    // A reset moves every tile of a wide band at once, obstacles riding on them included: sized for that up front.
    private readonly List<BoxCollider> _moved = new(MovedCapacity);
    // As many cells as spare lists, so a path reaching new cells does not grow the table mid-run either.
    private readonly Dictionary<long, List<BoxCollider>> _cells = new(SpareCellsAtStart);
    private readonly Stack<List<BoxCollider>> _spareCells = new();
    private readonly uint[] _collides = new uint[Layers.Count];
    // Empty sets and lists allocate their storage on the first add: the first touch of a game (often minutes in)
    // would allocate mid-run, so they get room for a busy frame's touches up front.
    private HashSet<long> _touching = new(TouchCapacity);
    private HashSet<long> _touchingNext = new(TouchCapacity);
    private readonly List<(BoxCollider Mover, BoxCollider Other)> _began = new(TouchCapacity);
    private List<RaycastHit>? _allHits;
    private int _nextId;
    private int _stamp;
    // Cells ever used since the grid emptied: bounds an endless ray's walk.
    private bool _hasBounds;
    private int _minCellX, _minCellZ, _maxCellX, _maxCellZ;

    internal PhysicsWorld(Log log)
    {
        _log = log;
        Array.Fill(_collides, uint.MaxValue);
        // A path sweeps across new cells for as long as it runs; spare lists made up front keep that from allocating.
        for (int i = 0; i < SpareCellsAtStart; i++)
            _spareCells.Push(new List<BoxCollider>(CellListCapacity));
    }

    public int ColliderCount => _colliders.Count;

    // ---- layer matrix ----

    /// <summary>Whether solid colliders on these two layers may touch (both ways). Rays ignore the matrix.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        Layers.Check(a, nameof(a));
        Layers.Check(b, nameof(b));
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b)
    {
        Layers.Check(a, nameof(a));
        Layers.Check(b, nameof(b));
        return (_collides[a] & (1u << b)) != 0;
    }

    // ---- ray queries ----

    /// <summary>
    /// Every collider on a layer in <paramref name="layerMask"/> that the ray enters within
    /// <paramref name="maxDistance"/>, triggers included, in no promised order. Fills <paramref name="buffer"/> and
    /// returns how many it holds; hits beyond its length are dropped. Allocates nothing.
    /// </summary>
    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, RaycastHit[] buffer, int layerMask = DefaultMask)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return Cast(origin, direction, maxDistance, layerMask, ref buffer!, grow: false, null);
    }

    /// <summary>
    /// Every hit, however many, into <paramref name="hits"/> (an empty buffer will do), in the order of
    /// <see cref="Raycast"/>; returns how many. A buffer that fills is replaced by one twice as long, so a caller that
    /// keeps its buffer allocates nothing once it has grown to the most hits its ray meets.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit[] hits, int layerMask = DefaultMask)
    {
        int count = Cast(origin, direction, maxDistance, layerMask, ref hits!, grow: true, null);
        hits ??= [];
        return count;
    }

    /// <summary>Like <see cref="Raycast"/> but returns every hit in a new array; for set-up code, not per frame.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultMask)
    {
        var hits = _allHits ??= new List<RaycastHit>();
        hits.Clear();
        RaycastHit[]? none = null;
        Cast(origin, direction, maxDistance, layerMask, ref none, grow: false, hits);
        var result = hits.ToArray();
        hits.Clear();
        return result;
    }

    private int Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, ref RaycastHit[]? buffer, bool grow, List<RaycastHit>? all)
    {
        if (!IsFinite(origin))
            throw new ArgumentException($"Ray origin {origin} is not finite.", nameof(origin));
        float length = direction.Length();
        if (!float.IsFinite(length) || length < 1e-6f)
            throw new ArgumentException($"Ray direction {direction} has no usable length.", nameof(direction));
        if (float.IsNaN(maxDistance))
            throw new ArgumentException("Ray distance is NaN.", nameof(maxDistance));
        if (maxDistance < 0 || (!grow && buffer is { Length: 0 }))
            return 0;
        direction /= length;
        Sync();

        var query = new RayQuery(origin, direction, maxDistance, layerMask, buffer, grow, all, ++_stamp);
        for (int i = 0; i < _oversize.Count && !query.Full; i++)
            query.Test(_oversize[i]);
        if (_hasBounds && !query.Full)
            WalkCells(ref query);
        buffer = query.Buffer;
        return query.Count;
    }

    // Walks the cells under the ray's XZ shadow in order (a 2D grid traversal), clipped to the cells in use.
    private void WalkCells(ref RayQuery query)
    {
        float x0 = _minCellX * CellSize, x1 = (_maxCellX + 1) * CellSize;
        float z0 = _minCellZ * CellSize, z1 = (_maxCellZ + 1) * CellSize;
        float tStart = 0, tEnd = query.MaxDistance;
        var o = query.Origin;
        var d = query.Direction;
        if (!ClipAxis(o.X, d.X, x0, x1, ref tStart, ref tEnd) || !ClipAxis(o.Z, d.Z, z0, z1, ref tStart, ref tEnd))
            return;

        float sx = o.X + d.X * tStart, sz = o.Z + d.Z * tStart;
        int cx = Math.Clamp(CellOf(sx), _minCellX, _maxCellX);
        int cz = Math.Clamp(CellOf(sz), _minCellZ, _maxCellZ);
        bool flat = MathF.Abs(d.X) < 1e-9f && MathF.Abs(d.Z) < 1e-9f;
        if (flat)
        {
            VisitCell(cx, cz, ref query);
            return;
        }

        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float nextX = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * CellSize - o.X) / d.X;
        float nextZ = MathF.Abs(d.Z) < 1e-9f ? float.PositiveInfinity : ((cz + (stepZ > 0 ? 1 : 0)) * CellSize - o.Z) / d.Z;
        float deltaX = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : CellSize / MathF.Abs(d.X);
        float deltaZ = MathF.Abs(d.Z) < 1e-9f ? float.PositiveInfinity : CellSize / MathF.Abs(d.Z);
        int guard = (_maxCellX - _minCellX + 1) + (_maxCellZ - _minCellZ + 1) + 2;
        while (guard-- > 0)
        {
            VisitCell(cx, cz, ref query);
            if (query.Full)
                return;
            if (nextX < nextZ)
            {
                if (nextX > tEnd)
                    return;
                cx += stepX;
                nextX += deltaX;
                if (cx < _minCellX || cx > _maxCellX)
                    return;
            }
            else
            {
                if (nextZ > tEnd)
                    return;
                cz += stepZ;
                nextZ += deltaZ;
                if (cz < _minCellZ || cz > _maxCellZ)
                    return;
            }
        }
    }

    private void VisitCell(int cx, int cz, ref RayQuery query)
    {
        if (!_cells.TryGetValue(Key(cx, cz), out var cell))
            return;
        for (int i = 0; i < cell.Count && !query.Full; i++)
            query.Test(cell[i]);
    }

    private static bool ClipAxis(float o, float d, float min, float max, ref float tStart, ref float tEnd)
    {
        if (MathF.Abs(d) < 1e-9f)
            return o >= min - BinningSlack && o <= max + BinningSlack;
        float t0 = (min - BinningSlack - o) / d, t1 = (max + BinningSlack - o) / d;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        tStart = MathF.Max(tStart, t0);
        tEnd = MathF.Min(tEnd, t1);
        return tStart <= tEnd;
    }

    // Fills a caller's fixed buffer, a buffer that grows, or a list: exactly one of the three.
    private struct RayQuery(Vector3 origin, Vector3 direction, float maxDistance, int mask, RaycastHit[]? buffer, bool grow, List<RaycastHit>? all, int stamp)
    {
        private const int FirstGrownLength = 16;

        public readonly Vector3 Origin = origin;
        public readonly Vector3 Direction = direction;
        public readonly float MaxDistance = maxDistance;
        public RaycastHit[]? Buffer = buffer;
        public int Count;

        public readonly bool Full => !grow && Buffer is not null && Count >= Buffer.Length;

        public void Test(BoxCollider c)
        {
            if (c.Stamp == stamp)
                return;
            c.Stamp = stamp;
            if ((mask & (1 << c.EffectiveLayer)) == 0 || !c.Box.Raycast(Origin, Direction, MaxDistance, out float distance))
                return;
            var hit = new RaycastHit(c, Origin + Direction * distance, distance);
            if (all is not null)
            {
                all.Add(hit);
            }
            else
            {
                if (grow && (Buffer is null || Count == Buffer.Length))
                    Array.Resize(ref Buffer, Math.Max(FirstGrownLength, Count * 2));
                Buffer![Count] = hit;
            }
            Count++;
        }
    }

    // ---- contacts ----

    /// <summary>
    /// Finds solid colliders of bodies that overlap solid colliders they did not overlap in the last step, then tells
    /// both objects. Detection finishes before any notification runs, so handlers may move or disable things freely.
    /// </summary>
    internal void Step()
    {
        _touchingNext.Clear();
        _began.Clear();
        if (_bodies.Count > 0)
        {
            Sync();
            for (int i = 0; i < _bodies.Count; i++)
            {
                var components = _bodies[i].SceneObject.ComponentList;
                for (int c = 0; c < components.Count; c++)
                {
                    if (components[c] is BoxCollider { IsRegistered: true, IsTrigger: false } mover)
                        FindTouches(mover);
                }
            }
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);

        for (int i = 0; i < _began.Count; i++)
        {
            var (mover, other) = _began[i];
            // An earlier handler may have switched one side off; a collider that is off touches nothing.
            if (!mover.IsRegistered || !other.IsRegistered)
                continue;
            Notify(mover.SceneObject, other);
            Notify(other.SceneObject, mover);
        }
        _began.Clear();
    }

    private void FindTouches(BoxCollider mover)
    {
        if (!mover.Box.Valid)
            return;
        int stamp = ++_stamp;
        mover.Stamp = stamp;
        for (int i = 0; i < _oversize.Count; i++)
            TryTouch(mover, _oversize[i], stamp);
        if (mover.Oversize)
        {
            // Rare (a huge moving box): every binned collider is a candidate.
            for (int i = 0; i < _colliders.Count; i++)
                TryTouch(mover, _colliders[i], stamp);
            return;
        }
        var r = mover.Cells;
        for (int x = r.MinX; x <= r.MaxX; x++)
        {
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var cell))
                    continue;
                for (int i = 0; i < cell.Count; i++)
                    TryTouch(mover, cell[i], stamp);
            }
        }
    }

    private void TryTouch(BoxCollider mover, BoxCollider other, int stamp)
    {
        if (other.Stamp == stamp)
            return;
        other.Stamp = stamp;
        if (other.IsTrigger || other.OwnerObject == mover.OwnerObject
            || (_collides[mover.EffectiveLayer] & (1u << other.EffectiveLayer)) == 0
            || !WorldBox.Overlap(mover.Box, other.Box))
            return;
        long pair = mover.Id < other.Id ? ((long)mover.Id << 32) | (uint)other.Id : ((long)other.Id << 32) | (uint)mover.Id;
        // Two bodies find their touch twice; the set keeps one.
        if (_touchingNext.Add(pair) && !_touching.Contains(pair))
            _began.Add((mover, other));
    }

    private void Notify(SceneObject target, BoxCollider other)
    {
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { DestroyedFlag: false } b)
                continue;
            try
            {
                b.RunContactBegin(other);
            }
            catch (Exception e)
            {
                _log.Exception(e);
            }
        }
    }

    // ---- registration ----

    internal void Register(BoxCollider c)
    {
        if (c.Slot >= 0)
            return;
        // A fresh id per registration: touches remembered from before it was switched off can never match again.
        c.Id = ++_nextId;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        c.Transform.PhysicsWatcher = this;
        c.Box = WorldBox.From(c.Transform.LocalToWorld, c.Center, c.Size);
        c.ShapeChanged = false;
        Bin(c);
    }

    internal void Unregister(BoxCollider c)
    {
        if (c.Slot < 0)
            return;
        Unbin(c);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Slot] = moved;
        moved.Slot = c.Slot;
        _colliders.RemoveAt(last);
        c.Slot = -1;
        if (_colliders.Count == 0)
            _hasBounds = false;
    }

    internal void Register(Body b)
    {
        if (b.Slot >= 0)
            return;
        b.Slot = _bodies.Count;
        _bodies.Add(b);
    }

    internal void Unregister(Body b)
    {
        if (b.Slot < 0)
            return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.Slot] = moved;
        moved.Slot = b.Slot;
        _bodies.RemoveAt(last);
        b.Slot = -1;
    }

    // ---- keeping boxes current ----

    // Transforms tell the world when they go stale, so a query rebuilds only the boxes that moved since the last one.
    internal void TransformMoved(Transform t)
    {
        var components = t.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is BoxCollider c)
                ColliderMoved(c);
        }
    }

    internal void ColliderMoved(BoxCollider c)
    {
        if (c.Slot < 0 || c.Moved)
            return;
        c.Moved = true;
        _moved.Add(c);
    }

    private void Sync()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.Moved = false;
            if (c.Slot < 0)
                continue;
            // Reading the matrix refreshes the transform, so its next move is told again.
            var world = c.Transform.LocalToWorld;
            if (!c.ShapeChanged && world == c.Box.ObjectToWorld)
                continue;
            c.ShapeChanged = false;
            c.Box = WorldBox.From(world, c.Center, c.Size);
            var cells = RangeOf(c.Box);
            bool oversize = !c.Box.Valid || cells.CellCount > MaxCellsPerCollider;
            if (oversize == c.Oversize && (oversize || cells == c.Cells))
                continue;
            Unbin(c);
            Bin(c);
        }
        _moved.Clear();
    }

    private void Bin(BoxCollider c)
    {
        var r = RangeOf(c.Box);
        c.Cells = r;
        c.Oversize = !c.Box.Valid || r.CellCount > MaxCellsPerCollider;
        if (c.Oversize)
        {
            _oversize.Add(c);
            return;
        }
        for (int x = r.MinX; x <= r.MaxX; x++)
        {
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var cell))
                {
                    // Cell lists are recycled between sparse and dense cells: size them for a dense one up front.
                    cell = _spareCells.Count > 0 ? _spareCells.Pop() : new List<BoxCollider>(CellListCapacity);
                    _cells.Add(key, cell);
                }
                cell.Add(c);
            }
        }
        if (!_hasBounds)
        {
            (_minCellX, _minCellZ, _maxCellX, _maxCellZ) = (r.MinX, r.MinZ, r.MaxX, r.MaxZ);
            _hasBounds = true;
        }
        else
        {
            _minCellX = Math.Min(_minCellX, r.MinX);
            _minCellZ = Math.Min(_minCellZ, r.MinZ);
            _maxCellX = Math.Max(_maxCellX, r.MaxX);
            _maxCellZ = Math.Max(_maxCellZ, r.MaxZ);
        }
    }

    private void Unbin(BoxCollider c)
    {
        if (c.Oversize)
        {
            _oversize.Remove(c);
            c.Oversize = false;
            return;
        }
        var r = c.Cells;
        for (int x = r.MinX; x <= r.MaxX; x++)
        {
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var cell))
                    continue;
                int at = cell.IndexOf(c);
                if (at < 0)
                    continue;
                cell[at] = cell[^1];
                cell.RemoveAt(cell.Count - 1);
                if (cell.Count == 0)
                {
                    _cells.Remove(key);
                    _spareCells.Push(cell);
                }
            }
        }
    }

    private static CellRange RangeOf(in WorldBox box)
    {
        if (!box.Valid)
            return default;
        return new CellRange(
            CellOf(box.BoundsMin.X - BinningSlack), CellOf(box.BoundsMin.Z - BinningSlack),
            CellOf(box.BoundsMax.X + BinningSlack), CellOf(box.BoundsMax.Z + BinningSlack));
    }

    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1_000_000f, 1_000_000f);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
