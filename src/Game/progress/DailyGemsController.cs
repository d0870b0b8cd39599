using System.Globalization;
using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.Routines;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// A free gem reward, claimable once a waiting time has passed since the previous claim. Rewards follow an authored
/// sequence of tiers; the widget shows the claim button with the amount, or a countdown with the amount to come.
/// Progress lives in the save record and a claim is on disk before its handler returns. Uses the engine's wall
/// clock (UTC); no server time.
/// </summary>
/// <remarks>
/// A clock set back before the last claim caps the wait at the tier's hours from now: the claim time is moved to
/// the present, so a clock that was wrong and then put right (or reset to a far past date) never locks the reward
/// for longer than one wait. Setting the clock forward already makes a reward early, so this opens nothing new.
/// </remarks>
public sealed class DailyGemsController : Behaviour
{
    [Serializable]
    public sealed class Tier
    {
        public int Gems;

        /// <summary>Hours since the previous claim before this tier can be claimed; fractions allowed.</summary>
        public float Hours;
    }

    public enum EnumMode
    {
        LOOP = 0,
        REPEAT_LAST = 1,
    }

    private static readonly long s_maxFileTime = DateTime.MaxValue.ToFileTimeUtc();

    public List<Tier>? Tiers = new();
    [SerializeField] private EnumMode _mode;
    [SerializeField] private SceneObject? _activeGameObject;
    [SerializeField] private SceneObject? _inactiveGameObject;
    [SerializeField] private SceneObject? _animGameObject;
    [SerializeField] private OskelButton? _activeButton;
    [SerializeField] private Text? _gemsActiveText;
    [SerializeField] private Text? _gemsInactiveText;
    [SerializeField] private Text? _gemsAnimText;
    [SerializeField] private Text? _timeText;
    private int _currentTier;
    private DateTime _lastClaimDate;
    private readonly WaitRealSeconds _timerWait = new(1f);
    private bool _start;

    private readonly Action _onActiveButtonClick;
    private readonly CheckTimeRoutine _checkTime;
    private RoutineHandle _checkTimeHandle;
    private bool _reportedNoTiers;

    public DailyGemsController()
    {
        _onActiveButtonClick = OnActiveButtonClick;
        _checkTime = new CheckTimeRoutine(this);
    }

    /// <summary>Index into <see cref="Tiers"/> of the reward the next claim pays.</summary>
    public int CurrentTier => _currentTier;

    public DateTime LastClaimDate => _lastClaimDate;

    /// <summary>True while the claim button shows.</summary>
    public bool IsClaimable => _activeGameObject is { ActiveSelf: true } && _inactiveGameObject is { ActiveSelf: false };

    private int TierCount => Tiers?.Count ?? 0;

    protected override void OnFirstFrame()
    {
        LoadData();
        _animGameObject!.SetActive(false);
        _start = true;
        EnableStep();
    }

    protected override void OnEnabled()
    {
        if (_start)
            EnableStep();
    }

    private void EnableStep()
    {
        if (TierCount == 0)
        {
            if (!_reportedNoTiers)
            {
                _reportedNoTiers = true;
                Engine.Log.Error($"The daily reward on '{Name}' has no tiers; it stays hidden.");
            }
            SceneObject.SetActive(false);
            return;
        }
        _activeButton!.OnClick -= _onActiveButtonClick;
        _activeButton.OnClick += _onActiveButtonClick;
        _animGameObject!.SetActive(false);
        if (IsRewardActive())
            SetActive();
        else
            SetInactive();
        SetGems();
    }

    private void LoadData()
    {
        var save = SaveDataManager.Instance!;
        _currentTier = save.DailyGemsCurrentTier;
        if (TierCount > 0 && (_currentTier < 0 || _currentTier >= TierCount))
        {
            int clamped = Math.Clamp(_currentTier, 0, TierCount - 1);
            Engine.Log.Warning($"The saved daily reward tier {_currentTier} is not among the {TierCount} tiers; using tier {clamped}.");
            _currentTier = clamped;
        }
        long fileTime = save.DailyGemsLastClaimDate;
        if (fileTime < 0 || fileTime > s_maxFileTime)
        {
            Engine.Log.Warning($"The saved daily reward claim time {fileTime} is not a valid time; counting it as never claimed.");
            fileTime = 0;
        }
        _lastClaimDate = DateTime.FromFileTimeUtc(fileTime);
    }

    private void SaveData()
    {
        var save = SaveDataManager.Instance!;
        save.DailyGemsCurrentTier = _currentTier;
        save.DailyGemsLastClaimDate = _lastClaimDate.ToFileTimeUtc();
        save.Save();
    }

    private TimeSpan Wait => SaturatingHours(Tiers![_currentTier].Hours);

    // An authored wait too long for a time span is as good as for ever; one that is not a number is none.
    private static TimeSpan SaturatingHours(float hours) =>
        float.IsNaN(hours) || hours <= 0 ? TimeSpan.Zero
        : hours >= TimeSpan.MaxValue.TotalHours ? TimeSpan.MaxValue
        : TimeSpan.FromHours(hours);

    /// <summary>When the wait from <paramref name="from"/> ends: no later than the last moment a date can hold.</summary>
    private static DateTime SaturatingEnd(DateTime from, TimeSpan wait) =>
        wait >= DateTime.MaxValue - from ? DateTime.MaxValue : from + wait;

    /// <summary>Time since the last claim; a claim in the future (the clock was set back) moves to now.</summary>
    private TimeSpan Elapsed()
    {
        var now = Time.UtcNow;
        if (now < _lastClaimDate)
        {
            _lastClaimDate = now;
            // Into the record without a save of its own: it is stored at the next save, and a restart before then
            // only moves it again.
            SaveDataManager.Instance!.DailyGemsLastClaimDate = now.ToFileTimeUtc();
        }
        return now - _lastClaimDate;
    }

    private bool IsRewardActive() => Elapsed() >= Wait;

    private void SetActive()
    {
        _activeGameObject!.SetActive(true);
        _inactiveGameObject!.SetActive(false);
        _animGameObject!.SetActive(false);
    }

    private void SetInactive()
    {
        _activeGameObject!.SetActive(false);
        _inactiveGameObject!.SetActive(true);
        StopRoutine(_checkTimeHandle);
        _checkTimeHandle = StartRoutine(_checkTime.Restart());
    }

    private void SetGems()
    {
        int gems = Tiers![_currentTier].Gems;
        SetAmount(_gemsActiveText!, gems);
        SetAmount(_gemsInactiveText!, gems);
    }

    private void OnActiveButtonClick()
    {
        int gems = Tiers![_currentTier].Gems;
        SaveDataManager.Instance!.AddGems(gems);
        SetAmount(_gemsAnimText!, gems);
        _animGameObject!.SetActive(true);
        _currentTier++;
        if (_currentTier >= TierCount)
            _currentTier = _mode == EnumMode.LOOP ? 0 : TierCount - 1;
        _lastClaimDate = Time.UtcNow;
        SetInactive();
        SetGems();
        SaveData();
    }

    private static void SetAmount(Text text, int gems)
    {
        Span<char> chars = stackalloc char[12];
        chars[0] = '+';
        gems.TryFormat(chars[1..], out int written, default, CultureInfo.InvariantCulture);
        text.SetCharacters(chars[..(written + 1)]);
    }

    /// <summary>
    /// Whole hours (the total, so past 23), minutes and seconds of <paramref name="remaining"/>, truncated, each at
    /// least two digits and joined by ':' (5 h 7 min 9.8 s reads 05:07:09). Returns the characters written.
    /// </summary>
    public static int FormatCountdown(TimeSpan remaining, Span<char> into)
    {
        long seconds = Math.Max(0, remaining.Ticks / TimeSpan.TicksPerSecond);
        long hours = seconds / 3600;
        int n = 0;
        if (hours < 10)
            into[n++] = '0';
        hours.TryFormat(into[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        n = TwoDigits(into, n, (int)(seconds / 60 % 60));
        return TwoDigits(into, n, (int)(seconds % 60));
    }

    private static int TwoDigits(Span<char> into, int n, int value)
    {
        into[n++] = ':';
        into[n++] = (char)('0' + value / 10);
        into[n++] = (char)('0' + value % 10);
        return n;
    }

    private void ShowRemaining()
    {
        var remaining = SaturatingEnd(_lastClaimDate, Wait) - Time.UtcNow;
        Span<char> chars = stackalloc char[32];
        int n = FormatCountdown(remaining, chars);
        _timeText!.SetCharacters(chars[..n]);
    }

    /// <summary>Checks at once, then once a second: shows the time left, or the claim button when the reward is due.</summary>
    private sealed class CheckTimeRoutine(DailyGemsController owner) : ReusableRoutine
    {
        protected override void OnRestart()
        {
        }

        public override bool MoveNext()
        {
            if (owner.IsRewardActive())
            {
                owner.SetActive();
                return false;
            }
            owner.ShowRemaining();
            Current = owner._timerWait;
            return true;
        }
    }
}
