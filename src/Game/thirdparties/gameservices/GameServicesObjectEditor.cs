namespace Oskel.ThirdParties.GameServices;

/// <summary>In the editor: no online services; sign-in succeeds at once and every other request is quietly dropped.</summary>
public class GameServicesObjectEditor : GameServicesObject
{
    private GameServicesDelegate? _delegate;

    public void Init(GameServicesDelegate delegateObject) => _delegate = delegateObject;

    public void Authenticate() => _delegate?.OnGameServicesAuthenticated(true);

    public void SignOut() { }

    public void ShowAchievementsUI() { }

    public void ShowAllLeaderboardsUI() { }

    public void ShowLeaderboardUI(string leaderboardID) { }

    public void UnlockAchievement(string achievementID) { }

    public void ReportScore(string leaderboardID, int score) { }

    public void GetScore(string leaderboardID) { }

    public bool IsAuthenticated() => true;
}
