using System.Numerics;
using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Where a recorded run's hero was at each moment of its run's own clock: it starts along +X, turns at the moments
/// its taps took effect, and ends where the run ended, by a fall, an obstacle or the player leaving. Worked out from
/// the record's steps and clock changes as the hero's own motion is (a step's move is its speed times the step's
/// scaled time), so a ghost on it turns where the hero turned. Built into buffers kept for it: building for another
/// run allocates only for a record with more taps than any before.
/// </summary>
public sealed class GhostTrack
{
    private float[] _turnTimes = new float[2048];
    private int _turns;
    // Where the last look left off: run time only grows during a race, so each look walks on from here.
    private int _nextTurn;
    private float _fromTime;
    private Vector3 _fromPosition;
    private bool _fromAlongX = true;

    /// <summary>Run time (scaled seconds from the first move) at which the run ended.</summary>
    public float EndTime { get; private set; }

    public RunRecord.Ending EndedBy { get; private set; }

    public float Speed { get; private set; }

    public int TurnCount => _turns;

    /// <summary>Run time of the turn at <paramref name="index"/>.</summary>
    public float TurnTime(int index) => _turnTimes[index];

    public void Build(RunRecord record, float speed)
    {
        ArgumentNullException.ThrowIfNull(record);
        Speed = speed;
        EndedBy = record.EndedBy;
        var taps = record.Taps;
        if (_turnTimes.Length < taps.Length)
            _turnTimes = new float[taps.Length * 2];
        _turns = 0;
        Rewind();
        var speedChanges = record.Speed;
        // The step of the hero's first move: a start after its update in that step moves it from the next.
        int step = record.Start.Step + (record.Start.AfterMove ? 1 : 0);
        // A fall is found after the crash step's move; an obstacle stops the hero before it.
        int end = record.End.Step + (record.EndedBy == RunRecord.Ending.Fall ? 1 : 0);
        int change = 0;
        float scale = 1f;
        double time = 0;
        int tap = 0;
        for (; step <= end; step++)
        {
            while (change < speedChanges.Length && speedChanges[change].Step <= step)
                scale = speedChanges[change++].Scale;
            // Every tap that steers this step's move turned the hero at the time reached so far.
            while (tap < taps.Length && taps[tap].Step + (taps[tap].AfterMove ? 1 : 0) <= step)
            {
                _turnTimes[_turns++] = (float)time;
                tap++;
            }
            if (step < end)
                time += MathF.Min(StepDriver.StepSeconds, Time.MaxFrameDelta) * scale;
        }
        EndTime = (float)time;
    }

    /// <summary>
    /// Where the hero stood at run time <paramref name="time"/> (clamped to the run), measured from its start, and
    /// whether it ran along +X then.
    /// </summary>
    public Vector3 PositionAt(float time, out bool alongX)
    {
        float t = Math.Clamp(time, 0f, EndTime);
        if (t < _fromTime)
            Rewind();
        while (_nextTurn < _turns && _turnTimes[_nextTurn] <= t)
        {
            float turn = _turnTimes[_nextTurn++];
            _fromPosition += (_fromAlongX ? Vector3.UnitX : Vector3.UnitZ) * (Speed * (turn - _fromTime));
            _fromTime = turn;
            _fromAlongX = !_fromAlongX;
        }
        alongX = _fromAlongX;
        return _fromPosition + (alongX ? Vector3.UnitX : Vector3.UnitZ) * (Speed * (t - _fromTime));
    }

    private void Rewind()
    {
        _nextTurn = 0;
        _fromTime = 0f;
        _fromPosition = Vector3.Zero;
        _fromAlongX = true;
    }
}
