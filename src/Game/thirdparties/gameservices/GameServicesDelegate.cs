namespace Oskel.ThirdParties.GameServices;

/// <summary>What a game hears back from the game services: the sign-in answer and the player's loaded score.</summary>
public interface GameServicesDelegate
{
    void OnGameServicesAuthenticated(bool success);

    /// <summary>The player's score on a leaderboard in the platform's own text form (it may group digits: "12,340").</summary>
    void OnScoreLoaded(string score);
}
