namespace Oskel.ThirdParties.GameServices;

/// <summary>One platform's game services behind the facade; results come back through the delegate given to <see cref="Init"/>.</summary>
public interface GameServicesObject
{
    void Init(GameServicesDelegate delegateObject);

    void Authenticate();

    void SignOut();

    void ShowAchievementsUI();

    void ShowAllLeaderboardsUI();

    void ShowLeaderboardUI(string leaderboardID);

    void UnlockAchievement(string achievementID);

    void ReportScore(string leaderboardID, int score);

    void GetScore(string leaderboardID);

    bool IsAuthenticated();
}
