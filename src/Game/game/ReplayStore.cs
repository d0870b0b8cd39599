using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Keeps the best run of each path in the data folder's <c>replays/</c>: <c>best-classic.json</c> and
/// <c>best-open.json</c> for the player's own paths, <c>daily-classic.json</c> and <c>daily-open.json</c> for the
/// best run of the latest day played on the day's path (the ghost races it). A run replaces a kept one only with a
/// higher score, so of two equal runs the earlier stays; a kept run made under other rules can no longer be played
/// and gives way to any. Files are written from the background writing thread (a run's end copies its record into
/// buffers kept for it, and allocates nothing); a file that cannot be used is set aside as the store's files are.
/// It also counts each daily run towards the day's best and the streak (<see cref="DailyRecords"/>).
/// </summary>
public sealed class ReplayStore : SingletonBehaviour<ReplayStore>
{
    public const string FolderName = "replays";

    private readonly Action _onRunRecorded;
    private Slot? _bestClassic, _bestOpen, _dailyClassic, _dailyOpen;

    public ReplayStore() => _onRunRecorded = OnRunRecordedHandler;

    /// <summary>The run that just ended beat a best above 0 of its day's path.</summary>
    public bool NewDailyBest { get; private set; }

    public string Folder => Path.Combine(Engine.Application.PersistentDataPath, FolderName);

    public static string FileName(bool daily, string path) => $"{(daily ? "daily" : "best")}-{path}.json";

    protected override void OnCreate()
    {
        base.OnCreate();
        _bestClassic = new Slot(this, daily: false, RunRecord.ClassicPath);
        _bestOpen = new Slot(this, daily: false, RunRecord.OpenPath);
        _dailyClassic = new Slot(this, daily: true, RunRecord.ClassicPath);
        _dailyOpen = new Slot(this, daily: true, RunRecord.OpenPath);
    }

    protected override void OnFirstFrame()
    {
        if (RunRecorder.Instance is { } recorder)
            recorder.OnRunRecorded += _onRunRecorded;
    }

    /// <summary>The best run kept for a path (<see cref="RunRecord.ClassicPath"/> or <see cref="RunRecord.OpenPath"/>), or null.</summary>
    public RunRecord? Best(string path) => SlotFor(daily: false, path).Kept;

    /// <summary>The best run of <paramref name="day"/> on its path, or null when none of that day is kept.</summary>
    public RunRecord? DayBest(string path, DateOnly day) => SlotFor(daily: true, path).Kept is { } kept && kept.Plan.Day == day ? kept : null;

    private Slot SlotFor(bool daily, string path) =>
        (daily, path == RunRecord.OpenPath) switch
        {
            (false, false) => _bestClassic!,
            (false, true) => _bestOpen!,
            (true, false) => _dailyClassic!,
            (true, true) => _dailyOpen!,
        };

    private void OnRunRecordedHandler()
    {
        NewDailyBest = false;
        if (!RunSetup.Keeps || RunRecorder.Instance is not { } recorder)
            return;
        var run = recorder.Last;
        if (run.Plan.Day is { } day)
        {
            var prefs = Engine.Preferences;
            int before = DailyRecords.BestOn(prefs, run.Path, day) ?? 0;
            DailyRecords.Count(prefs, run.Path, day, run.Score);
            NewDailyBest = before > 0 && run.Score > before;
            prefs.SaveSoon();
            var daily = SlotFor(daily: true, run.Path);
            if (daily.Kept is not { } kept || kept.Plan.Day != day || kept.Rules != RunRules.Version || run.Score > kept.Score)
                daily.Keep(run);
            return;
        }
        var best = SlotFor(daily: false, run.Path);
        if (best.Kept is not { } top || top.Rules != RunRules.Version || run.Score > top.Score)
            best.Keep(run);
    }

    /// <summary>One kept run and its file.</summary>
    private sealed class Slot : IBackgroundWrite
    {
        private readonly StoredFile _file;
        private readonly string _what;
        private readonly object _gate = new();
        private readonly RunRecord _kept = new();
        private readonly RunRecord _pending = new();
        private readonly RunRecord _writing = new();
        private bool _hasKept;
        private bool _queued;

        public Slot(ReplayStore store, bool daily, string path)
        {
            var log = store.Engine.Log;
            _file = new StoredFile(Path.Combine(store.Folder, FileName(daily, path)), log);
            _what = daily ? $"The daily run on the {path} path" : $"The best run on the {path} path";
            _file.RemoveStaleTemp();
            if (Read(log, path, daily) is { } stored)
            {
                stored.CopyTo(_kept);
                _hasKept = true;
            }
        }

        /// <summary>The run kept, as the game's thread knows it.</summary>
        public RunRecord? Kept => _hasKept ? _kept : null;

        public void Keep(RunRecord run)
        {
            run.CopyTo(_kept);
            _hasKept = true;
            bool enqueue;
            lock (_gate)
            {
                run.CopyTo(_pending);
                enqueue = !_queued;
                _queued = true;
            }
            if (enqueue)
                BackgroundWrites.Enqueue(this);
        }

        void IBackgroundWrite.Write()
        {
            lock (_gate)
            {
                _queued = false;
                _pending.CopyTo(_writing);
            }
            _file.TryWrite(ReplayFile.Write(_writing), _what);
        }

        private RunRecord? Read(Log log, string path, bool daily)
        {
            var read = _file.Read();
            if (read.IsAbsent)
                return null;
            string? problem = read.Problem;
            RunRecord? run = null;
            if (read.Bytes is { } bytes)
            {
                run = ReplayFile.Read(bytes, out problem);
                if (run is not null && (run.Path != path || (run.Plan.Day is null) == daily))
                {
                    problem = $"it holds a run of another path ({run.Path}{(run.Plan.Day is null ? "" : ", daily")})";
                    run = null;
                }
            }
            if (run is null)
            {
                _file.SetAside(_what, problem!, "and a new one is kept from the next run");
                return null;
            }
            if (run.Rules != RunRules.Version)
                log.Info($"{_what} was made under rules {run.Rules}, not {RunRules.Version}; the next run takes its place.");
            return run;
        }
    }
}
