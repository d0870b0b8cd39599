using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Maths;
using Tilvo.Engine.Rendering;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The ghost of the day's best run, racing the player on the day's path: a see-through hero that starts with the
/// player and goes by the run's own clock, so a pause or a slow corner holds it too; it turns where that run turned,
/// falls (or is thrown) where it ended, and then is gone. It has no collider and raises nothing: it collects and
/// touches nothing of the player's run. Where it is over no laid tile it is not drawn. Once the player's run is
/// over and the ghost still runs, the path is laid on ahead of it as it would be ahead of the hero.
/// </summary>
/// <remarks>The switch is the preference <see cref="SwitchKey"/> (1 on, 0 off; on when absent).</remarks>
public sealed class GhostRunner : Behaviour
{
    public const string SwitchKey = "tilvo.ghosts";

    private const float CrashSeconds = 2f;

    private static readonly Quaternion s_facingX = Quaternion.Identity;
    private static readonly Quaternion s_facingZ = MathEx.EulerToQuaternion(new Vector3(0, -90, 0));

    [SerializeField] private SceneObject? _body;
    [SerializeField] private MeshRenderer? _model;

    private readonly GhostTrack _track = new();
    private readonly RunEventHandlers _runEvents;
    private Vector3 _origin;
    private float _time;
    private bool _racing;
    private bool _playerDone;
    private int _firstStep;
    private bool _skipFirstStep;
    private long _cell = long.MinValue;
    private bool _overTile;

    public GhostRunner() => _runEvents = new RunEventHandlers(OnStartGame, OnEndGame, OnContinueGame, OnResetGame);

    /// <summary>Whether ghosts are shown, as the player set it.</summary>
    public static bool SwitchedOn(GameEngine engine) => engine.Preferences.GetInt(SwitchKey, 1) != 0;

    /// <summary>A ghost races the run now (drawn or not).</summary>
    public bool Racing => _racing;

    /// <summary>The ghost is drawn now.</summary>
    public bool Shown => _body!.ActiveSelf;

    /// <summary>Run time of the ghost: scaled seconds since the player's first move.</summary>
    public float RunTime => _time;

    public GhostTrack Track => _track;

    protected override void OnFirstFrame()
    {
        _runEvents.Subscribe();
        Hide();
    }

    protected override void OnDestroyed() => _runEvents.Unsubscribe();

    private static PlayerController Hero => GameManager.Instance!.PlayerController;

    private void OnStartGame()
    {
        Hide();
        var game = GameManager.Instance!;
        if (!RunSetup.Keeps || !SwitchedOn(Engine) || game.PathGenerator is not IPathGenerator { Plan.Day: { } day } path
            || ReplayStore.Instance?.DayBest(path is OpenPathController ? RunRecord.OpenPath : RunRecord.ClassicPath, day) is not { } best
            || best.Rules != RunRules.Version)
            return;
        var hero = Hero;
        _track.Build(best, hero.MovementSpeed);
        _origin = hero.Transform.Position;
        _time = 0f;
        _racing = true;
        _playerDone = false;
        _firstStep = Time.FrameCount;
        // Started after the hero's update in this step, the hero first moves in the next one, and so does the ghost.
        _skipFirstStep = hero.SteppedThisStep;
        _cell = long.MinValue;
        if (PlayerSelection.Instance?.CurrentPlayer.SceneObject.Find("Model")?.GetComponent<MeshRenderer>() is { } look)
            _model!.Mesh = look.Mesh;
        Place();
        Transform.Snap();
    }

    private void OnEndGame() => _playerDone = true;

    private void OnContinueGame() => _playerDone = false;

    private void OnResetGame() => Hide();

    protected override void OnFrame()
    {
        if (!_racing)
            return;
        if (!(_skipFirstStep && Time.FrameCount == _firstStep))
            _time += Time.DeltaTime;
        if (_time >= _track.EndTime + CrashSeconds)
        {
            Hide();
            return;
        }
        Place();
    }

    // Where the track puts the ghost at its run time, then its crash's motion past the end.
    private void Place()
    {
        var along = _track.PositionAt(_time, out bool alongX);
        var position = _origin + along;
        var direction = alongX ? Vector3.UnitX : Vector3.UnitZ;
        float crash = _time - _track.EndTime;
        var rotation = alongX ? s_facingX : s_facingZ;
        if (crash <= 0f)
        {
            FollowTiles(position, alongX);
        }
        else if (_track.EndedBy == RunRecord.Ending.Fall)
        {
            // On and down, as the hero's fall: it keeps running while it drops, rolling as it goes.
            position += direction * (_track.Speed * crash);
            position.Y -= 9f * crash * crash;
            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI * crash);
        }
        else if (_track.EndedBy == RunRecord.Ending.Obstacle)
        {
            // Thrown up and back, as the hero is by an obstacle.
            float t = crash / CrashSeconds;
            position.Y += 4f * (2 * t) * (1 - 2 * t) * 2.5f;
            position += (alongX ? new Vector3(-1, 0, 1) : new Vector3(1, 0, -1)) * (1.5f * crash);
            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2 * MathF.PI * t);
        }
        Transform.Position = position;
        Transform.LocalRotation = rotation;
        bool shown = _overTile;
        if (_body!.ActiveSelf != shown)
            _body.SetActive(shown);
    }

    // Drawn only over a laid tile; once the player's run is over, the path goes on being laid ahead of the ghost.
    private void FollowTiles(Vector3 position, bool alongX)
    {
        int x = (int)MathF.Round(position.X), z = (int)MathF.Round(position.Z);
        long cell = ((long)x << 32) | (uint)z;
        if (cell == _cell)
            return;
        bool first = _cell == long.MinValue;
        _cell = cell;
        if (GameManager.Instance!.PathGenerator is not IPathGenerator path)
            return;
        if (_playerDone && !first)
            path.LayNext(alongX);
        bool here = path.HasTileAt(x, z);
        // The cell it falls from is the last it stood on: its fall is seen where the run's was.
        if (here || _time < _track.EndTime - 2 * StepDriver.StepSeconds || _track.EndedBy != RunRecord.Ending.Fall)
            _overTile = here;
    }

    private void Hide()
    {
        _racing = false;
        _overTile = false;
        if (_body!.ActiveSelf)
            _body.SetActive(false);
    }
}
