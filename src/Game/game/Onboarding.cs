using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>
/// A new player's first runs: a hint on the in-game panel says how to turn, and on the classic path the run slows
/// to a quarter while the hero stands on the first corner's tile and the player has not tapped yet, so the first
/// turn can be learnt. It is for a player whose best score is 0 and who has made that corner fewer than twice (kept
/// in the preferences beside the record); a scene that plays itself turns it off.
/// </summary>
/// <remarks>
/// The slow-down is a rule of the run: each step decides it from where the hero stands and whether it has turned,
/// never from frames or clocks, so a run that had it plays out the same again.
/// </remarks>
public sealed class Onboarding : Behaviour
{
    public const string CornersKey = "tilvo.onboarding.corners";
    public const int CornersToLearn = 2;

    [SerializeField] private bool _guideNewPlayers;
    [SerializeField] private SceneObject? _hint;
    [SerializeField] private float _cornerSlow = 0.25f;

    // This run: under way for a learner, its first tap made, that tap made on the corner's tile; and the hint
    // done with until the next reset (tapped, or the run over).
    private bool _running;
    private bool _tapped;
    private bool _turnedOnCorner;
    private bool _hintDone;

    private readonly Action _onChangeDirection;
    private readonly Action _onNewPath;
    private readonly RunEventHandlers _runEvents;

    public Onboarding()
    {
        _onChangeDirection = OnChangeDirectionHandler;
        _onNewPath = OnNewPathHandler;
        _runEvents = new RunEventHandlers(OnStartGame, OnEndGame, OnContinueGame, OnResetGame);
    }

    /// <summary>The player still learns: the hint shows and the first corner slows.</summary>
    public bool ForThisPlayer => _guideNewPlayers && RunSetup.Keeps && SaveDataManager.Instance!.HighestScore == 0 && CornersMade < CornersToLearn;

    /// <summary>How often the player has turned on the first corner and run on from it.</summary>
    public int CornersMade => Engine.Preferences.GetInt(CornersKey);

    protected override void OnFirstFrame()
    {
        _runEvents.Subscribe();
        var hero = Hero;
        hero.OnChangeDirection += _onChangeDirection;
        hero.OnNewPath += _onNewPath;
        ShowHint();
    }

    protected override void OnFrame()
    {
        SetSlow(_running && !_tapped && Hero.IsMoving && OnCorner());
        ShowHint();
    }

    private static PlayerController Hero => GameManager.Instance!.PlayerController;

    // The open path has no corner to slow: its player gets the hint alone.
    private static bool OnCorner() =>
        GameManager.Instance!.PathGenerator is PathController { FirstCorner: { } corner } && Hero.CurrentTile == corner;

    private void SetSlow(bool slow)
    {
        float factor = slow ? _cornerSlow : 1f;
        var speed = RunSpeed.Instance!;
        if (speed.SlowOf(RunSpeed.Slow.Onboarding) != factor)
            speed.SetSlow(RunSpeed.Slow.Onboarding, factor);
    }

    private void ShowHint()
    {
        bool shown = !_hintDone && ForThisPlayer;
        if (_hint is not null && _hint.ActiveSelf != shown)
            _hint.SetActive(shown);
    }

    private void OnChangeDirectionHandler()
    {
        if (!_running || _tapped)
            return;
        _tapped = true;
        _hintDone = true;
        _turnedOnCorner = OnCorner();
        SetSlow(false);
        ShowHint();
    }

    // Stepping off the corner onto the next tile after turning there is a corner made.
    private void OnNewPathHandler()
    {
        if (!_turnedOnCorner)
            return;
        _turnedOnCorner = false;
        // Written to disk with the record: a corner made scores, so the record changes too.
        Engine.Preferences.SetInt(CornersKey, CornersMade + 1);
    }

    private void OnStartGame()
    {
        _running = ForThisPlayer;
        _tapped = false;
        _turnedOnCorner = false;
    }

    private void OnContinueGame() => _running = false;

    // A fall plays at normal speed; the hint goes with the run, not over the card.
    private void OnEndGame()
    {
        _running = false;
        _hintDone = true;
        _turnedOnCorner = false;
        SetSlow(false);
        ShowHint();
    }

    private void OnResetGame()
    {
        _running = false;
        _tapped = false;
        _hintDone = false;
        _turnedOnCorner = false;
        SetSlow(false);
        ShowHint();
    }
}
