namespace Tilvo.Platform.Social;

/// <summary>
/// One entry of a loaded leaderboard: whose it is (by id and by the name the platform shows), its value and the
/// platform's own text for it.
/// </summary>
public sealed record LeaderboardScore(string LeaderboardId, string UserId, long Value, string FormattedValue, DateTime Date, int Rank,
    string UserName = "");
