using Oskel.DesignPatterns;
using Oskel.UI;
using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>
/// After a while on the main menu with no input, the best run kept for the path plays behind the menu, again and
/// again, silently (or, with none kept, the bot plays the menu's path); the first key, press or move of the pointer
/// stops it, and the menu is as it was, its path laid again from the same plan. What plays keeps nothing
/// (<see cref="RunSetup.Watching"/>). A scene that plays itself or counts its frames sets no wait and never starts it.
/// </summary>
/// <remarks>
/// While it plays it holds the input (<see cref="Tilvo.Engine.Input.InputState.Capture"/>) with a cover over the
/// whole screen, so the input that stops it reaches nothing else: the menu takes the next one.
/// </remarks>
public sealed class AttractMode : SingletonBehaviour<AttractMode>
{
    [SerializeField] private float _idleSeconds = 30f;
    // Over the whole window, in front of the menu: takes the press that stops the show.
    [SerializeField] private OskelButton? _cover;
    // Seconds between one showing's end and the next.
    [SerializeField] private float _pauseBetween = 1.5f;

    private readonly Action _onCoverDown;
    private float _idle;
    private float _restartIn = -1f;
    private bool _playing;
    private bool _botRun;
    private bool _stopAsked;
    private PathPlan _menuPlan;
    private System.Numerics.Vector2 _pointer;

    public AttractMode() => _onCoverDown = () => _stopAsked = true;

    /// <summary>The show is on.</summary>
    public bool Playing => _playing;

    /// <summary>The bot plays (no run is kept for the path); its pilot steers while this holds and the hero runs.</summary>
    public bool BotRunning => _playing && _botRun && GameManager.Instance!.PlayerController.IsMoving;

    /// <summary>Seconds without input on the menu so far.</summary>
    public float IdleSeconds => _idle;

    protected override void OnFirstFrame()
    {
        _cover!.SceneObject.SetActive(false);
        _cover.OnDown += _onCoverDown;
        _pointer = Engine.Input.PointerPosition;
    }

    protected override void OnFrame()
    {
        if (_idleSeconds <= 0f)
            return;
        var input = Engine.Input;
        bool touched = input.AnyKeyDown || input.PointerPosition != _pointer || _stopAsked;
        _pointer = input.PointerPosition;
        if (_playing)
        {
            if (touched || !OnMenu(allowHeld: true))
                Stop();
            else
                KeepShowing();
            return;
        }
        if (touched || input.PointerHeld || !OnMenu(allowHeld: false))
        {
            _idle = 0f;
            return;
        }
        // Real time: the menu's clock is not the run's.
        _idle += Time.UnscaledDeltaTime;
        if (_idle >= _idleSeconds)
            Begin();
    }

    // The main menu is the screen on top, with nothing over it and no run of the player's under way.
    private bool OnMenu(bool allowHeld)
    {
        var canvas = GameCanvas.Instance;
        var holder = Engine.Input.CaptureHolder;
        bool free = holder is null || (allowHeld && ReferenceEquals(holder, _cover!.SceneObject));
        return free && canvas is not null && ReferenceEquals(canvas.TopPanel, canvas.PanelMainMenu)
            && GameManager.Instance is { StartPending: false } && GamePause.Instance is not { InRun: true };
    }

    private void Begin()
    {
        var game = GameManager.Instance!;
        if (game.PathGenerator is not IPathGenerator path)
            return;
        _menuPlan = path.Plan;
        _playing = true;
        _stopAsked = false;
        _cover!.SceneObject.SetActive(true);
        Engine.Input.Capture(_cover.SceneObject);
        Engine.Audio.Held = true;
        Show();
    }

    private void Show()
    {
        _restartIn = -1f;
        string name = GameManager.Instance!.PathGenerator is OpenPathController ? RunRecord.OpenPath : RunRecord.ClassicPath;
        if (ReplayStore.Instance?.Best(name) is { } best && best.Rules == RunRules.Version && ReplayPlayer.Instance is { } replay)
        {
            _botRun = false;
            replay.Play(best);
            return;
        }
        // Nothing kept: the bot runs the path the menu shows, or the one laid after its last run.
        _botRun = true;
        RunSetup.Instance!.Watching = true;
        var game = GameManager.Instance!;
        if (game.PlayerController.IsMoving || !game.PathReady)
            game.ResetGame();
        game.StartGameWhenReady();
    }

    private void KeepShowing()
    {
        var game = GameManager.Instance!;
        bool over = _botRun ? !game.PlayerController.IsMoving && !game.StartPending : ReplayPlayer.Instance!.Current == ReplayPlayer.Phase.Ended;
        if (!over)
            return;
        if (_restartIn < 0f)
        {
            _restartIn = _pauseBetween;
            return;
        }
        _restartIn -= Time.UnscaledDeltaTime;
        if (_restartIn > 0f)
            return;
        if (_botRun)
            game.ResetGame();
        Show();
    }

    /// <summary>Ends the show: the run it plays ends, the menu's path is laid again as it was, the input is the menu's.</summary>
    public void Stop()
    {
        if (!_playing)
            return;
        _playing = false;
        _stopAsked = false;
        _idle = 0f;
        var game = GameManager.Instance!;
        ReplayPlayer.Instance?.Stop();
        if (game.RunInProgress)
            game.LeaveGame();
        // Still only shown while the playfield goes back: nothing of the show's run is counted.
        var setup = RunSetup.Instance!;
        setup.PlanNext(_menuPlan);
        game.ResetGame();
        setup.Watching = false;
        Engine.Input.Release(_cover!.SceneObject);
        _cover.SceneObject.SetActive(false);
        Engine.Audio.Held = false;
    }
}
