using Oskel.DesignPatterns;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Decides when the online achievements are earned: four for a best score above a threshold, one for owning every
/// hero. It keeps no record of what was unlocked and reports again whenever a check finds a condition met.
/// </summary>
public sealed class AchievementsManager : SingletonBehaviour<AchievementsManager>
{
    // In achievement order; a best score must exceed a threshold, not reach it.
    private readonly int[] _scores = [500, 1000, 2000, 5000];

    private readonly Action _checkScoreAchievements;

    public AchievementsManager() => _checkScoreAchievements = CheckScoreAchievements;

    // Kept for the life of the app. A best score stored earlier earns its achievements at the next new best.
    protected override void OnFirstFrame() => ScoreManager.OnHighScoreChange += _checkScoreAchievements;

    /// <summary>After each purchase: reports the all-heroes achievement when every hero of the roster is owned.</summary>
    /// <remarks>
    /// Only the roster's heroes count: the owned list may keep entries past the roster (from a build with more
    /// heroes), and a hero the list does not reach yet is not owned.
    /// </remarks>
    public void CheckAllHeroesAchievement()
    {
        var bought = SaveDataManager.Instance!.BoughtHeroes;
        int heroes = PlayerSelection.Instance!.HeroesCount;
        for (int i = 0; i < heroes; i++)
        {
            if (i >= bought.Count || !bought[i])
                return;
        }
        ThirdPartyManager.Instance?.GameServices.UnlockAllCharactersAchievement();
    }

    // Without the services (the game scene started on its own) there is nobody to tell.
    private void CheckScoreAchievements()
    {
        if (ThirdPartyManager.Instance is not { } hub)
            return;
        int best = SaveDataManager.Instance!.HighestScore;
        for (int i = 0; i < _scores.Length; i++)
        {
            if (best > _scores[i])
                hub.GameServices.UnlockScoreAchievemnt(i);
        }
    }
}
