using Tilvo.Engine;
using Tilvo.Platform.Screens;

namespace Tilvo.Platform.Dialogs;

/// <summary>
/// The native dialog plug-in, played in the window: button labels, and a modal dialog with a message whose answer
/// comes back on the main loop. One dialog shows at a time; asking for another while one is open does nothing.
/// </summary>
public sealed class NativeDialog
{
    private readonly GameEngine _engine;
    private readonly Action<bool> _onChosen;
    private ChoiceCard? _card;
    private Action<bool>? _onResult;
    private Action? _onClosed;

    private NativeDialog(GameEngine engine)
    {
        _engine = engine;
        _onChosen = Choose;
    }

    public static NativeDialog Active => For(EngineLocal<NativeDialog>.CurrentEngine());

    public static NativeDialog For(GameEngine engine) => EngineLocal<NativeDialog>.Get(engine, static e => new NativeDialog(e));

    /// <summary>The heading of every dialog, as a phone shows the app's name above its message; empty for none.</summary>
    public string Title { get; set; } = "";

    public string ConfirmLabel { get; private set; } = "OK";

    public string CancelLabel { get; private set; } = "Cancel";

    public string CloseLabel { get; private set; } = "Close";

    public bool IsShowing { get; private set; }

    /// <summary>The message of the dialog on screen, or null.</summary>
    public string? Message { get; private set; }

    /// <summary>Whether the dialog on screen offers two choices (else only the close button).</summary>
    public bool IsTwoChoice { get; private set; }

    /// <summary>Labels of the confirming and cancelling buttons of two-choice dialogs and the one button of message dialogs.</summary>
    public void SetButtonLabels(string confirm, string cancel, string close)
    {
        ConfirmLabel = Label(confirm, nameof(confirm));
        CancelLabel = Label(cancel, nameof(cancel));
        CloseLabel = Label(close, nameof(close));
    }

    /// <summary>Shows the message with the confirm and cancel buttons; <paramref name="onResult"/> hears true for confirm.</summary>
    public bool ShowTwoChoiceDialog(string message, Action<bool>? onResult)
    {
        if (!Open(message, twoChoice: true))
            return false;
        _onResult = onResult;
        return true;
    }

    /// <summary>Shows the message with the close button alone.</summary>
    public bool ShowMessageDialog(string message, Action? onClosed)
    {
        if (!Open(message, twoChoice: false))
            return false;
        _onClosed = onClosed;
        return true;
    }

    /// <summary>The card on screen while a dialog shows.</summary>
    public ChoiceCard? Card => _card;

    // The player's choice, told by the card once it has closed: true for the confirming button.
    private void Choose(bool confirmed)
    {
        if (!IsShowing)
            return;
        var onResult = _onResult;
        var onClosed = _onClosed;
        bool twoChoice = IsTwoChoice;
        IsShowing = false;
        Message = null;
        _onResult = null;
        _onClosed = null;
        if (twoChoice)
            onResult?.Invoke(confirmed);
        else
            onClosed?.Invoke();
    }

    private bool Open(string message, bool twoChoice)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (IsShowing)
        {
            _engine.Log.Info("A dialog is already open; the new one is not shown.");
            return false;
        }
        _card ??= ModalScreen.Create<ChoiceCard>(_engine, "NativeDialog");
        if (!_card.Ask(Title, message, twoChoice ? ConfirmLabel : CloseLabel, twoChoice ? CancelLabel : null, _onChosen))
            return false;
        IsShowing = true;
        IsTwoChoice = twoChoice;
        Message = message;
        return true;
    }

    private static string Label(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text, name);
        return text;
    }
}
