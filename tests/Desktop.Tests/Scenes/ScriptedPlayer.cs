using Oskel.Games.Tilvo;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>
/// A player of the game scene whose every input is known from the game's state, so the same script gives the same
/// run headless and in a window at any rate: it presses a menu button (play, or daily), then steers, its taps
/// taking turns between the pointer (applied before the hero's move) and the Space key (applied after it); at the
/// steps given it pauses with the pause key and resumes with it, or leaves the paused run by its menu button. After
/// <see cref="Turns"/> turns it stops steering and the hero runs off the path (or into an obstacle).
/// </summary>
/// <remarks>Input is queued in <see cref="BeforeStep"/>, the step driver's hook, for the step about to be played.</remarks>
internal sealed class ScriptedPlayer
{
    private readonly GameEngine _engine;
    private readonly List<PathElement> _tiles = new(128);
    private long _turnedIn = long.MinValue;
    private int _pausedAt = -1;
    private int _runStartStep = -1;

    public ScriptedPlayer(GameEngine engine)
    {
        _engine = engine;
        BeforeStep = OnBeforeStep;
        GameManager.OnStartGame += () => _runStartStep = _engine.Time.FrameCount;
        GameManager.OnEndGame += () => Ended = true;
    }

    /// <summary>The menu button pressed to start: "Play" or "Daily".</summary>
    public string StartButton { get; init; } = "Play";

    public int Turns { get; init; } = 12;

    /// <summary>Steps into the run at which the pause key is pressed; negative for no pause.</summary>
    public int PauseAfter { get; init; } = -1;

    /// <summary>Steps paused before resuming (with the pause key) or leaving.</summary>
    public int PausedFor { get; init; } = 45;

    /// <summary>Leave the paused run by the card's menu button instead of resuming.</summary>
    public bool Leave { get; init; }

    public Action<int> BeforeStep { get; }

    public bool Ended { get; private set; }

    /// <summary>The record has been taken (in the first step after the run's end); told once.</summary>
    public Action? Finished { get; set; }

    public bool Taken { get; private set; }

    /// <summary>A copy of the run's record, taken when it ended.</summary>
    public RunRecord Recorded { get; } = new();

    public int TurnsMade { get; private set; }

    /// <summary>Copies the recorder's record once the run is over; call after the step that ended it.</summary>
    public void TakeRecord() => RunRecorder.Instance!.Last.CopyTo(Recorded);

    private void OnBeforeStep(int step)
    {
        if (Ended && !Taken)
        {
            TakeRecord();
            Taken = true;
            Finished?.Invoke();
        }
        if (Ended || GameCanvas.Instance is not { } canvas)
            return;
        var input = _engine.Input;
        if (_runStartStep < 0)
        {
            if (canvas.PanelMainMenu.CurrentState == Oskel.UI.OskelPanel.State.Open && !GameManager.Instance!.StartPending)
                Press(FindDeep(canvas.PanelMainMenu.SceneObject, StartButton) ?? throw new InvalidOperationException($"no {StartButton} on the menu"));
            return;
        }
        int inRun = step - _runStartStep;
        if (PauseAfter >= 0 && inRun == PauseAfter)
        {
            input.QueueKeyDown(Key.Pause);
            _pausedAt = step;
            return;
        }
        if (_pausedAt >= 0 && step == _pausedAt + PausedFor)
        {
            if (Leave)
                Press(canvas.PanelPause!.SceneObject.Find("Card")!.Find("Menu")!);
            else
                input.QueueKeyDown(Key.Pause);
            return;
        }
        if (TurnsMade < Turns && GamePause.Instance is { TakesTaps: true } && GameManager.Instance!.PlayerController is { IsMoving: true } hero)
            Steer(hero, canvas);
    }

    private void Steer(PlayerController hero, GameCanvas canvas)
    {
        var p = hero.Transform.Position;
        int cx = (int)MathF.Round(p.X), cz = (int)MathF.Round(p.Z);
        long cell = ((long)cx << 32) | (uint)cz;
        bool alongX = hero.MovingForward;
        float along = alongX ? p.X - cx : p.Z - cz;
        if (cell == _turnedIn || along < -0.25f)
            return;
        ReadTiles();
        int dx = alongX ? 1 : 0, dz = alongX ? 0 : 1;
        if (Free(cx + dx, cz + dz) || !Free(cx + dz, cz + dx))
            return;
        _turnedIn = cell;
        if (TurnsMade++ % 2 == 0)
            Press(canvas.PanelGame.SceneObject.Find("TapArea")!);
        else
            _engine.Input.QueueKeyDown(Key.Space);
    }

    private void ReadTiles() => GameManager.Instance!.PathGenerator!.SceneObject.GetComponentsInChildren(_tiles);

    // A tile of the path, shown, without an obstacle.
    private bool Free(int x, int z)
    {
        foreach (var tile in _tiles)
        {
            if (!tile.IsActive)
                continue;
            var at = tile.Transform.Position;
            if ((int)MathF.Round(at.X) == x && (int)MathF.Round(at.Z) == z)
                return tile.SceneObject.Find("Block")?.Find("Obstacles") is not { ActiveSelf: true };
        }
        return false;
    }

    private static SceneObject? FindDeep(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name)
                return child;
            if (FindDeep(child, name) is { } found)
                return found;
        }
        return null;
    }

    private void Press(SceneObject target)
    {
        var at = target.GetComponent<RectTransform>()!.ScreenRect.Center;
        _engine.Input.QueuePointerDown(at);
        _engine.Input.QueuePointerUp(at);
    }
}
