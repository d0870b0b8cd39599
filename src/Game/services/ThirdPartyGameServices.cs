using Oskel.DesignPatterns;
using Oskel.ThirdParties.GameServices;
using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The game's side of the online game services: signs the player in at start-up, keeps the leaderboard up to date
/// with the saved best score, takes a better best score from it, unlocks the achievements and opens the platform's
/// screens. Ready once the first sign-in has been answered, whatever the answer.
/// </summary>
public sealed class ThirdPartyGameServices : SingletonBehaviour<ThirdPartyGameServices>, GameServicesDelegate
{
    public const int AchievementCount = 5;

    private bool _isInitializated;
    [SerializeField] private string _leaderboardHash = GameServicesIds.Leaderboard;
    [SerializeField] private string[] _achievementsHashes = [.. GameServicesIds.Achievements];
    // A best score asked to be reported before the save manager existed, sent as soon as it does.
    private bool _pushPending;

    public bool IsInitializated => _isInitializated;

    public void Init()
    {
        GameServices.InitGameServices(this);
        GameServices.SignOut();
        GameServices.Authenticate();
        PushScoreToLeaderboard();
    }

    /// <summary>Reports the saved best score; before the save manager exists it is reported once it does.</summary>
    public void PushScoreToLeaderboard()
    {
        if (SaveDataManager.Instance is not { } save)
        {
            _pushPending = true;
            return;
        }
        _pushPending = false;
        GameServices.ReportScore(_leaderboardHash, save.HighestScore);
    }

    public void ShowLeaderboardUI()
    {
        if (GameServices.IsAuthenticated())
            GameServices.ShowLeaderboardUI(_leaderboardHash);
        else
            GameServices.Authenticate();
    }

    public void ShowAchievementsUI()
    {
        if (GameServices.IsAuthenticated())
            GameServices.ShowAchievementsUI();
        else
            GameServices.Authenticate();
    }

    /// <summary>Index 0 to 3: the score achievements in threshold order. Another index is logged and ignored.</summary>
    public void UnlockScoreAchievemnt(int index)
    {
        if ((uint)index >= (uint)_achievementsHashes.Length)
        {
            Engine.Log.Warning($"There is no achievement number {index}; nothing was unlocked.");
            return;
        }
        GameServices.UnlockAchievement(_achievementsHashes[index]);
    }

    public void UnlockAllCharactersAchievement() => GameServices.UnlockAchievement(_achievementsHashes[AchievementCount - 1]);

    public bool IsAuthenticated() => GameServices.IsAuthenticated();

    private void GetScore() => GameServices.GetScore(_leaderboardHash);

    protected override void OnFrame()
    {
        if (_pushPending && SaveDataManager.Instance is not null)
            PushScoreToLeaderboard();
    }

    public void OnGameServicesAuthenticated(bool success)
    {
        if (success)
        {
            // A report sent while signed out is refused by the platform; once signed in the leaderboard gets the
            // saved best again, so it never lags behind the record.
            PushScoreToLeaderboard();
            GetScore();
        }
        _isInitializated = true;
        ThirdPartyManager.Instance!.CheckInitialization();
    }

    public void OnScoreLoaded(string score)
    {
        if (TryParseScore(score, out int value))
            ThirdPartyManager.RaiseHighScoreLoaded(value);
        _isInitializated = true;
        ThirdPartyManager.Instance!.CheckInitialization();
    }

    /// <summary>
    /// Reads a score in the platform's text form by its digits, whatever groups them ("12,340", "12.340", "12 340");
    /// a minus sign before the first digit makes it negative. Values beyond 32 bits are clamped. False when the
    /// text holds no digit.
    /// </summary>
    public static bool TryParseScore(string? text, out int score)
    {
        score = 0;
        if (text is null)
            return false;
        long value = 0;
        bool negative = false;
        bool anyDigit = false;
        foreach (char c in text)
        {
            if (c is >= '0' and <= '9')
            {
                anyDigit = true;
                // Past 32 bits the exact value no longer matters; stop growing so it cannot overflow.
                if (value <= int.MaxValue)
                    value = value * 10 + (c - '0');
            }
            else if (c == '-' && !anyDigit)
            {
                negative = true;
            }
        }
        if (!anyDigit)
            return false;
        if (negative)
            value = -value;
        score = (int)Math.Clamp(value, int.MinValue, int.MaxValue);
        return true;
    }
}
