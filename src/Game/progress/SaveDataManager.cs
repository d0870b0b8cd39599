using Oskel.DesignPatterns;
using Oskel.Utils;
using Tilvo.Engine.Events;
using Tilvo.Engine.Storage;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Owns the player's one record for the life of the app: loads it at creation, gives typed access to its fields,
/// and writes it back when the app loses focus, pauses or quits with the record changed, when the shop or the daily
/// reward ask, and at the end of every run that changed it (from the background writing thread, so a crash costs
/// the run being played and never more).
/// </summary>
public sealed class SaveDataManager : SingletonBehaviour<SaveDataManager>
{
    /// <summary>Appended to the record's key for the copy of a stored text that could not be read.</summary>
    public const string UnreadableKeySuffix = ".unreadable";

    // Bounds the copies kept aside, so a store that keeps failing cannot grow without end.
    private const int MaxUnreadableCopies = 8;

    private static readonly HandlerList s_onGemsChange = EventListeners.Track(new HandlerList());

    private SaveData _saveData = new();

    // Causes of failed saves already logged since the last save that worked: a full disk fails every save.
    private readonly OncePerCause _saveFailures = new();

    // What was last handed to storage, to tell at the end of a run whether there is anything new to write.
    private readonly SaveData _handedOver = NewCopy();
    private readonly Action _onEndGame;
    private RecordWriter<SaveData>? _writer;
    private bool _runEnded;

    public SaveDataManager() => _onEndGame = OnEndGameHandler;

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

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to spend) through <see cref="Gems"/>, stopping at the 32-bit limits
    /// instead of wrapping round to the other end.
    /// </summary>
    public void AddGems(int amount) => Gems = SaturatingAdd(Gems, amount);

    /// <summary>a + b, held at <see cref="int.MaxValue"/> or <see cref="int.MinValue"/> instead of wrapping.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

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
    /// Reads the stored record, or starts a new one when nothing is stored. A stored value that cannot be read is
    /// kept aside as it is under its own key, so nothing is lost, and the game goes on with a new record.
    /// </summary>
    public void Load()
    {
        ISaveHost host = SaveHost.Current;
        // The store itself, not a view that looks the engine up per thread: the background writer uses it too.
        ISaveStore store = host.Preferences;
        string key = host.ApplicationIdentifier;
        var log = Engine.Log;
        _writer = new RecordWriter<SaveData>(store, key, NewCopy, CopyRecord, ReportSaveFailure, ReportSaveWorked);
        try
        {
            _saveData = JsonSerialization.LoadJSON<SaveData>(store, key);
        }
        catch (Exception e) when (JsonSerialization.IsUnreadableRecord(e))
        {
            string where = KeepUnreadableAside(store, key);
            log.Error($"The saved progress could not be read: {JsonSerialization.DescribeUnreadableRecord(e)} "
                + $"({e.Message}). A copy is kept under '{where}' and the game starts with new progress.");
            _saveData = new SaveData();
        }
        // Only an old fault makes these; kept as they are (nothing is lost), but never without a word.
        if (_saveData.Gems < 0)
            log.Warning($"The saved gem balance is negative ({_saveData.Gems}); it is kept as it is.");
        if (_saveData.HighestScore < 0)
            log.Warning($"The saved best score is negative ({_saveData.HighestScore}); it is kept as it is.");
        CopyRecord(_saveData, _handedOver);
    }

    /// <summary>
    /// Whether a save would write something new: the store holds another text than the record's (or none), or the
    /// last save failed. The record's list is changed in place by callers, so a flag set by the setters would miss
    /// changes; comparing the text cannot, and it also sees a store changed behind the manager's back.
    /// </summary>
    public bool HasUnsavedChanges
    {
        get
        {
            if (_saveFailures.Any)
                return true;
            ISaveHost host = SaveHost.Current;
            return !JsonSerialization.IsStored(_saveData, host.Preferences, host.ApplicationIdentifier);
        }
    }

    /// <summary>
    /// Writes the whole record and commits the store to disk. A store that cannot be written is logged once per
    /// cause and the game goes on; the record stays in memory for the next save.
    /// </summary>
    /// <returns>Whether the record reached the disk.</returns>
    public bool Save()
    {
        CopyRecord(_saveData, _handedOver);
        try
        {
            if (_writer is null)
                JsonSerialization.SaveJSON(_saveData);
            else
                _writer.WriteNow(_saveData);
        }
        catch (IOException e)
        {
            ReportSaveFailure(e.Message);
            return false;
        }
        ReportSaveWorked();
        return true;
    }

    /// <summary>
    /// The key that a copy of the unreadable value under <paramref name="recordKey"/> goes to: the first free
    /// slot, or one that holds the same value already; with every slot taken the last one, since the newest
    /// damage is the one worth keeping.
    /// </summary>
    public static string UnreadableCopyKey(ISaveStore store, string recordKey)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(recordKey);
        store.TryGetValue(recordKey, out PreferenceValue value);
        string baseKey = recordKey + UnreadableKeySuffix;
        string key = baseKey;
        for (int copy = 1; copy <= MaxUnreadableCopies; copy++)
        {
            key = copy == 1 ? baseKey : $"{baseKey}.{copy}";
            if (!store.TryGetValue(key, out PreferenceValue kept) || kept == value)
                break;
        }
        return key;
    }

    /// <summary>The key the unreadable value was copied to, as it is, whatever its type.</summary>
    private string KeepUnreadableAside(ISaveStore store, string recordKey)
    {
        string key = UnreadableCopyKey(store, recordKey);
        if (store.TryGetValue(recordKey, out PreferenceValue value)
            && !(store.TryGetValue(key, out PreferenceValue kept) && kept == value))
        {
            store.SetValue(key, value);
            try
            {
                store.Save();
            }
            catch (IOException e)
            {
                ReportSaveFailure(e.Message);
            }
        }
        return key;
    }

    // Either thread: the background writer reports here too.
    private void ReportSaveFailure(string cause)
    {
        if (_saveFailures.IsNew(cause))
            Engine.Log.Error($"The progress could not be saved ({cause}). The game goes on and tries again at the next save.");
    }

    private void ReportSaveWorked()
    {
        if (_saveFailures.Clear())
            Engine.Log.Info("The progress is saved again.");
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
        GameManager.OnEndGame += _onEndGame;
    }

    // Raised inside the frame, before every listener has done its part (the best score among them): the record is
    // taken after the frame.
    private void OnEndGameHandler() => _runEnded = true;

    protected override void OnAfterFrame()
    {
        if (!_runEnded)
            return;
        _runEnded = false;
        if (_writer is null || SameRecord(_saveData, _handedOver))
            return;
        CopyRecord(_saveData, _handedOver);
        _writer.WriteSoon(_saveData);
    }

    // Room for every hero a roster will hold, so copies made during play never grow.
    private static SaveData NewCopy() => new() { BoughtHeroes = new List<bool>(64) };

    private static void CopyRecord(SaveData from, SaveData to)
    {
        to.HighestScore = from.HighestScore;
        to.Gems = from.Gems;
        to.CurrentHero = from.CurrentHero;
        to.AudioMuted = from.AudioMuted;
        var list = to.BoughtHeroes ??= [];
        list.Clear();
        if (from.BoughtHeroes is { } bought)
            list.AddRange(bought);
        to.DailyGemsCurrentTier = from.DailyGemsCurrentTier;
        to.DailyGemsLastClaimDate = from.DailyGemsLastClaimDate;
    }

    // An absent list and an empty one are stored alike.
    private static bool SameRecord(SaveData a, SaveData b)
    {
        if (a.HighestScore != b.HighestScore || a.Gems != b.Gems || a.CurrentHero != b.CurrentHero
            || a.AudioMuted != b.AudioMuted || a.DailyGemsCurrentTier != b.DailyGemsCurrentTier
            || a.DailyGemsLastClaimDate != b.DailyGemsLastClaimDate)
            return false;
        int count = a.BoughtHeroes?.Count ?? 0;
        if (count != (b.BoughtHeroes?.Count ?? 0))
            return false;
        for (int i = 0; i < count; i++)
        {
            if (a.BoughtHeroes![i] != b.BoughtHeroes![i])
                return false;
        }
        return true;
    }

    // The moments the app may end: the record is written unless the store already holds it.
    protected override void OnFocusChanged(bool focused)
    {
        if (!focused)
            SaveIfChanged();
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused)
            SaveIfChanged();
    }

    protected override void OnQuit() => SaveIfChanged();

    private void SaveIfChanged()
    {
        if (HasUnsavedChanges)
            Save();
    }
}
