using Oskel.DesignPatterns;
using Oskel.Utils;
using Tilvo.Engine.Events;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Owns the player's one record for the life of the app: loads it at creation, gives typed access to its fields,
/// and writes it back only when the app loses focus, pauses or quits, or when the shop or the daily reward ask.
/// </summary>
public sealed class SaveDataManager : SingletonBehaviour<SaveDataManager>
{
    /// <summary>Appended to the record's key for the copy of a stored text that could not be read.</summary>
    public const string UnreadableKeySuffix = ".unreadable";

    // Bounds the copies kept aside, so a store that keeps failing cannot grow without end.
    private const int MaxUnreadableCopies = 8;

    private static readonly HandlerList s_onGemsChange = EventListeners.Track(new HandlerList());

    private SaveData _saveData = new();

    /// <summary>Raised by every write of <see cref="Gems"/>, also when the value is unchanged.</summary>
    public static event Action OnGemsChange
    {
        add => s_onGemsChange.Add(value);
        remove => s_onGemsChange.Remove(value);
    }

    public int HighestScore
    {
        get => _saveData.HighestScore;
        set => _saveData.HighestScore = value;
    }

    public int Gems
    {
        get => _saveData.Gems;
        set
        {
            _saveData.Gems = value;
            s_onGemsChange.Raise();
        }
    }

    public int CurrentHero
    {
        get => _saveData.CurrentHero;
        set => _saveData.CurrentHero = value;
    }

    public bool AudioMuted
    {
        get => _saveData.AudioMuted;
        set => _saveData.AudioMuted = value;
    }

    /// <summary>The record's own list, changed in place by callers; never absent.</summary>
    public List<bool> BoughtHeroes => _saveData.BoughtHeroes ??= [];

    public int DailyGemsCurrentTier
    {
        get => _saveData.DailyGemsCurrentTier;
        set => _saveData.DailyGemsCurrentTier = value;
    }

    public long DailyGemsLastClaimDate
    {
        get => _saveData.DailyGemsLastClaimDate;
        set => _saveData.DailyGemsLastClaimDate = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Load();
    }

    /// <summary>
    /// Reads the stored record, or starts a new one when nothing is stored. A stored text that cannot be read is
    /// kept aside under its own key, so nothing is lost, and the game goes on with a new record.
    /// </summary>
    public void Load()
    {
        try
        {
            _saveData = JsonSerialization.LoadJSON<SaveData>();
        }
        catch (Exception e) when (JsonSerialization.IsUnreadableRecord(e))
        {
            string where = KeepUnreadableAside();
            Engine.Log.Error($"The saved progress could not be read: {JsonSerialization.DescribeUnreadableRecord(e)} "
                + $"({e.Message}). Its text is kept under '{where}' and the game starts with new progress.");
            _saveData = new SaveData();
        }
    }

    /// <summary>Writes the whole record and commits the store to disk.</summary>
    public void Save() => JsonSerialization.SaveJSON(_saveData);

    /// <summary>The key the unreadable text was copied to.</summary>
    private static string KeepUnreadableAside()
    {
        ISaveHost host = SaveHost.Current;
        ISaveStore store = host.Preferences;
        string text = store.GetString(host.ApplicationIdentifier);
        string baseKey = host.ApplicationIdentifier + UnreadableKeySuffix;
        string key = baseKey;
        for (int copy = 1; copy <= MaxUnreadableCopies; copy++)
        {
            key = copy == 1 ? baseKey : $"{baseKey}.{copy}";
            if (!store.HasKey(key))
                break;
            if (store.GetString(key) == text)
                return key;
        }
        // With every slot taken the last one is reused: the newest damage is the one worth keeping.
        store.SetString(key, text);
        store.Save();
        return key;
    }

    protected override void OnFirstFrame()
    {
        int heroes = PlayerSelection.Instance?.HeroesCount ?? 0;
        if (PlayerSelection.Instance is null)
            Engine.Log.Error("The save manager found no hero roster; only the first hero is kept owned.");
        var bought = BoughtHeroes;
        while (bought.Count < Math.Max(heroes, 1))
            bought.Add(false);
        bought[0] = true;
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused)
            Save();
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused)
            Save();
    }

    protected override void OnQuit() => Save();
}
