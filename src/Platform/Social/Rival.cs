namespace Tilvo.Platform.Social;

/// <summary>Another player on every leaderboard of the stand-in, with a name and a best score of their own.</summary>
public sealed record Rival(string UserId, string Name, long Value);
