using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The day's path: the same for every player on a day of the UTC calendar, one for each kind of path. It is laid
/// from the date alone, and the open path's lanes start from lane 0, so nothing a player did before changes it.
/// </summary>
public static class DailyPath
{
    /// <summary>The seed of a day's path: its date as the number yyyymmdd.</summary>
    public static int SeedFor(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    public static PathPlan PlanFor(DateOnly day) => new(SeedFor(day), new FreeLanes(0, 0, 0, 0), day);

    public static DateOnly Today(GameEngine engine) => DateOnly.FromDateTime(engine.Time.UtcNow);

    /// <summary>Time until the next day's path, from <paramref name="utcNow"/>.</summary>
    public static TimeSpan UntilNext(DateTime utcNow) =>
        // A clock set past the last day the runtime can show has no next day.
        utcNow.Date == DateTime.MaxValue.Date ? TimeSpan.Zero : utcNow.Date.AddDays(1) - utcNow;
}
