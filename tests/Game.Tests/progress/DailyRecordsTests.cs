/*
 * Checks the records of the daily path: the streak of days played, the best score for each path
 * and day, and the time until the next path. Count stores a result in the preferences, and Streak
 * and BestOn read it back as seen from a given day. The day is passed in, so no test depends on
 * the system clock. Each test has its own preferences file in a temporary folder.
 */
using Oskel.Games.Tilvo;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;

namespace Tilvo.Game.Tests.Progress;

public sealed class DailyRecordsTests : IDisposable
{
    private static readonly DateOnly Day = new(2026, 12, 25);
    private readonly string _folder = Directory.CreateTempSubdirectory("tilvo-daily-").FullName;
    private readonly Preferences _prefs;

    public DailyRecordsTests() => _prefs = new Preferences(Path.Combine(_folder, "preferences.json"), new Log(null, writeToConsole: false));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Days played (offsets from Day), the day looked from, the streak shown then.
    [Theory]
    [InlineData(new int[0], 0, 0)]
    [InlineData(new[] { 0 }, 0, 1)]
    [InlineData(new[] { 0, 0, 0 }, 0, 1)]
    [InlineData(new[] { 0, 1, 2 }, 2, 3)]
    [InlineData(new[] { 0, 1, 2 }, 3, 3)]    // yesterday's streak stands until today is over
    [InlineData(new[] { 0, 1, 2 }, 4, 0)]    // a day missed ends it
    [InlineData(new[] { 0, 1, 3, 4 }, 4, 2)] // and a new one starts
    [InlineData(new[] { 5 }, 2, 0)]          // a clock set back sees no streak from its future
    public void The_streak_counts_the_days_in_a_row_up_to_today_or_yesterday(int[] played, int seenOn, int streak)
    {
        // Days are counted in the order given. Playing a day again leaves the streak alone, so 0,
        // 0, 0 gives 1, and the gap in 0, 1, 3, 4 starts it anew at day 3, giving 2 on day 4.
        foreach (int day in played)
            DailyRecords.Count(_prefs, RunRecord.ClassicPath, Day.AddDays(day), 10);

        Assert.Equal(streak, DailyRecords.Streak(_prefs, Day.AddDays(seenOn)));
    }

    [Fact]
    public void The_day_s_best_is_kept_per_path_and_day_and_only_raised()
    {
        bool first = DailyRecords.Count(_prefs, RunRecord.OpenPath, Day, 50);
        bool lower = DailyRecords.Count(_prefs, RunRecord.OpenPath, Day, 40);
        bool equal = DailyRecords.Count(_prefs, RunRecord.OpenPath, Day, 50);
        bool higher = DailyRecords.Count(_prefs, RunRecord.OpenPath, Day, 70);

        // Count returns whether the score became the day's best, so an equal score gives false.
        Assert.Equal([true, false, false, true], new[] { first, lower, equal, higher });
        Assert.Equal(70, DailyRecords.BestOn(_prefs, RunRecord.OpenPath, Day));
        Assert.Null(DailyRecords.BestOn(_prefs, RunRecord.ClassicPath, Day));
        // The 70 is still stored, but it belongs to another day and must not be shown for this
        // one.
        Assert.Null(DailyRecords.BestOn(_prefs, RunRecord.OpenPath, Day.AddDays(1)));
        // A new day starts from nothing.
        Assert.True(DailyRecords.Count(_prefs, RunRecord.OpenPath, Day.AddDays(1), 10));
        Assert.Equal(10, DailyRecords.BestOn(_prefs, RunRecord.OpenPath, Day.AddDays(1)));
    }

    [Fact]
    public void Values_the_game_never_writes_read_as_nothing_played()
    {
        // The number looks like the right day, but BestOn must not accept a day stored as an int,
        // so the 90 beside it is ignored.
        _prefs.SetInt(DailyRecords.DayKey(RunRecord.ClassicPath), 20261225);
        _prefs.SetInt(DailyRecords.BestKey(RunRecord.ClassicPath), 90);
        // This text is no date, so the streak of 9 has no day to belong to and reads as 0.
        _prefs.SetString(DailyRecords.LastDayKey, "yesterday");
        _prefs.SetInt(DailyRecords.StreakKey, 9);

        Assert.Null(DailyRecords.BestOn(_prefs, RunRecord.ClassicPath, Day));
        Assert.Equal(0, DailyRecords.Streak(_prefs, Day));
        // With no valid best to beat, even a score of 0 counts as the first, and the streak starts
        // at 1 instead of going on from 9.
        Assert.True(DailyRecords.Count(_prefs, RunRecord.ClassicPath, Day, 0));
        Assert.Equal(1, DailyRecords.Streak(_prefs, Day));
    }

    [Fact]
    public void The_time_to_the_next_day_s_path_runs_to_midnight_in_utc()
    {
        Assert.Equal(TimeSpan.FromHours(2.5), DailyPath.UntilNext(new DateTime(2026, 12, 25, 21, 30, 0, DateTimeKind.Utc)));
        // Midnight itself belongs to the new day, so a full day remains and not zero.
        Assert.Equal(TimeSpan.FromDays(1), DailyPath.UntilNext(new DateTime(2026, 12, 26, 0, 0, 0, DateTimeKind.Utc)));
        // There is no midnight after the largest DateTime, so the result is zero instead of an
        // overflow.
        Assert.Equal(TimeSpan.Zero, DailyPath.UntilNext(DateTime.MaxValue));
        // The seed is the date written as digits, 2026 * 10000 + 12 * 100 + 25, so the same day
        // gives the same seed.
        Assert.Equal(20261225, DailyPath.PlanFor(Day).Seed);
        Assert.Equal(new FreeLanes(0, 0, 0, 0), DailyPath.PlanFor(Day).Lanes);
    }
}
