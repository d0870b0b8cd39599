namespace Oskel.Games.Tilvo;

/// <summary>
/// Everything that makes one run, from the reset that laid its path to its end: what the path was laid from, when
/// the run started, every tap, every change of the run's clock, and what came of it. Steps count from that reset
/// (the reset's own step is 0). Played again under the same rules (<see cref="RunRules"/>) it comes out the same.
/// </summary>
/// <remarks>
/// A moment of a run is a <see cref="Stamp"/>: its step, and whether it came after the hero's move in that step (a
/// key's tap does, a pointer's does not): a tap then steers the next step's move, but it has already turned the hero
/// should the next step open with a crash. A record reuses its buffers from run to run, so keeping one allocates only
/// when a run is longer than any before it.
/// </remarks>
public sealed class RunRecord
{
    public const int FormatVersion = 1;
    public const string ClassicPath = "classic";
    public const string OpenPath = "open";

    // Room for half an hour of tapping, so even a long run grows nothing.
    private Stamp[] _taps = new Stamp[2048];
    private SpeedChange[] _speed = new SpeedChange[64];

    /// <summary>A moment of the run: its step from the reset, and whether it came after the hero's move in that step.</summary>
    public readonly record struct Stamp(int Step, bool AfterMove);

    /// <summary>From <see cref="Step"/> on the run's clock goes at <see cref="Scale"/>; <see cref="Holds"/> says what held it.</summary>
    public readonly record struct SpeedChange(int Step, float Scale, RunSpeed.Hold Holds);

    public enum Ending
    {
        /// <summary>The hero ran off the path.</summary>
        Fall = 0,

        /// <summary>The hero ran into an obstacle.</summary>
        Obstacle = 1,

        /// <summary>The player left the paused run for the menu.</summary>
        Left = 2,
    }

    public int Format { get; set; } = FormatVersion;

    public int Rules { get; set; } = RunRules.Version;

    /// <summary><see cref="ClassicPath"/> or <see cref="OpenPath"/>.</summary>
    public string Path { get; set; } = ClassicPath;

    public PathPlan Plan { get; set; }

    /// <summary>The first corner slowed the run for a new player.</summary>
    public bool Onboarding { get; set; }

    public Stamp Start { get; set; }

    public Stamp End { get; set; }

    public Ending EndedBy { get; set; }

    public int Score { get; set; }

    /// <summary>Gems the hero picked up in the run.</summary>
    public int Gems { get; set; }

    public int TapCount { get; private set; }

    public int SpeedCount { get; private set; }

    public ReadOnlySpan<Stamp> Taps => _taps.AsSpan(0, TapCount);

    /// <summary>The clock's changes in order of their steps; the first one is in force from step 1, the first after the reset.</summary>
    public ReadOnlySpan<SpeedChange> Speed => _speed.AsSpan(0, SpeedCount);

    /// <summary>Steps from the start of the run to its end.</summary>
    public int Length => End.Step - Start.Step;

    public void Clear()
    {
        TapCount = 0;
        SpeedCount = 0;
        Onboarding = false;
        Score = 0;
        Gems = 0;
        Start = default;
        End = default;
        EndedBy = Ending.Fall;
    }

    public void AddTap(Stamp tap)
    {
        if (TapCount == _taps.Length)
            Array.Resize(ref _taps, _taps.Length * 2);
        _taps[TapCount++] = tap;
    }

    /// <summary>Notes a change of the clock; a second change for the same step replaces the first.</summary>
    public void AddSpeed(SpeedChange change)
    {
        if (SpeedCount > 0 && _speed[SpeedCount - 1].Step == change.Step)
        {
            _speed[SpeedCount - 1] = change;
            return;
        }
        if (SpeedCount == _speed.Length)
            Array.Resize(ref _speed, _speed.Length * 2);
        _speed[SpeedCount++] = change;
    }

    /// <summary>The clock's scale in force at <paramref name="step"/>.</summary>
    public float ScaleAt(int step)
    {
        float scale = 1f;
        for (int i = 0; i < SpeedCount && _speed[i].Step <= step; i++)
            scale = _speed[i].Scale;
        return scale;
    }

    /// <summary>Copies this record into <paramref name="to"/>, growing its buffers only past their largest size.</summary>
    public void CopyTo(RunRecord to)
    {
        ArgumentNullException.ThrowIfNull(to);
        to.Format = Format;
        to.Rules = Rules;
        to.Path = Path;
        to.Plan = Plan;
        to.Onboarding = Onboarding;
        to.Start = Start;
        to.End = End;
        to.EndedBy = EndedBy;
        to.Score = Score;
        to.Gems = Gems;
        if (to._taps.Length < TapCount)
            to._taps = new Stamp[_taps.Length];
        if (to._speed.Length < SpeedCount)
            to._speed = new SpeedChange[_speed.Length];
        Taps.CopyTo(to._taps);
        Speed.CopyTo(to._speed);
        to.TapCount = TapCount;
        to.SpeedCount = SpeedCount;
    }

    /// <summary>Whether the two records are of the same run and came out the same.</summary>
    public bool SameRun(RunRecord other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return SameOutcome(other) && Path == other.Path && Plan == other.Plan && Start == other.Start
            && Taps.SequenceEqual(other.Taps) && Speed.SequenceEqual(other.Speed);
    }

    public bool SameOutcome(RunRecord other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Score == other.Score && Gems == other.Gems && End.Step == other.End.Step && EndedBy == other.EndedBy;
    }

    /// <summary>The outcome in words: what a check prints.</summary>
    public string Outcome => $"score {Score}, {Gems} gem{(Gems == 1 ? "" : "s")}, {EndWord} at step {End.Step}";

    private string EndWord => EndedBy switch
    {
        Ending.Obstacle => "hit an obstacle",
        Ending.Left => "left",
        _ => "fell",
    };
}
