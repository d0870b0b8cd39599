namespace Oskel.Games.Tilvo;

/// <summary>
/// The player's whole progress. Field order is the key order of the stored form, so never reorder the fields;
/// a new field goes at the end.
/// </summary>
public sealed class SaveData
{
    public int HighestScore;
    public int Gems;
    public int CurrentHero;
    public bool AudioMuted;
    public List<bool>? BoughtHeroes;
    public int DailyGemsCurrentTier;

    /// <summary>UTC file time of the last daily claim; 0 means never claimed.</summary>
    public long DailyGemsLastClaimDate;
}
