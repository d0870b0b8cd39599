using Tilvo.Platform.Social;

namespace Oskel.ThirdParties.GameServices;

/// <summary>iOS: the engine's social interface. Its answers arrive on the main loop whenever the platform gives them.</summary>
public class GameServicesObjectIOS : GameServicesObject
{
    private static readonly Action<bool> s_ignoreResult = static _ => { };

    private readonly SocialPlatform _social;
    private readonly Action<bool> _onAuthenticated;
    private readonly Action<IReadOnlyList<LeaderboardScore>> _onScoresLoaded;
    private GameServicesDelegate? gameServicesDelegate;

    public GameServicesObjectIOS()
        : this(SocialPlatform.Active)
    {
    }

    public GameServicesObjectIOS(SocialPlatform social)
    {
        _social = social;
        _onAuthenticated = OnAuthenticated;
        _onScoresLoaded = OnScoresLoaded;
    }

    public void Init(GameServicesDelegate delegateObject) => gameServicesDelegate = delegateObject;

    public void Authenticate() => _social.LocalUser.Authenticate(_onAuthenticated);

    public void SignOut() { }

    public void ShowAchievementsUI() => _social.ShowAchievementsUI();

    public void ShowAllLeaderboardsUI() => _social.ShowLeaderboardUI();

    // The platform's screen shows its leaderboards itself; the id is not passed on.
    public void ShowLeaderboardUI(string leaderboardID) => _social.ShowLeaderboardUI();

    public void UnlockAchievement(string achievementID) => _social.ReportProgress(achievementID, 100.0, s_ignoreResult);

    public void ReportScore(string leaderboardID, int score) => _social.ReportScore(score, leaderboardID, s_ignoreResult);

    public void GetScore(string leaderboardID) => _social.LoadScores(leaderboardID, _onScoresLoaded);

    public bool IsAuthenticated() => _social.LocalUser.Authenticated;

    private void OnAuthenticated(bool success) => gameServicesDelegate?.OnGameServicesAuthenticated(success);

    // Every entry of the local player is passed on, in the platform's order; without one, nothing is said.
    internal void OnScoresLoaded(IReadOnlyList<LeaderboardScore> scores)
    {
        string localId = _social.LocalUser.Id;
        for (int i = 0; i < scores.Count; i++)
        {
            if (scores[i].UserId == localId)
                gameServicesDelegate?.OnScoreLoaded(scores[i].FormattedValue);
        }
    }
}
