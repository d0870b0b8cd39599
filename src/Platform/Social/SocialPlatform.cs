using System.Globalization;
using Tilvo.Engine;
using Tilvo.Platform.Screens;

namespace Tilvo.Platform.Social;

/// <summary>
/// The engine's social interface, played locally: sign-in, achievement progress, leaderboard scores and the
/// platform's own leaderboard and achievements screens. Every answer arrives on the main loop in a later frame, as
/// the platform's would. What the player reaches is kept in the data folder, so it outlives the app.
/// </summary>
public sealed class SocialPlatform
{
    private readonly GameEngine _engine;
    private readonly SocialStore _store;
    private readonly List<AchievementDescription> _descriptions = new();
    private readonly Dictionary<string, string> _leaderboardTitles = new(StringComparer.Ordinal);
    private LeaderboardScreen? _leaderboardScreen;
    private AchievementsScreen? _achievementsScreen;
    // Reports wait in order and are answered by cached steps, so a report made during play allocates nothing.
    private readonly Queue<ScoreReport> _scoreReports = new();
    private readonly Queue<ProgressReport> _progressReports = new(16);
    private readonly Action _answerScoreReport;
    private readonly Action _answerProgressReport;

    private SocialPlatform(GameEngine engine, SocialSettings settings)
    {
        _engine = engine;
        Settings = settings;
        _answerScoreReport = AnswerScoreReport;
        _answerProgressReport = AnswerProgressReport;
        _store = SocialStore.Open(Path.Combine(engine.Application.PersistentDataPath, SocialStore.FileName), engine.Log, NewUserId);
        string name = string.IsNullOrWhiteSpace(settings.UserName) ? Environment.UserName : settings.UserName;
        LocalUser = new LocalUser(this, _store.Record.UserId, string.IsNullOrWhiteSpace(name) ? "Player" : name);
    }

    /// <summary>The platform of the engine running on this thread.</summary>
    public static SocialPlatform Active => For(EngineLocal<SocialPlatform>.CurrentEngine());

    public static SocialPlatform For(GameEngine engine) => EngineLocal<SocialPlatform>.Get(engine, static e => new SocialPlatform(e, new SocialSettings()));

    /// <summary>Sets the platform up for an engine with the host's settings, before anything uses it.</summary>
    public static SocialPlatform Install(GameEngine engine, SocialSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return EngineLocal<SocialPlatform>.Install(engine, e => new SocialPlatform(e, settings));
    }

    public SocialSettings Settings { get; }

    public LocalUser LocalUser { get; }

    /// <summary>The file the platform keeps its data in.</summary>
    public string DataFile => _store.FilePath;

    /// <summary>The game's achievements as its screens show them, in the order given; replaces earlier ones.</summary>
    /// <remarks>Each gets its record now, so the first unlock during play finds one and makes no object.</remarks>
    public void DescribeAchievements(IEnumerable<AchievementDescription> achievements)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        _descriptions.Clear();
        foreach (var a in achievements)
        {
            ArgumentNullException.ThrowIfNull(a);
            _descriptions.Add(a);
        }
        var records = _store.Record.Achievements;
        lock (_store.Gate)
        {
            foreach (var d in _descriptions)
            {
                if (records.FindIndex(r => r.Id == d.Id) < 0)
                    records.Add(new AchievementRecord { Id = d.Id });
            }
        }
    }

    public IReadOnlyList<AchievementDescription> AchievementDescriptions => _descriptions;

    public AchievementDescription? DescriptionOf(string achievementId) => _descriptions.Find(d => d.Id == achievementId);

    /// <summary>The name the leaderboard screen gives a leaderboard; unnamed ones show their id.</summary>
    public void DescribeLeaderboard(string leaderboardId, string title)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentNullException.ThrowIfNull(title);
        _leaderboardTitles[leaderboardId] = title;
    }

    public string LeaderboardTitle(string leaderboardId) => _leaderboardTitles.TryGetValue(leaderboardId, out var title) ? title : leaderboardId;

    /// <summary>The screens, once shown (for hosts and tests).</summary>
    public LeaderboardScreen? LeaderboardScreen => _leaderboardScreen;

    public AchievementsScreen? AchievementsScreen => _achievementsScreen;

    /// <summary>Raises the player's progress on an achievement (never lowers it); at 100 percent it is unlocked.</summary>
    public void ReportProgress(string achievementId, double percentCompleted, Action<bool>? callback)
    {
        _progressReports.Enqueue(new ProgressReport(achievementId, percentCompleted, callback));
        Answer(_answerProgressReport);
    }

    /// <summary>Adds a score of the local player to a leaderboard.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        _scoreReports.Enqueue(new ScoreReport(score, leaderboardId, callback));
        Answer(_answerScoreReport);
    }

    /// <summary>Waits until what the platform keeps has reached its file (for hosts and tests); false on time-out.</summary>
    public static bool WaitForDisk(TimeSpan timeout) => SocialStore.WaitForDisk(timeout);

    /// <summary>The leaderboard's entries as <see cref="Standings"/> gives them, in a later frame. Empty while signed out.</summary>
    public void LoadScores(string leaderboardId, Action<IReadOnlyList<LeaderboardScore>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Answer(() => callback(LocalUser.Authenticated ? Standings(leaderboardId ?? "") : []));
    }

    /// <summary>
    /// The leaderboard as the platform ranks it: one entry per player, the local player's best among the rivals',
    /// best first; the local player only once they have a score there.
    /// </summary>
    public IReadOnlyList<LeaderboardScore> Standings(string leaderboardId)
    {
        var list = new List<LeaderboardScore>();
        var best = BestScores(leaderboardId);
        if (best.Count > 0)
            list.Add(best[0]);
        foreach (var rival in Settings.Rivals)
            list.Add(new LeaderboardScore(leaderboardId, rival.UserId, rival.Value, FormatScore(rival.Value), DateTime.UnixEpoch, 0, rival.Name));
        SortBest(list);
        for (int i = 0; i < list.Count; i++)
            list[i] = list[i] with { Rank = i + 1 };
        return list;
    }

    /// <summary>The local player's best reported scores on a leaderboard, best first (what the leaderboard screen lists).</summary>
    public IReadOnlyList<LeaderboardScore> BestScores(string leaderboardId)
    {
        var list = new List<LeaderboardScore>();
        foreach (var s in _store.Record.Scores)
        {
            if (s.Leaderboard == leaderboardId)
                list.Add(new LeaderboardScore(s.Leaderboard, LocalUser.Id, s.Value, FormatScore(s.Value), s.Date, 0, LocalUser.UserName));
        }
        SortBest(list);
        for (int i = 0; i < list.Count; i++)
            list[i] = list[i] with { Rank = i + 1 };
        return list;
    }

    /// <summary>Every leaderboard the local player has a score on, in the order first reported.</summary>
    public IReadOnlyList<string> Leaderboards()
    {
        var ids = new List<string>();
        foreach (var s in _store.Record.Scores)
        {
            if (!ids.Contains(s.Leaderboard))
                ids.Add(s.Leaderboard);
        }
        return ids;
    }

    /// <summary>The player's progress on every achievement the game described or reported, described ones first.</summary>
    public IReadOnlyList<AchievementProgress> Achievements()
    {
        var list = new List<AchievementProgress>();
        foreach (var d in _descriptions)
            list.Add(ProgressOf(d.Id));
        foreach (var a in _store.Record.Achievements)
        {
            if (_descriptions.FindIndex(d => d.Id == a.Id) < 0)
                list.Add(new AchievementProgress(a.Id, a.Percent, a.Unlocked));
        }
        return list;
    }

    public AchievementProgress ProgressOf(string achievementId)
    {
        var a = _store.Record.Achievements.Find(r => r.Id == achievementId);
        return a is null ? new AchievementProgress(achievementId, 0, null) : new AchievementProgress(a.Id, a.Percent, a.Unlocked);
    }

    /// <summary>Opens the platform's leaderboard screen over the game: each leaderboard the player has a score on, ranked.</summary>
    public void ShowLeaderboardUI()
    {
        if (_achievementsScreen is { IsOpen: true } || _leaderboardScreen is { IsOpen: true })
            return;
        _leaderboardScreen ??= ModalScreen.Create<LeaderboardScreen>(_engine, "LeaderboardScreen");
        _leaderboardScreen.Show(this);
    }

    /// <summary>Opens the platform's achievements screen over the game: each achievement, locked or unlocked with its date.</summary>
    public void ShowAchievementsUI()
    {
        if (_achievementsScreen is { IsOpen: true } || _leaderboardScreen is { IsOpen: true })
            return;
        _achievementsScreen ??= ModalScreen.Create<AchievementsScreen>(_engine, "AchievementsScreen");
        _achievementsScreen.Show(this);
    }

    /// <summary>The platform's text for a score: a whole number with its digits grouped in threes ("12,340").</summary>
    public static string FormatScore(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    internal void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Answer(() =>
        {
            bool ok = !Settings.AuthenticationFails;
            LocalUser.Authenticated = ok;
            callback(ok);
        });
    }

    private void Answer(Action action) => StandInClock.For(_engine).Schedule(action, Settings.AnswerFrames);

    // Every report waits the same number of frames, so the oldest one is always the one due.
    private void AnswerScoreReport()
    {
        var report = _scoreReports.Dequeue();
        bool ok = LocalUser.Authenticated && !string.IsNullOrEmpty(report.LeaderboardId);
        if (ok)
            StoreScore(report.LeaderboardId, report.Score);
        report.Callback?.Invoke(ok);
    }

    private void AnswerProgressReport()
    {
        var report = _progressReports.Dequeue();
        bool ok = LocalUser.Authenticated && !string.IsNullOrEmpty(report.AchievementId) && double.IsFinite(report.Percent);
        if (ok)
            StoreProgress(report.AchievementId, report.Percent);
        report.Callback?.Invoke(ok);
    }

    // Only the best few per leaderboard are kept; among equal scores the earlier one stays. A score that would not
    // be kept changes nothing, and the file is written only when something changed.
    private void StoreScore(string leaderboardId, long score)
    {
        var scores = _store.Record.Scores;
        int keep = Math.Max(1, Settings.ScoresKept);
        lock (_store.Gate)
        {
            int count = CountScores(leaderboardId, out int worst);
            if (count < keep)
                scores.Add(new ScoreRecord { Leaderboard = leaderboardId, Value = score, Date = Now() });
            else if (score > scores[worst].Value)
                scores[worst] = new ScoreRecord { Leaderboard = leaderboardId, Value = score, Date = Now() };
            else if (count == keep)
                return;
            // Fewer are kept than before (the settings changed): the worst go.
            for (count = CountScores(leaderboardId, out worst); count > keep; count = CountScores(leaderboardId, out worst))
                scores.RemoveAt(worst);
        }
        _store.SaveSoon();
    }

    private int CountScores(string leaderboardId, out int worst)
    {
        var scores = _store.Record.Scores;
        worst = -1;
        int count = 0;
        for (int i = 0; i < scores.Count; i++)
        {
            var s = scores[i];
            if (s.Leaderboard != leaderboardId)
                continue;
            count++;
            if (worst < 0 || s.Value < scores[worst].Value || (s.Value == scores[worst].Value && s.Date > scores[worst].Date))
                worst = i;
        }
        return count;
    }

    private void StoreProgress(string achievementId, double percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        var achievements = _store.Record.Achievements;
        lock (_store.Gate)
        {
            AchievementRecord? a = null;
            foreach (var r in achievements)
            {
                if (r.Id == achievementId)
                {
                    a = r;
                    break;
                }
            }
            bool changed = a is null;
            if (a is null)
            {
                a = new AchievementRecord { Id = achievementId };
                achievements.Add(a);
            }
            if (percent > a.Percent)
            {
                a.Percent = percent;
                changed = true;
            }
            if (a.Percent >= 100 && a.Unlocked is null)
            {
                a.Unlocked = Now();
                changed = true;
            }
            if (!changed)
                return;
        }
        _store.SaveSoon();
    }

    private static void SortBest(List<LeaderboardScore> list) =>
        list.Sort(static (a, b) => b.Value != a.Value ? b.Value.CompareTo(a.Value) : a.Date.CompareTo(b.Date));

    private DateTime Now()
    {
        try
        {
            return Settings.Clock.GetUtcNow().UtcDateTime;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A clock past what the runtime can represent reads as its last moment.
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        }
    }

    private static string NewUserId() => "player-" + Guid.NewGuid().ToString("N")[..12];

    private readonly record struct ScoreReport(long Score, string LeaderboardId, Action<bool>? Callback);

    private readonly record struct ProgressReport(string AchievementId, double Percent, Action<bool>? Callback);
}
