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
        var position = Vector3.Zero;
        alongX = true;
        float from = 0f;
        for (int i = 0; i < _turns && _turnTimes[i] <= t; i++)
        {
            position += (alongX ? Vector3.UnitX : Vector3.UnitZ) * (Speed * (_turnTimes[i] - from));
            from = _turnTimes[i];
            alongX = !alongX;
        }
        return position + (alongX ? Vector3.UnitX : Vector3.UnitZ) * (Speed * (t - from));
    }
}
