namespace Tilvo.Platform.Social;

/// <summary>The local player's progress on one achievement; unlocked at 100 percent, with the time it happened.</summary>
public sealed record AchievementProgress(string Id, double PercentCompleted, DateTime? UnlockedAt)
{
    public bool Unlocked => UnlockedAt is not null;
}
