using System.Globalization;
using Tilvo.Engine.Storage;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The player's daily results, in preference keys of their own beside the save record (which stays as it was): the
/// best score of the day on each kind of path, and the streak of days in a row on which a daily run was played.
/// </summary>
/// <remarks>
/// Keys: <c>tilvo.daily.PATH.day</c> and <c>tilvo.daily.PATH.best</c> (the day that best is for, as yyyy-MM-dd, and
/// the score), <c>tilvo.daily.last</c> and <c>tilvo.daily.streak</c> (the last day played and the days in a row up to
/// it). A value that is not what the game writes reads as nothing played.
/// </remarks>
public static class DailyRecords
{
    public const string LastDayKey = "tilvo.daily.last";
    public const string StreakKey = "tilvo.daily.streak";

    // Made once: a run's end reads and writes them, and must not allocate.
    private static readonly string s_classicDay = $"tilvo.daily.{RunRecord.ClassicPath}.day";
    private static readonly string s_classicBest = $"tilvo.daily.{RunRecord.ClassicPath}.best";
    private static readonly string s_openDay = $"tilvo.daily.{RunRecord.OpenPath}.day";
    private static readonly string s_openBest = $"tilvo.daily.{RunRecord.OpenPath}.best";
    [ThreadStatic] private static DateOnly t_textDay;
    [ThreadStatic] private static string? t_text;

    public static string DayKey(string path) => path == RunRecord.OpenPath ? s_openDay : s_classicDay;

    public static string BestKey(string path) => path == RunRecord.OpenPath ? s_openBest : s_classicBest;

    /// <summary>The best score of <paramref name="day"/> on <paramref name="path"/>, or null when none was played.</summary>
    public static int? BestOn(Preferences preferences, string path, DateOnly day)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (ReadDay(preferences, DayKey(path)) != day || !preferences.TryGetValue(BestKey(path), out var best) || best.Kind != PreferenceKind.Int)
            return null;
        return best.Integer;
    }

    /// <summary>Days in a row played up to <paramref name="today"/>: a streak whose last day is before yesterday is over.</summary>
    public static int Streak(Preferences preferences, DateOnly today)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (ReadDay(preferences, LastDayKey) is not { } last || last > today || last.DayNumber < today.DayNumber - 1)
            return 0;
        return Math.Max(0, preferences.GetInt(StreakKey));
    }

    /// <summary>
    /// Counts a daily run for <paramref name="day"/>, the day it started: its score against the day's best, the day
    /// against the streak. Answers whether it is the day's new best (the first run of a day always is).
    /// </summary>
    public static bool Count(Preferences preferences, string path, DateOnly day, int score)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        bool best = BestOn(preferences, path, day) is not { } before || score > before;
        if (best)
        {
            preferences.SetString(DayKey(path), Text(day));
            preferences.SetInt(BestKey(path), score);
        }
        var last = ReadDay(preferences, LastDayKey);
        if (last != day)
        {
            int streak = last is { } l && l.DayNumber == day.DayNumber - 1 ? Math.Max(0, preferences.GetInt(StreakKey)) + 1 : 1;
            preferences.SetInt(StreakKey, streak);
            preferences.SetString(LastDayKey, Text(day));
        }
        return best;
    }

    private static DateOnly? ReadDay(Preferences preferences, string key) =>
        preferences.TryGetValue(key, out var value) && value.Kind == PreferenceKind.String
        && DateOnly.TryParseExact(value.Text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : null;

    // The last day written keeps its text: every run of a day writes the same one.
    private static string Text(DateOnly day)
    {
        if (t_text is null || t_textDay != day)
        {
            t_text = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            t_textDay = day;
        }
        return t_text;
    }
}
