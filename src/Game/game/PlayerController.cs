using System.Numerics;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Events;
using Tilvo.Engine.Maths;
using Tilvo.Engine.Physics;
using Tilvo.Engine.Routines;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The running hero: moves along +X or +Z, swaps direction on every tap, finds the tile beneath it with a downward
/// ray, collects gems, and falls or is thrown when the run ends.
/// </summary>
public sealed class PlayerController : Behaviour
{
    private const float FloorProbeHeight = 1f;
    private const float FloorProbeLength = 5f;
    private const float TurnRate = 20f;
    private const float CrashDuration = 2f;
    private const float ThrowHeight = 2.5f;
    private const float ThrowPushBack = 1.5f;

    private static readonly Quaternion s_facingX = Quaternion.Identity;
    private static readonly Quaternion s_facingZ = MathEx.EulerToQuaternion(new Vector3(0, -90, 0));

    private readonly HandlerList _onNewPath = new();
    private readonly HandlerList _onChangeDirection = new();
    private readonly HandlerList _onCrashing = new();

    public event Action OnNewPath { add => _onNewPath.Add(value); remove => _onNewPath.Remove(value); }
    public event Action OnChangeDirection { add => _onChangeDirection.Add(value); remove => _onChangeDirection.Remove(value); }
    public event Action OnCrashing { add => _onCrashing.Add(value); remove => _onCrashing.Remove(value); }

    [SerializeField] private float _movementSpeed = 5f;
    private Vector3 _initialPosition;
    private Vector3 _localPosition;
    private Vector3 _currentDirection;
    private Vector3 _initialScale;
    private bool _moving;
    private bool _movingForward;
    // Grown by the floor query whenever a ray meets more colliders than it holds, and kept.
    private RaycastHit[] _pathCheckRaycastHits = new RaycastHit[16];
    private PathElement? _lastPathElement;
    private PathElement? _currentPathElement;
    [SerializeField] private TweenerScale? _obstacleHitScaleTweener;

    // The step whose per-frame update last ran: a tap after it in the same step steers the next step's move.
    private int _steppedAt = -1;
    private int _gemsThisRun;
    private RunRecord.Ending _crash;

    private readonly Action _changeDirection;
    private readonly RunEventHandlers _runEvents;
    private readonly FallRoutine _fall;
    private readonly ThrowRoutine _throw;

    public PlayerController()
    {
        _changeDirection = ChangeDirection;
        _runEvents = new RunEventHandlers(OnStartGame, OnEndGame, OnContinueGame, OnResetGame);
        _fall = new FallRoutine(this);
        _throw = new ThrowRoutine(this);
    }

    public bool MovingForward => _movingForward;

    /// <summary>Units per second of scaled time.</summary>
    public float MovementSpeed => _movementSpeed;

    /// <summary>True while the hero runs and checks the floor.</summary>
    public bool IsMoving => _moving;

    /// <summary>The tile found under the hero at its latest floor check; after a fall, the last tile it stood on.</summary>
    public PathElement? CurrentTile => _lastPathElement;

    /// <summary>The hero's update has run in the step being played, so a turn now steers only the next step's move.</summary>
    public bool SteppedThisStep => _steppedAt == Time.FrameCount;

    /// <summary>Gems picked up since the last start of a run.</summary>
    public int GemsThisRun => _gemsThisRun;

    /// <summary>How the latest run ended: off the path, or into an obstacle.</summary>
    public RunRecord.Ending CrashKind => _crash;

    protected override void OnCreate()
    {
        _initialPosition = Transform.LocalPosition;
        _initialScale = Transform.LocalScale;
        OnResetGame();
    }

    protected override void OnFirstFrame()
    {
        _runEvents.Subscribe();
    }

    protected override void OnFrame()
    {
        _steppedAt = Time.FrameCount;
        if (!_moving)
            return;
        Move();
        RotateToCurrentDirection();
        _currentPathElement = CheckForCurrentPath();
        if (_currentPathElement == _lastPathElement)
            return;
        if (_lastPathElement is not null && _currentPathElement is null)
        {
            _moving = false;
            _crash = RunRecord.Ending.Fall;
            StartRoutine(_fall.Restart());
            _onCrashing.Raise();
            return;
        }
        if (_lastPathElement is not null)
            _onNewPath.Raise();
        var tile = _currentPathElement!;
        if (tile.HasGem)
        {
            _gemsThisRun++;
            // A run that is only shown collects for nobody.
            if (RunSetup.Keeps)
                SaveDataManager.Instance!.AddGems(1);
            AudioController.Instance!.PlayGemSound();
            tile.HideGem();
        }
        _lastPathElement = _currentPathElement;
    }

    protected override void OnContactBegin(BoxCollider other)
    {
        if (!_moving)
            return;
        var struck = other.SceneObject.Parent;
        var hit = struck?.GetComponent<Tweener>();
        hit?.Play(hit.StopCallback);
        _moving = false;
        _crash = RunRecord.Ending.Obstacle;
        StartRoutine(_throw.Restart());
        _obstacleHitScaleTweener!.Play(null);
        _onCrashing.Raise();
    }

    private void Move()
    {
        _localPosition += _currentDirection * (_movementSpeed * Time.DeltaTime);
        Transform.LocalPosition = _localPosition;
    }

    private void ChangeDirection()
    {
        _onChangeDirection.Raise();
        _movingForward = !_movingForward;
        _currentDirection = _movingForward ? Vector3.UnitX : Vector3.UnitZ;
    }

    private void RotateToCurrentDirection()
    {
        var target = _movingForward ? s_facingX : s_facingZ;
        Transform.LocalRotation = MathEx.Slerp(Transform.LocalRotation, target, Time.DeltaTime * TurnRate);
    }

    private void RotateToCurrentDirectionInstantly() =>
        Transform.LocalEulerAngles = _movingForward ? Vector3.Zero : new Vector3(0, -90, 0);

    private PathElement? CheckForCurrentPath()
    {
        var origin = Transform.Position + new Vector3(0, FloorProbeHeight, 0);
        int count = Engine.Physics.RaycastAll(origin, -Vector3.UnitY, FloorProbeLength, ref _pathCheckRaycastHits);
        // In the order the physics reports them: the hero's own collider, gems and obstacles carry no tile.
        for (int i = 0; i < count; i++)
        {
            var tile = _pathCheckRaycastHits[i].SceneObject.GetComponent<PathElement>();
            if (tile is not null)
                return tile;
        }
        return null;
    }

    private static float GetParabolicThrowY(float t) => 4f * t * (1f - t);

    private void OnStartGame()
    {
        _gemsThisRun = 0;
        _moving = true;
        _currentDirection = Vector3.UnitX;
        InputManager.OnInputDown += _changeDirection;
    }

    private void OnEndGame() => InputManager.OnInputDown -= _changeDirection;

    private void OnContinueGame()
    {
        _moving = true;
        ChangeDirection();
        InputManager.OnInputDown += _changeDirection;
        StopAllRoutines();
        Transform.Position = _lastPathElement!.Transform.Position;
        Transform.Snap();
        _localPosition = Transform.LocalPosition;
        _currentPathElement = _lastPathElement;
    }

    private void OnResetGame()
    {
        StopAllRoutines();
        Transform.LocalPosition = _initialPosition;
        Transform.LocalScale = _initialScale;
        _moving = false;
        InputManager.OnInputDown -= _changeDirection;
        _localPosition = Transform.LocalPosition;
        _movingForward = true;
        _lastPathElement = null;
        _currentPathElement = null;
        Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Transform.Snap();
    }

    // The crash animations run on every run's end, so they are reusable routines rather than fresh iterators.
    private sealed class FallRoutine(PlayerController hero) : ReusableRoutine
    {
        private float _timer;

        protected override void OnRestart() => _timer = 0;

        public override bool MoveNext()
        {
            if (_timer >= CrashDuration)
            {
                hero._moving = false;
                return false;
            }
            hero.Move();
            hero.RotateToCurrentDirectionInstantly();
            var t = hero.Transform;
            var p = t.LocalPosition;
            p.Y -= 0.3f * _timer;
            hero._localPosition = p;
            t.LocalPosition = p;
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z - 180f * _timer);
            _timer += hero.Time.DeltaTime;
            return true;
        }
    }

    private sealed class ThrowRoutine(PlayerController hero) : ReusableRoutine
    {
        private float _timer;
        private float _initHeight;
        private bool _started;

        protected override void OnRestart()
        {
            _timer = 0;
            _started = false;
        }

        public override bool MoveNext()
        {
            var tr = hero.Transform;
            if (!_started)
            {
                _started = true;
                _initHeight = tr.LocalPosition.Y;
            }
            if (_timer >= CrashDuration)
                return false;
            float t = _timer / CrashDuration;
            var p = tr.LocalPosition;
            p.Y = _initHeight + GetParabolicThrowY(2 * t) * ThrowHeight;
            float d = hero.Time.DeltaTime * ThrowPushBack;
            if (hero._movingForward)
            {
                p.X -= d;
                p.Z += d;
            }
            else
            {
                p.X += d;
                p.Z -= d;
            }
            hero._localPosition = p;
            tr.LocalPosition = p;
            tr.LocalEulerAngles = hero._movingForward ? new Vector3(-360 * t, 0, 360 * t) : new Vector3(360 * t, -90, 360 * t);
            _timer += hero.Time.DeltaTime;
            return true;
        }
    }
}
