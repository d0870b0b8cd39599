using Oskel.Games.Tilvo;
using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using Tilvo.Platform.Consent;
using Tilvo.Platform.Screens;
using static Oskel.UI.OskelPanel;

namespace Tilvo.Desktop.Bot;

/// <summary>
/// Plays like a careful player, with only what a player has: it looks at the screen and acts through the pointer
/// alone, as a finger would. It answers the consent card, presses play on the menu, presses the tap area to turn,
/// waits on the game-over card and presses Play again, or every other time its menu button, and starts again. It
/// reads the tiles and obstacles on screen to plan its turns, never the generators' plans, and never calls into the
/// game to act. As the attract mode's pilot it only steers the runs shown behind the menu, and taps as the game's
/// input does, the menu being in the way of the tap area.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    // How long it looks at each screen before pressing: the menu's also lets the path lay itself again.
    private const float CardPause = 0.6f;
    private const float MenuPause = 2.2f;
    private const float GameOverPause = 1f;
    // How far before a cell's centre the turn is made, on top of the frame a press takes to arrive.
    private const float TurnLead = 0.05f;
    private const int LookAhead = 5;

    [SerializeField] private SceneObject? _path;
    // Even a good player misses a turn now and then; without it a run would never end.
    [SerializeField] private float _mistakeChance = 1f / 120f;
    [SerializeField] private int _seed = 1;
    // Plays the day's path from the menu (the benchmark does, so a ghost races it) instead of a new path.
    [SerializeField] private bool _daily;
    // Only steers the runs the attract mode shows behind the menu, tapping as the game's input does.
    [SerializeField] private bool _pilot;

    private Random? _random;

    private readonly List<PathElement> _tiles = new(128);
    private readonly Dictionary<long, bool> _cells = new(256); // cell → carries a visible obstacle
    private readonly Action _onChangeDirection;
    private readonly Action _onStartGame;
    private readonly Action _onEndGame;
    private PlayerController? _hero;
    private SceneObject? _tapArea;
    private Screen _screen = Screen.None;
    private float _onScreenFor;
    private long _decidedCell = long.MinValue;
    private float _lastAlong;
    private int _maxX;
    private int _maxZ;
    private int _maxSum;
    private int _gameOversPassed;

    public AutoplayBot()
    {
        _onChangeDirection = () => Turns++;
        _onStartGame = OnStartGame;
        _onEndGame = () => Crashes++;
    }

    /// <summary>What the bot sees in front of it, in the order it looks.</summary>
    public enum Screen { None, ConsentCard, OtherModal, Run, GameOver, Menu }

    public int Runs { get; private set; }

    public int Turns { get; private set; }

    public int Crashes { get; private set; }

    /// <summary>The presses the bot has made, taps included.</summary>
    public int Presses { get; private set; }

    /// <summary>
    /// The screen a player would act on, from what is open: a modal screen over everything, then a run in progress,
    /// then the game-over card, then the menu (unless something is open over it).
    /// </summary>
    public static Screen Read(ModalScreen? modal, State game, bool heroMoving, State gameOver, State menu, State settings, State shop)
    {
        if (modal is not null)
            return modal is ChoiceCard { Title: ConsentRuntime.FormTitle } ? Screen.ConsentCard : Screen.OtherModal;
        if (game == State.Open && heroMoving)
            return Screen.Run;
        if (gameOver == State.Open)
            return Screen.GameOver;
        if (menu == State.Open && settings == State.Closed && shop == State.Closed)
            return Screen.Menu;
        return Screen.None;
    }

    protected override void OnFirstFrame()
    {
        _random = new Random(_seed);
        _hero = GameManager.Instance!.PlayerController;
        _hero.OnChangeDirection += _onChangeDirection;
        GameManager.OnStartGame += _onStartGame;
        GameManager.OnEndGame += _onEndGame;
    }

    protected override void OnFrame()
    {
        var canvas = GameCanvas.Instance;
        if (canvas is null || _hero is null)
            return;
        if (_pilot)
        {
            if (AttractMode.Instance is { BotRunning: true })
                Steer();
            return;
        }
        var modal = Engine.Input.CaptureHolder?.GetComponent<ModalScreen>();
        var screen = Read(modal, canvas.PanelGame.CurrentState, _hero.IsMoving, canvas.PanelGameOver.CurrentState,
            canvas.PanelMainMenu.CurrentState, canvas.PanelSettings.CurrentState, canvas.PanelShop.CurrentState);
        if (screen != _screen)
        {
            _screen = screen;
            _onScreenFor = 0;
        }
        else
        {
            _onScreenFor += Time.UnscaledDeltaTime;
        }

        switch (screen)
        {
            case Screen.ConsentCard:
                if (_onScreenFor >= CardPause && Press(((ChoiceCard)modal!).PrimaryButton.SceneObject))
                    _onScreenFor = 0;
                break;
            case Screen.Run:
                Steer();
                break;
            case Screen.GameOver:
                // Both ways on: every run of a benchmark passes the menu or Play again in turn.
                string way = _gameOversPassed % 2 == 0 ? "PlayAgain" : "Menu";
                if (_onScreenFor >= GameOverPause && Press(Find(canvas.PanelGameOver.SceneObject, way)))
                {
                    _onScreenFor = 0;
                    _gameOversPassed++;
                }
                break;
            case Screen.Menu:
                var start = _daily ? canvas.PanelMainMenu.SceneObject.Find("DailyPath")?.Find("Daily") : Find(canvas.PanelMainMenu.SceneObject, "Play");
                if (_onScreenFor >= MenuPause && Press(start))
                    _onScreenFor = 0;
                break;
        }
    }

    private void OnStartGame()
    {
        Runs++;
        _decidedCell = long.MinValue;
        _lastAlong = 0;
    }

    private static SceneObject? Find(SceneObject panel, string name) => panel.Find(name);

    /// <summary>
    /// A finger's press and release on the middle of the target, for the next frame, when the target is what a
    /// finger there would reach; otherwise nothing (something lies over it, or it is not laid out yet).
    /// </summary>
    private bool Press(SceneObject? target)
    {
        var rect = target?.GetComponent<RectTransform>();
        if (rect is null)
            return false;
        var at = rect.ScreenRect.Center;
        var hit = Engine.Ui.HitTest(at);
        if (hit is null || !IsWithin(hit.SceneObject, target!))
            return false;
        var input = Engine.Input;
        input.QueuePointerDown(at);
        input.QueuePointerUp(at);
        Presses++;
        return true;
    }

    private static bool IsWithin(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, root))
                return true;
        }
        return false;
    }

    private void Steer()
    {
        var hero = _hero!;
        var p = hero.Transform.Position;
        int cx = (int)MathF.Round(p.X), cz = (int)MathF.Round(p.Z);
        long cell = Key(cx, cz);
        bool alongX = hero.MovingForward;
        float along = alongX ? p.X - cx : p.Z - cz;
        // The press lands a frame from now, so the turn comes one frame's run later than it is decided.
        float step = MathF.Max(0, along - _lastAlong);
        _lastAlong = along;
        if (cell == _decidedCell)
            return;
        if (along < -(TurnLead + step))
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
        if (_pilot)
        {
            InputManager.Instance!.TapScreenButton();
            return;
        }
        _tapArea ??= Find(GameCanvas.Instance!.PanelGame.SceneObject, "TapArea");
        Press(_tapArea);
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
