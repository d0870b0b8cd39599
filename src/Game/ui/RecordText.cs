/*
 * Shows one number of the save record in a text: enabling subscribes to the event matching the
 * chosen field and draws at once, disabling unsubscribes.
 */
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>A number of the save record on a text of its object (the balance, the best score), kept current while shown.</summary>
public sealed class RecordText : Behaviour
{
    public enum Field
    {
        Gems = 0,
        BestScore = 1,
    }

    [SerializeField] private Field _field;

    private readonly Action _refresh;
    private Text? _text;

    public RecordText() => _refresh = Refresh;

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnEnabled()
    {
        Unsubscribe();
        if (_field == Field.Gems)
            SaveDataManager.OnGemsChange += _refresh;
        else
            ScoreManager.OnHighScoreChange += _refresh;
        // The event tells only of later changes, so a balance altered while this was disabled is
        // picked up here.
        Refresh();
    }

    protected override void OnDisabled() => Unsubscribe();

    /// <summary>
    /// Takes the handler off both events, whichever one the field chose, so enabling again cannot
    /// leave it subscribed twice.
    /// </summary>
    private void Unsubscribe()
    {
        SaveDataManager.OnGemsChange -= _refresh;
        ScoreManager.OnHighScoreChange -= _refresh;
    }

    private void Refresh()
    {
        // With no text or no save manager yet, the text keeps what it shows until the next event
        // or enabling.
        if (_text is null || SaveDataManager.Instance is not { } save)
            return;
        _text.SetNumber(_field == Field.Gems ? save.Gems : save.HighestScore);
    }
}
