using System.Numerics;
using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Randomness;
using Tilvo.Engine.Routines;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Lays the open path: a band five tiles wide, grown a row at a time in the hero's direction and cropped behind it,
/// with obstacles kept off two free lanes and an obstacle chance that cycles during a run.
/// </summary>
/// <remarks>
/// Everything a run meets comes from the path's own stream, seeded at the reset that lays the path; the free lanes
/// carry over from the path before unless the plan for the path sets them.
/// </remarks>
public sealed class OpenPathController : Behaviour, IPathGenerator
{
    private const float GemChance = 0.1f;
    private const float LayInterval = 0.1f;
    private const float LaneStayChance = 0.6f;

    private int _freeX;
    private int _prevFreeX;
    private int _freeY;
    private int _prevFreeY;
    private float _obstacleProbability = 0.2f;
    [SerializeField] private PathElement? _pathElementPrefab;
    private Pool<PathElement>? _pathElementsPool;
    [SerializeField] private int _pathWidth = 5;
    // Tiles made at creation: as many as the busiest moment holds, so play never clones one (a reset, while the
    // old band leaves and the new one is laid, is the peak). More are cloned if a scene asks for more.
    [SerializeField] private int _pathPoolSize;
    private Vector3 _pathCurrentPosition;
    private int _initialRowsLaid;
    private readonly RandomNumbers _runRandom = RandomNumbers.Stable(0);
    private PathPlan _plan;
    private int _planStep;

    private readonly Action _onNewPath;
    private readonly RunEventHandlers _runEvents;
    private readonly InitialPathRoutine _initialPath;
    private readonly ObstacleCycleRoutine _obstacleCycle;
    // One release callback per tile, made the first time the tile is seen, so cropping allocates nothing.
    private readonly Dictionary<PathElement, Action> _releaseActions = new();
    private readonly List<PathElement> _tiles = new();
    private readonly List<PathElement> _probe = new();

    public OpenPathController()
    {
        _onNewPath = OnPlayerNewPathHandler;
        _runEvents = new RunEventHandlers(OnStartGame, OnEndGame, OnContinueGame, OnResetGame);
        _initialPath = new InitialPathRoutine(this);
        _obstacleCycle = new ObstacleCycleRoutine(this);
    }

    public float ObstacleProbability => _obstacleProbability;

    public int PathWidth => _pathWidth;

    /// <summary>Free lanes of rows laid along +X (by z) and along +Z (by x), current and previous.</summary>
    public FreeLanes FreeLanes => new(_freeX, _prevFreeX, _freeY, _prevFreeY);

    public PathPlan Plan => _plan;

    public int PlanStep => _planStep;

    public Vector3 Cursor => _pathCurrentPosition;

    /// <summary>The whole starting square is laid: the hero starts at its trailing corner.</summary>
    public bool ReadyForRun => _initialRowsLaid >= _pathWidth;

    protected override void OnCreate()
    {
        _pathElementsPool = new Pool<PathElement>(_pathElementPrefab!, Engine);
        _tiles.Capacity = Math.Max(_tiles.Capacity, _pathPoolSize);
        _probe.Capacity = _tiles.Capacity;
        _releaseActions.EnsureCapacity(_pathPoolSize);
        for (int i = 0; i < _pathPoolSize; i++)
        {
            var tile = Instantiate(_pathElementPrefab!);
            tile.SceneObject.SetParent(SceneObject);
            tile.Deactivate(false, ReleaseActionFor(tile));
        }
    }

    protected override void OnFirstFrame()
    {
        OnResetGame();
        _runEvents.Subscribe();
    }

    private static PlayerController Player => GameManager.Instance!.PlayerController;

    private void GenerateNextPathRow(bool forward, float gemProb)
    {
        if (forward)
            _pathCurrentPosition.X += 1;
        else
            _pathCurrentPosition.Z += 1;
        var random = _runRandom;
        for (int i = 0; i < _pathWidth; i++)
        {
            var tile = _pathElementsPool!.Get();
            // Hidden first so showing it applies the tile's height jitter.
            tile.SceneObject.SetActive(false);
            tile.SceneObject.SetParent(SceneObject);
            var pos = forward
                ? new Vector3(_pathCurrentPosition.X, _pathCurrentPosition.Y, _pathCurrentPosition.Z - i)
                : new Vector3(_pathCurrentPosition.X - i, _pathCurrentPosition.Y, _pathCurrentPosition.Z);
            tile.Transform.LocalPosition = pos;
            tile.SeedDraws(random.Range(int.MinValue, int.MaxValue));
            bool hasGem = false;
            if (_pathCurrentPosition.X > 1 && _pathCurrentPosition.Z > 1)
                hasGem = random.Value < gemProb;
            bool hasObstacle = ShouldObstacleBePlaced(hasGem, pos);
            // The hero starts over the origin: its tile is there from the first frame, and again at once after a reset.
            if (pos == Vector3.Zero)
                tile.ActivateAtOnce(hasGem, hasObstacle);
            else
                tile.Activate(hasGem, hasObstacle);
        }
        CropPath();
        if (forward)
        {
            _prevFreeX = _freeX;
            _freeX = (_freeX + (random.Value < LaneStayChance ? 0 : 1)) % _pathWidth;
        }
        else
        {
            _prevFreeY = _freeY;
            _freeY = (_freeY + (random.Value < LaneStayChance ? 0 : 1)) % _pathWidth;
        }
    }

    private bool ShouldObstacleBePlaced(bool placedGem, Vector3 pos)
    {
        if (placedGem)
            return false;
        if (pos.X < 2 && pos.Z < 2)
            return false;
        float lz = pos.Z % _pathWidth;
        if (lz == _freeX || lz == _prevFreeX)
            return false;
        float lx = pos.X % _pathWidth;
        if (lx == _freeY || lx == _prevFreeY)
            return false;
        return _runRandom.Value < _obstacleProbability;
    }

    private void CropPath()
    {
        GetComponentsInChildren(_tiles);
        float limitX = _pathCurrentPosition.X - _pathWidth;
        float limitZ = _pathCurrentPosition.Z - _pathWidth;
        for (int i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            if (!tile.IsActive)
                continue;
            var world = tile.Transform.Position;
            if (world.X <= limitX || world.Z <= limitZ)
                tile.Deactivate(true, ReleaseActionFor(tile));
        }
    }

    private Action ReleaseActionFor(PathElement tile)
    {
        if (!_releaseActions.TryGetValue(tile, out var release))
        {
            release = MakeRelease(_pathElementsPool!, tile);
            _releaseActions[tile] = release;
        }
        return release;
    }

    // Kept apart so the captured tile is only boxed into a closure when a callback is really made.
    private static Action MakeRelease(Pool<PathElement> pool, PathElement tile) => () => pool.Release(tile);

    private void OnPlayerNewPathHandler() => GenerateNextPathRow(Player.MovingForward, GemChance);

    public bool HasTileAt(int x, int z)
    {
        GetComponentsInChildren(_probe);
        for (int i = 0; i < _probe.Count; i++)
        {
            var tile = _probe[i];
            if (tile.IsActive && tile.SceneObject.ActiveSelf && PathController.IsAt(tile, x, z))
                return true;
        }
        return false;
    }

    public void LayNext(bool forward) => GenerateNextPathRow(forward, GemChance);

    private void OnStartGame()
    {
        Player.OnNewPath += _onNewPath;
        StartRoutine(_obstacleCycle.Restart());
    }

    private void OnContinueGame() => Player.OnNewPath += _onNewPath;

    private void OnEndGame() => Player.OnNewPath -= _onNewPath;

    private void OnResetGame()
    {
        Player.OnNewPath -= _onNewPath;
        // Shown tiles, and tiles of the latest rows still waiting to appear (hidden, but part of the path): left
        // alone, those would pop up in the old band later and never return to the pool. A tile that is already
        // leaving finishes its exit and releases itself; pooled tiles are hidden and out of the path.
        GetComponentsInChildren(_tiles, includeInactive: true);
        for (int i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            if (!tile.SceneObject.ActiveSelf && !tile.IsActive)
                continue;
            tile.Transform.LocalPosition = Vector3.Zero;
            // A tile still on its way out stays in sight for its exit: it jumps there, it does not fly there.
            tile.Transform.Snap();
            tile.Deactivate(false, ReleaseActionFor(tile));
        }
        _pathCurrentPosition = Vector3.Zero;
        _obstacleProbability = 0.2f;
        var plan = RunSetup.NextPath(Engine);
        if (plan.Lanes is { } lanes)
            (_freeX, _prevFreeX, _freeY, _prevFreeY) = (lanes.FreeX, lanes.PrevFreeX, lanes.FreeY, lanes.PrevFreeY);
        _plan = plan with { Lanes = FreeLanes };
        _planStep = Time.FrameCount;
        _runRandom.Reseed(plan.Seed);
        StopAllRoutines();
        StartRoutine(_initialPath.Restart());
    }

    /// <summary>A square of rows along +X from the origin, one row every 0.1 s.</summary>
    private sealed class InitialPathRoutine(OpenPathController path) : ReusableRoutine
    {
        private readonly WaitSeconds _wait = new(LayInterval);
        private int _rows;

        protected override void OnRestart()
        {
            _rows = 0;
            path._initialRowsLaid = 0;
            Current = _wait;
            path._pathCurrentPosition = new Vector3(-1, 0, path._pathWidth - 1);
        }

        public override bool MoveNext()
        {
            if (_rows >= path._pathWidth)
                return false;
            _rows++;
            path.GenerateNextPathRow(true, GemChance);
            path._initialRowsLaid = _rows;
            return true;
        }
    }

    /// <summary>0.2 for 5 s, 0.5 for 2 s, 0.1 for 2 s, 0.2 for 2 s, 0.8 for 1 s, for ever.</summary>
    private sealed class ObstacleCycleRoutine(OpenPathController path) : ReusableRoutine
    {
        private static readonly float[] s_chances = [0.2f, 0.5f, 0.1f, 0.2f, 0.8f];
        private readonly WaitSeconds[] _waits = [new(5), new(2), new(2), new(2), new(1)];
        private int _index;

        protected override void OnRestart() => _index = 0;

        public override bool MoveNext()
        {
            path._obstacleProbability = s_chances[_index];
            Current = _waits[_index];
            _index = (_index + 1) % s_chances.Length;
            return true;
        }
    }
}
