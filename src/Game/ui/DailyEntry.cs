using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The way into the day's path on the main menu: its button starts a run on the path every player gets today, and
/// beside it stand the time until the next day's path, the player's best score on today's path and the streak of
/// days played in a row. The texts are written when the menu shows and then once a second, without allocating.
/// </summary>
public sealed class DailyEntry : Behaviour
{
    /// <summary>Shown for the day's best before a run on today's path.</summary>
    public const string NoScore = "-";

    [SerializeField] private OskelButton? _button;
    [SerializeField] private OskelPanel? _menu;
    [SerializeField] private Text? _countdownText;
    [SerializeField] private Text? _bestText;
    [SerializeField] private Text? _streakText;

    private readonly Action _onButtonClick;
    private float _untilTick;
    private DateOnly _shownDay;
    private int _shownSecond = -1;

    public DailyEntry() => _onButtonClick = OnButtonClick;

    protected override void OnEnabled()
    {
        _button!.OnClick -= _onButtonClick;
        _button.OnClick += _onButtonClick;
        _shownDay = default;
        _shownSecond = -1;
        Refresh();
    }

    protected override void OnDisabled() => _button!.OnClick -= _onButtonClick;

    // Real time: the menu's clock is not the run's.
    protected override void OnFrame()
    {
        _untilTick -= Time.UnscaledDeltaTime;
        if (_untilTick <= 0f)
            Refresh();
    }

    private void Refresh()
    {
        _untilTick = 0.25f;
        var now = Time.UtcNow;
        var left = DailyPath.UntilNext(now);
        int second = (int)(left.Ticks / TimeSpan.TicksPerSecond);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            Span<char> chars = stackalloc char[32];
            _countdownText!.SetCharacters(chars[..DailyGemsController.FormatCountdown(left, chars)]);
        }
        var today = DateOnly.FromDateTime(now);
        if (today == _shownDay)
            return;
        _shownDay = today;
        var prefs = Engine.Preferences;
        if (DailyRecords.BestOn(prefs, PathName, today) is { } best)
            _bestText!.SetNumber(best);
        else
            _bestText!.SetCharacters(NoScore);
        _streakText!.SetNumber(DailyRecords.Streak(prefs, today));
    }

    private static string PathName => GameManager.Instance!.PathGenerator is OpenPathController ? RunRecord.OpenPath : RunRecord.ClassicPath;

    // As the menu's play, on the day's path; a menu on its way out takes no second press.
    private void OnButtonClick()
    {
        if (_menu is { CurrentState: not OskelPanel.State.Open })
            return;
        GameManager.Instance!.StartDailyWhenReady();
        GameCanvas.Instance!.PanelGame.Open();
        AudioController.Instance!.PlayButtonSound();
        _menu?.Close();
    }
}
