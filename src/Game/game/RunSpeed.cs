using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Events;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The one writer of the engine's time scale. Several parts of the game hold the run (a pause, the resume
/// countdown, the exit dialog) or slow it (the first run's corner) for reasons of their own; each sets and clears
/// only its own reason, so one never undoes another's. The scale is 0 while any hold stands, else the product of
/// the slow-downs.
/// </summary>
public sealed class RunSpeed : SingletonBehaviour<RunSpeed>
{
    [Flags]
    public enum Hold
    {
        None = 0,
        Pause = 1,
        Countdown = 2,
        ExitDialog = 4,
    }

    public enum Slow
    {
        Onboarding = 0,
    }

    private const int SlowCount = 1;

    private readonly float[] _slow = [1f];
    private readonly HandlerList _onScaleChange = new();
    private Hold _holds;
    private Hold _toldHolds;
    private bool _following;
    private float _followedScale;
    private Hold _followedHolds;

    /// <summary>
    /// Raised when the scale or the reasons holding the run change. The clock reads the scale as each step begins,
    /// so a change takes effect from the step after the one it is made in (or after the last one, made between steps).
    /// </summary>
    public event Action OnScaleChange { add => _onScaleChange.Add(value); remove => _onScaleChange.Remove(value); }

    /// <summary>The reasons holding the run now (a recording's, while following one).</summary>
    public Hold Holds => _following ? _followedHolds : _holds;

    public bool IsHeld => _holds != Hold.None;

    /// <summary>The time scale the reasons give, as last written to the engine.</summary>
    public float Scale { get; private set; } = 1f;

    public void SetHold(Hold reason, bool on)
    {
        _holds = on ? _holds | reason : _holds & ~reason;
        Apply();
    }

    /// <param name="factor">1 for none; a quarter for a quarter speed.</param>
    public void SetSlow(Slow reason, float factor)
    {
        if (!(factor > 0f) || !float.IsFinite(factor))
            throw new ArgumentOutOfRangeException(nameof(factor), factor, "A slow-down is a positive, finite factor.");
        _slow[(int)reason] = factor;
        Apply();
    }

    public float SlowOf(Slow reason) => _slow[(int)reason];

    /// <summary>
    /// Plays the clock as a recording says, whatever reasons stand, until <see cref="StopFollowing"/>: a replay
    /// gives each step the scale its run had.
    /// </summary>
    public void Follow(float scale, Hold holds)
    {
        if (!(scale >= 0f) || !float.IsFinite(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "A recorded scale is zero or positive and finite.");
        _following = true;
        _followedScale = scale;
        _followedHolds = holds;
        Apply();
    }

    public void StopFollowing()
    {
        _following = false;
        Apply();
    }

    public bool Following => _following;

    protected override void OnCreate()
    {
        base.OnCreate();
        Apply();
    }

    private void Apply()
    {
        float scale = 1f;
        for (int i = 0; i < SlowCount; i++)
            scale *= _slow[i];
        float before = Scale;
        Scale = _following ? _followedScale : _holds != Hold.None ? 0f : scale;
        Time.TimeScale = Scale;
        if (Scale != before || Holds != _toldHolds)
        {
            _toldHolds = Holds;
            _onScaleChange.Raise();
        }
    }
}
