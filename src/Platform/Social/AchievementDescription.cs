namespace Tilvo.Platform.Social;

/// <summary>What the achievements screen says about one achievement; the game tells the platform its own.</summary>
public sealed record AchievementDescription(string Id, string Title, string Description);
