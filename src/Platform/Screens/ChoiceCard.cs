using System.Numerics;
using Tilvo.Engine.UI;
using static Tilvo.Platform.Screens.ScreenKit;

namespace Tilvo.Platform.Screens;

/// <summary>
/// A card in the middle of the window with a title, a message and one or two choices: the primary one is focused, so
/// Enter takes it; Escape takes the other one (or closes a card that has only one). The answer is told once, after
/// the card has closed.
/// </summary>
public sealed class ChoiceCard : ModalScreen
{
    private const float CardWidth = 900;
    private const float MessageSize = 44;

    private Text _title = null!;
    private Text _message = null!;
    private Text _primaryLabel = null!;
    private Text _secondaryLabel = null!;
    private Button _primary = null!;
    private Button _secondary = null!;
    private Action<bool>? _onChosen;

    public string Title => _title.Value;

    public string Message => _message.Value;

    public string PrimaryLabel => _primaryLabel.Value;

    /// <summary>Empty when the card offers one choice only.</summary>
    public string SecondaryLabel => _secondary.SceneObject.ActiveSelf ? _secondaryLabel.Value : "";

    public Button PrimaryButton => _primary;

    public Button SecondaryButton => _secondary;

    /// <summary>
    /// Opens the card. <paramref name="onChosen"/> hears true for the primary choice and false for the other one or
    /// for Escape. Asking again while the card is open is ignored: a card answers one question at a time.
    /// </summary>
    public bool Ask(string title, string message, string primaryLabel, string? secondaryLabel, Action<bool> onChosen)
    {
        ArgumentNullException.ThrowIfNull(onChosen);
        if (IsOpen)
            return false;
        _title.Value = title ?? "";
        _message.Value = Wrap(message ?? "", CardWidth - 120, MessageSize);
        _primaryLabel.Value = primaryLabel ?? "";
        _secondaryLabel.Value = secondaryLabel ?? "";
        bool two = !string.IsNullOrEmpty(secondaryLabel);
        _secondary.SceneObject.SetActive(two);
        var primaryRect = _primary.GetComponent<RectTransform>()!;
        primaryRect.AnchoredPosition = new Vector2(two ? 205 : 0, 80);
        _onChosen = onChosen;
        Open();
        return true;
    }

    protected override void Build()
    {
        Backdrop(SceneObject, Dim);
        var card = Panel(SceneObject, "Card", Card, Center, new Vector2(CardWidth, 720), cornerRadius: 36).SceneObject;
        _title = Label(card, "Title", "", 60, Ink, Top, new Vector2(CardWidth - 80, 110), new Vector2(0, -70));
        _message = Label(card, "Message", "", MessageSize, Muted, Center, new Vector2(CardWidth - 100, 340), new Vector2(0, 30));
        _primary = TextButton(card, "Primary", "", Accent, Card, Bottom, new Vector2(380, 120), new Vector2(205, 80), () => Choose(true));
        _secondary = TextButton(card, "Secondary", "", Secondary, Ink, Bottom, new Vector2(380, 120), new Vector2(-205, 80), () => Choose(false));
        _primaryLabel = _primary.SceneObject.Find("Label")!.GetComponent<Text>()!;
        MainButton = _primary;
        _secondaryLabel = _secondary.SceneObject.Find("Label")!.GetComponent<Text>()!;
    }

    protected override void OnPrimary() => Choose(true);

    protected override void OnCancel() => Choose(false);

    private void Choose(bool primary)
    {
        if (!IsOpen)
            return;
        var onChosen = _onChosen;
        _onChosen = null;
        Close();
        onChosen?.Invoke(primary);
    }
}
