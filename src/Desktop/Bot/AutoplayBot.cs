using Oskel.Games.Tilvo;
using Tilvo.Engine;

namespace Tilvo.Desktop.Bot;

/// <summary>
/// Plays like a careful player, with only what a player has: it looks at the tiles and obstacles on screen, starts
/// a run as the start button does, taps as the tap area does, and after a crash waits, resets and starts again.
/// It never reads the generators' plans, only what they have laid.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    private const float CrashPause = 1f;
    private const float LayPause = 2.2f;
    // How far before a cell's centre the turn is made: one frame's run at 5 units per second, roughly.
    private const float TurnLead = 0.05f;
    private const int LookAhead = 5;

    [SerializeField] private SceneObject? _path;
    // Even a good player misses a turn now and then; without it a run would never end.
    [SerializeField] private float _mistakeChance = 1f / 120f;
    [SerializeField] private int _seed = 1;

    private Random? _random;

    private readonly List<PathElement> _tiles = new(128);
    private readonly Dictionary<long, bool> _cells = new(256); // cell → carries a visible obstacle
    private readonly Action _onChangeDirection;
    private readonly Action _onEndGame;
    private PlayerController? _hero;
    private State _state = State.WaitingToStart;
    private float _timer = LayPause;
    private long _decidedCell = long.MinValue;
    private int _maxX;
    private int _maxZ;
    private int _maxSum;

    public AutoplayBot()
    {
        _onChangeDirection = () => Turns++;
        _onEndGame = () => Crashes++;
    }

    private enum State { WaitingToStart, Running, Crashed }

    public int Runs { get; private set; }

    public int Turns { get; private set; }

    public int Crashes { get; private set; }

    protected override void OnFirstFrame()
    {
        _random = new Random(_seed);
        _hero = GameManager.Instance!.PlayerController;
        _hero.OnChangeDirection += _onChangeDirection;
        GameManager.OnEndGame += _onEndGame;
    }

    protected override void OnFrame()
    {
        switch (_state)
        {
            case State.WaitingToStart:
                _timer -= Time.DeltaTime;
                if (_timer <= 0)
                {
                    _state = State.Running;
                    _decidedCell = long.MinValue;
                    Runs++;
                    GameManager.Instance!.StartGame();
                }
                break;
            case State.Running:
                if (!_hero!.IsMoving)
                {
                    _state = State.Crashed;
                    _timer = CrashPause;
                    break;
                }
                Steer();
                break;
            case State.Crashed:
                _timer -= Time.DeltaTime;
                if (_timer <= 0)
                {
                    GameManager.Instance!.ResetGame();
                    _state = State.WaitingToStart;
                    _timer = LayPause;
                }
                break;
        }
    }

    private void Steer()
    {
        var hero = _hero!;
        var p = hero.Transform.Position;
        int cx = (int)MathF.Round(p.X), cz = (int)MathF.Round(p.Z);
        long cell = Key(cx, cz);
        if (cell == _decidedCell)
            return;
        bool alongX = hero.MovingForward;
        float along = alongX ? p.X - cx : p.Z - cz;
        if (along < -TurnLead)
            return;
        _decidedCell = cell;
        ReadPlayfield();
        int dx = alongX ? 1 : 0, dz = alongX ? 0 : 1;
        if (Survives(cx + dx, cz + dz, alongX, LookAhead))
            return;
        if (!Survives(cx + dz, cz + dx, !alongX, LookAhead))
            return;
        if (_random!.NextDouble() < _mistakeChance)
            return;
        InputManager.Instance!.TapScreenButton();
    }

    /// <summary>Whether stepping onto the cell and going on from it can last <paramref name="depth"/> more cells.</summary>
    private bool Survives(int x, int z, bool alongX, int depth)
    {
        if (!Safe(x, z))
            return false;
        if (depth <= 1)
            return true;
        int dx = alongX ? 1 : 0, dz = alongX ? 0 : 1;
        return Survives(x + dx, z + dz, alongX, depth - 1) || Survives(x + dz, z + dx, !alongX, depth - 1);
    }

    private bool Safe(int x, int z)
    {
        // Past the far edge of what has been laid the player cannot see yet: hope for the best there. A hole
        // deep inside the laid stretch is a real hole.
        if ((x > _maxX || z > _maxZ) && x + z > _maxSum - 4)
            return true;
        return _cells.TryGetValue(Key(x, z), out bool obstacle) && !obstacle;
    }

    private void ReadPlayfield()
    {
        _cells.Clear();
        _maxX = int.MinValue;
        _maxZ = int.MinValue;
        _maxSum = int.MinValue;
        _path!.GetComponentsInChildren(_tiles);
        for (int i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            if (!tile.IsActive)
                continue;
            var pos = tile.Transform.Position;
            int x = (int)MathF.Round(pos.X), z = (int)MathF.Round(pos.Z);
            // The obstacles stand on the tile's block (see the tile in the game scene).
            var obstacles = tile.SceneObject.Find("Block")?.Find("Obstacles");
            _cells[Key(x, z)] = obstacles is not null && obstacles.ActiveSelf;
            _maxX = Math.Max(_maxX, x);
            _maxZ = Math.Max(_maxZ, z);
            _maxSum = Math.Max(_maxSum, x + z);
        }
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
