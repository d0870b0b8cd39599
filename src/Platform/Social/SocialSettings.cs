namespace Tilvo.Platform.Social;

/// <summary>How the social platform stand-in behaves; the desktop fills it from its environment.</summary>
public sealed record SocialSettings
{
    /// <summary>Sign-in answers false, and the player stays signed out.</summary>
    public bool AuthenticationFails { get; init; }

    /// <summary>Frames between a request and its answer (at least one).</summary>
    public int AnswerFrames { get; init; } = 2;

    /// <summary>The local player's name; the operating system's user name when null.</summary>
    public string? UserName { get; init; }

    /// <summary>Other players on every leaderboard, so a loaded score list and the leaderboard screen hold more than the local player.</summary>
    public IReadOnlyList<Rival> Rivals { get; init; } =
    [
        new("rival-moss", "Moss", 2_750),
        new("rival-juniper", "Juniper", 1_480),
        new("rival-wren", "Wren", 640),
        new("rival-pike", "Pike", 320),
        new("rival-sorrel", "Sorrel", 90),
    ];

    /// <summary>Best scores kept per leaderboard for the local player.</summary>
    public int ScoresKept { get; init; } = 10;

    /// <summary>Where the dates of scores and unlocks come from.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
