/*
 * Answers sign-in inside the Authenticate call itself, through the delegate that Init stored, so
 * the callback runs before Authenticate returns.
 */
namespace Oskel.ThirdParties.GameServices;

/// <summary>Android: no online services; sign-in succeeds at once and every other request is quietly dropped.</summary>
public class GameServicesObjectAndroid : GameServicesObject
{
    private GameServicesDelegate? gameServicesDelegate;

    public void Init(GameServicesDelegate delegateObject) => gameServicesDelegate = delegateObject;

    /// <summary>
    /// Without an earlier Init the delegate is null and nobody is told.
    /// </summary>
    public void Authenticate() => gameServicesDelegate?.OnGameServicesAuthenticated(true);

    public void SignOut() { }

    public void ShowAchievementsUI() { }

    public void ShowAllLeaderboardsUI() { }

    public void ShowLeaderboardUI(string leaderboardID) { }

    public void UnlockAchievement(string achievementID) { }

    public void ReportScore(string leaderboardID, int score) { }

    public void GetScore(string leaderboardID) { }

    /// <summary>
    /// No sign-in state is kept, so this holds before Authenticate and after SignOut too.
    /// </summary>
    public bool IsAuthenticated() => true;
}
