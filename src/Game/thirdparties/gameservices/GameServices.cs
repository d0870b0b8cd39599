/*
 * Forwards each static call in two null-tolerant steps, first to a private instance method and
 * then to the GameServicesObject that GameServicesFactory picked. Apart from IsAuthenticated,
 * nothing is returned to the caller: the sign-in answer and a loaded score arrive on the
 * GameServicesDelegate given at init. Calls made before InitGameServices are dropped, not queued,
 * so it has to come first.
 */
using Oskel.DesignPatterns;

namespace Oskel.ThirdParties.GameServices;

/// <summary>
/// The game's one door to sign-in, leaderboards and achievements. <see cref="InitGameServices"/> makes the single
/// instance with the platform's backend; until then every call does nothing and <see cref="IsAuthenticated"/> is false.
/// </summary>
public class GameServices
{
    private static GameServices? instance;

    private GameServicesObject? gameServices;

    /// <summary>
    /// Runs before the first use of the class, so the reset is registered before an instance can
    /// exist; after a reset, InitGameServices accepts a new delegate.
    /// </summary>
    static GameServices() => SingletonRegistry.Add(static () => instance = null);

    public static GameServices? Instance => instance;

    /// <summary>Only the first call counts: its delegate stays the one that hears every result.</summary>
    public static void InitGameServices(GameServicesDelegate delegateObject)
    {
        if (instance is not null)
            return;
        // Stored before Init, which in turn stores the backend before starting it, so a callback
        // raised during start-up can already use the static methods.
        instance = new GameServices();
        instance.Init(delegateObject);
    }

    public static void Authenticate() => instance?.AuthenticateGameServices();

    public static void SignOut() => instance?.SignOutGameServices();

    public static void ShowAchievementsUI() => instance?.ShowAchievementsUIGameServices();

    public static void ShowAllLeaderboardsUI() => instance?.ShowAllLeaderboardsUIGameServices();

    public static void ShowLeaderboardUI(string leaderboardID) => instance?.ShowLeaderboardUIGameServices(leaderboardID);

    public static void UnlockAchievement(string achievementID) => instance?.UnlockAchievementGameServices(achievementID);

    public static void ReportScore(string leaderboardID, int score) => instance?.ReportScoreGameServices(leaderboardID, score);

    /// <summary>
    /// The score comes later through OnScoreLoaded as platform text such as "12,340", which a plain
    /// int.Parse rejects.
    /// </summary>
    public static void GetScore(string leaderboardID) => instance?.GetScoreGameServices(leaderboardID);

    public static bool IsAuthenticated() => instance?.IsAuthenticatedGameServices() ?? false;

    private void Init(GameServicesDelegate delegateObject)
    {
        if (gameServices is not null)
            return;
        // Needs no fallback, unlike the ads facade: the factory returns the editor backend for
        // other platforms, or when no engine is current.
        gameServices = GameServicesFactory.InitGameServicesObject();
        gameServices.Init(delegateObject);
    }

    private void AuthenticateGameServices() => gameServices?.Authenticate();

    private void SignOutGameServices() => gameServices?.SignOut();

    private void ShowAchievementsUIGameServices() => gameServices?.ShowAchievementsUI();

    private void ShowAllLeaderboardsUIGameServices() => gameServices?.ShowAllLeaderboardsUI();

    private void ShowLeaderboardUIGameServices(string leaderboardID) => gameServices?.ShowLeaderboardUI(leaderboardID);

    private void UnlockAchievementGameServices(string achievementID) => gameServices?.UnlockAchievement(achievementID);

    private void ReportScoreGameServices(string leaderboardID, int score) => gameServices?.ReportScore(leaderboardID, score);

    private void GetScoreGameServices(string leaderboardID) => gameServices?.GetScore(leaderboardID);

    private bool IsAuthenticatedGameServices() => gameServices?.IsAuthenticated() ?? false;
}
