using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Randomness;
using Tilvo.Engine.Routines;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Lays the classic one-tile path that turns at random, with trees beside it. Every tile and tree is made once at
/// creation and re-used in a fixed circle, so play never creates objects.
/// </summary>
/// <remarks>
/// What a run meets (where the path turns, its gems, when each tile shows) comes from the path's own stream, seeded
/// at the reset that lays it; the trees are scenery and draw from the game's shared one.
/// </remarks>
public sealed class PathController : Behaviour, IPathGenerator
{
    private const float InitialGemChance = 0.4f;
    private const float RunGemChance = 0.2f;
    private const float LayInterval = 0.1f;

    private bool _treePlaceRight = true;
    private Vector3 _pathCurrentPosition;
    [SerializeField] private PathElement? _pathElementPrefab;
    [SerializeField] private int _pathPoolSize;
    [SerializeField] private int _initialPathLength = 15;
    [SerializeField] private SceneObject? _treePrefab;
    [SerializeField] private int _treePoolSize = 30;
    // The corner is the third tile; a run waits for it and a few tiles past it.
    [SerializeField] private int _tilesBeforeRun = 6;
    private readonly float _treeProb = 0.5f;
    private readonly float _treeMaxY = 3f;
    private readonly float _treeMaxRnd = 12f;
    private readonly float _treeMinRnd = 2f;
    private readonly float _treeFixed = 3f;
    private readonly List<Vector3> _rotationsList = [new(0, 0, 0), new(0, 90, 0), new(0, 180, 0), new(0, 270, 0)];
    private List<PathElement> _pathElementsPool = new();
    private int _pathElementsPoolIndex;
    private List<SceneObject> _treesPool = new();
    private int _treePoolIndex;
    private int _tilesLaid;
    private PathElement? _firstCorner;
    private readonly RandomNumbers _runRandom = RandomNumbers.Stable(0);
    private PathPlan _plan;
    private int _planStep;

    private readonly Action _onNewPath;
    private readonly RunEventHandlers _runEvents;
    private readonly InitialPathRoutine _initialPath;

    public PathController()
    {
        _onNewPath = OnPlayerNewPathHandler;
        _runEvents = new RunEventHandlers(OnStartGame, OnEndGame, OnContinueGame, OnResetGame);
        _initialPath = new InitialPathRoutine(this);
    }

    /// <summary>The tiles in creation order (read by tests and the bot).</summary>
    public IReadOnlyList<PathElement> Tiles => _pathElementsPool;

    public IReadOnlyList<SceneObject> Trees => _treesPool;

    public bool ReadyForRun => _tilesLaid >= Math.Min(_tilesBeforeRun, 4 + _initialPathLength);

    /// <summary>The tile where the start's straight turns from +X to +Z, once laid since the last reset.</summary>
    public PathElement? FirstCorner => _firstCorner;

    public PathPlan Plan => _plan;

    public int PlanStep => _planStep;

    protected override void OnCreate()
    {
        InstantiateElementsPool();
        OnResetGame();
    }

    protected override void OnFirstFrame()
    {
        _runEvents.Subscribe();
    }

    private static PlayerController Player => GameManager.Instance!.PlayerController;

    private void InstantiateElementsPool()
    {
        _pathElementsPool = new List<PathElement>(_pathPoolSize);
        for (int i = 0; i < _pathPoolSize; i++)
        {
            var tile = Instantiate(_pathElementPrefab!);
            tile.SceneObject.SetParent(SceneObject);
            tile.Deactivate(false, null);
            _pathElementsPool.Add(tile);
        }
        _treesPool = new List<SceneObject>(_treePoolSize);
        for (int i = 0; i < _treePoolSize; i++)
        {
            var tree = Instantiate(_treePrefab!);
            tree.SetParent(SceneObject);
            tree.SetActive(false);
            _treesPool.Add(tree);
        }
    }

    private PathElement GetNextPathElement()
    {
        var tile = _pathElementsPool[_pathElementsPoolIndex];
        _pathElementsPoolIndex = (_pathElementsPoolIndex + 1) % _pathElementsPool.Count;
        return tile;
    }

    private void GenerateNextPathElement(float gemProb)
    {
        _tilesLaid++;
        var tile = GetNextPathElement();
        tile.Transform.LocalPosition = _pathCurrentPosition;
        var random = _runRandom;
        tile.SeedDraws(random.Range(int.MinValue, int.MaxValue));
        tile.Activate(random.Value < gemProb, false);
        if (ShouldPlaceTree())
            PlaceTree();
        if (random.Value < 0.5f)
            _pathCurrentPosition.X += 1;
        else
            _pathCurrentPosition.Z += 1;
    }

    private bool ShouldPlaceTree() => Engine.Random.Value < _treeProb;

    private void PlaceTree()
    {
        var random = Engine.Random;
        var tree = _treesPool[_treePoolIndex];
        // Hide and show so whatever reacts to the tree being shown (random turn, material) acts anew.
        tree.SetActive(false);
        tree.SetActive(true);
        tree.Transform.LocalEulerAngles = _rotationsList[random.Range(0, _rotationsList.Count)];
        tree.SetParent(SceneObject);
        bool right = _treePlaceRight;
        _treePlaceRight = !_treePlaceRight;
        float dx, dz;
        if (right)
        {
            dx = -_treeFixed;
            dz = random.Range(_treeMinRnd, _treeMaxRnd);
        }
        else
        {
            dx = random.Range(_treeMinRnd, _treeMaxRnd);
            dz = -_treeFixed;
        }
        float dy = MathF.Truncate(random.Range(-_treeMaxY, _treeMaxY));
        tree.Transform.LocalPosition = _pathCurrentPosition + new Vector3(dx, dy, dz);
        float s = random.Range(0.7f, 1.3f);
        tree.Transform.LocalScale = new Vector3(s, s, s);
        _treePoolIndex = (_treePoolIndex + 1) % _treesPool.Count;
    }

    private void LayStraight(bool alongX, bool startTile = false)
    {
        _tilesLaid++;
        var tile = GetNextPathElement();
        // The first tile laid along +Z stands where the +X stretch ends.
        if (!alongX && _firstCorner is null)
            _firstCorner = tile;
        tile.Transform.LocalPosition = _pathCurrentPosition;
        tile.SeedDraws(_runRandom.Range(int.MinValue, int.MaxValue));
        // The hero stands on the first tile from the first frame, and again at once after a reset.
        if (startTile)
            tile.ActivateAtOnce(false, false);
        else
            tile.Activate(false, false);
        if (alongX)
            _pathCurrentPosition.X += 1;
        else
            _pathCurrentPosition.Z += 1;
    }

    private void OnPlayerNewPathHandler() => GenerateNextPathElement(RunGemChance);

    public bool HasTileAt(int x, int z)
    {
        for (int i = 0; i < _pathElementsPool.Count; i++)
        {
            var tile = _pathElementsPool[i];
            if (tile.IsActive && tile.SceneObject.ActiveSelf && IsAt(tile, x, z))
                return true;
        }
        return false;
    }

    internal static bool IsAt(PathElement tile, int x, int z)
    {
        var p = tile.Transform.LocalPosition;
        return (int)MathF.Round(p.X) == x && (int)MathF.Round(p.Z) == z;
    }

    public void LayNext(bool forward) => GenerateNextPathElement(RunGemChance);

    private void OnStartGame() => Player.OnNewPath += _onNewPath;

    private void OnContinueGame() => Player.OnNewPath += _onNewPath;

    private void OnEndGame() => Player.OnNewPath -= _onNewPath;

    private void OnResetGame()
    {
        // Created before the game manager exists in a fresh scene: there is no hero to detach from yet.
        if (GameManager.Instance is { } manager && Component.Alive(manager.PlayerController))
            manager.PlayerController.OnNewPath -= _onNewPath;
        for (int i = 0; i < _pathPoolSize && i < _pathElementsPool.Count; i++)
        {
            _pathElementsPool[i].Transform.LocalPosition = Vector3.Zero;
            _pathElementsPool[i].Deactivate(false, null);
        }
        _pathElementsPoolIndex = 0;
        for (int i = 0; i < _treePoolSize && i < _treesPool.Count; i++)
        {
            _treesPool[i].Transform.LocalPosition = Vector3.Zero;
            _treesPool[i].SetActive(false);
        }
        _treePoolIndex = 0;
        _tilesLaid = 0;
        _firstCorner = null;
        _pathCurrentPosition = Vector3.Zero;
        _plan = RunSetup.NextPath(Engine) with { Lanes = null };
        _planStep = Time.FrameCount;
        _runRandom.Reseed(_plan.Seed);
        StopAllRoutines();
        StartRoutine(_initialPath.Restart());
    }

    /// <summary>Two tiles along +X, two along +Z, then the random stretch, one tile every 0.1 s.</summary>
    private sealed class InitialPathRoutine(PathController path) : ReusableRoutine
    {
        private readonly WaitSeconds _wait = new(LayInterval);
        private int _step;

        protected override void OnRestart()
        {
            _step = 0;
            Current = _wait;
        }

        public override bool MoveNext()
        {
            int step = _step++;
            if (step < 2)
                path.LayStraight(alongX: true, startTile: step == 0);
            else if (step < 4)
                path.LayStraight(alongX: false);
            else if (step < 4 + path._initialPathLength)
                path.GenerateNextPathElement(InitialGemChance);
            else
                return false;
            return true;
        }
    }
}
