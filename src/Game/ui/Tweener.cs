using System.Collections;
using Tilvo.Engine;
using Tilvo.Engine.Curves;
using Tilvo.Engine.Routines;

namespace Oskel.Utils;

/// <summary>
/// Animates one property of its own object from a start to an end value, shaped by a curve. The factor handed to
/// <see cref="EvaluateTween"/> is never clamped, so an overshooting curve overshoots the motion.
/// </summary>
public abstract class Tweener : Behaviour
{
    [SerializeField] private TweenerTags _tag;
    [SerializeField] private float _delay;
    [SerializeField] private float _duration;
    [SerializeField] private AnimationCurve? _animationCurve;
    [SerializeField] private bool _loop;
    // Interface motions run on real time, so a held run (a pause, the exit dialog) still shows its cards move.
    [SerializeField] private bool _unscaledTime;
    private RoutineHandle _playAnimationCoroutine;

    // Tiles replay their tweeners all the time, so one routine object per tweener is reset on each play
    // instead of building a fresh iterator.
    private readonly PlayRoutine _playRoutine;
    private bool _reportedMissingCurve;

    protected Tweener()
    {
        _playRoutine = new PlayRoutine(this);
        StopCallback = Stop;
    }

    /// <summary><see cref="Stop"/> as a callback made once, for plays that return to the start value when done.</summary>
    public Action StopCallback { get; }

    public TweenerTags Tag
    {
        get => _tag;
        set => _tag = value;
    }

    /// <summary>Writes the animated property for the factor <paramref name="curveValue"/>, unclamped.</summary>
    protected abstract void EvaluateTween(float curveValue);

    /// <summary>
    /// Restarts the motion from the start value. On an inactive object nothing moves and
    /// <paramref name="onFinishedAction"/> runs at once; otherwise it runs once the end value has been applied.
    /// </summary>
    public void Play(Action? onFinishedAction)
    {
        Stop();
        if (!SceneObject.ActiveInHierarchy)
        {
            onFinishedAction?.Invoke();
            return;
        }
        _playAnimationCoroutine = StartRoutine(PlayAnimationCoroutine(onFinishedAction));
    }

    /// <summary>Abandons a running play without its callback and shows the start value.</summary>
    public void Stop()
    {
        AbandonPlay();
        EvaluateTween(0f);
    }

    /// <summary>Abandons a running play without its callback and shows the end value.</summary>
    public void End()
    {
        AbandonPlay();
        EvaluateTween(1f);
    }

    /// <summary>Shows the start value; a play in its motion phase overwrites it on its next frame.</summary>
    public void ResetToFrom() => EvaluateTween(0f);

    protected override void OnEnabled()
    {
        if (_tag == TweenerTags.PLAY_ON_ENABLE)
            Play(null);
    }

    private void AbandonPlay()
    {
        if (_playAnimationCoroutine.IsRunning)
            StopRoutine(_playAnimationCoroutine);
        _playAnimationCoroutine = default;
        _playRoutine.Abandon();
    }

    private IEnumerator PlayAnimationCoroutine(Action? onFinishedAction)
    {
        if (_duration > 0f && _animationCurve is null && !_reportedMissingCurve)
        {
            _reportedMissingCurve = true;
            Engine.Log.Error($"Tweener {GetType().Name} on '{Name}' has a duration but no curve; it moves in a straight line.");
        }
        _playRoutine.Begin(onFinishedAction);
        return _playRoutine;
    }

    private float FrameDelta => _unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    private float CurveAt(float normalisedTime) =>
        _animationCurve is { } curve ? curve.Evaluate(normalisedTime) : normalisedTime;

    /// <summary>
    /// The play routine: delay, then passes of the motion with the excess of each frame carried over, then the
    /// end value with the exact factor 1 and the callback.
    /// </summary>
    private sealed class PlayRoutine(Tweener owner) : IEnumerator
    {
        private enum Phase { Idle, Delay, Motion }

        private Phase _phase;
        private float _timer;
        private Action? _onFinished;

        public object? Current => null;

        public void Begin(Action? onFinished)
        {
            _phase = Phase.Delay;
            _timer = 0f;
            _onFinished = onFinished;
        }

        public void Abandon()
        {
            _phase = Phase.Idle;
            _onFinished = null;
        }

        public bool MoveNext()
        {
            var t = owner;
            switch (_phase)
            {
                case Phase.Delay:
                    if (_timer < t._delay)
                    {
                        _timer += t.FrameDelta;
                        return true;
                    }
                    _timer -= t._delay;
                    _phase = Phase.Motion;
                    goto case Phase.Motion;

                case Phase.Motion:
                    while (true)
                    {
                        if (_timer < t._duration)
                        {
                            t.EvaluateTween(t.CurveAt(_timer / t._duration));
                            _timer += t.FrameDelta;
                            return true;
                        }
                        _timer -= t._duration;
                        if (!(t._duration > 0f && t._loop))
                            break;
                    }
                    return Finish();

                default:
                    return false;
            }
        }

        // State is cleared before the callback: it may restart or stop this very tweener.
        private bool Finish()
        {
            var onFinished = _onFinished;
            _phase = Phase.Idle;
            _onFinished = null;
            owner.EvaluateTween(1f);
            onFinished?.Invoke();
            return false;
        }

        public void Reset() => Abandon();
    }
}
