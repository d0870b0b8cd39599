/*
 * Answers a game's consent calls from the player's stored answer and from options that can make
 * one step fail. Update works out Status and FormAvailable, LoadForm hands out a ConsentForm only
 * while FormAvailable is true, and ShowForm puts up the card whose choice Answered stores.
 * FormAvailable starts out false, so an update must have been answered before a form can load.
 * These steps queue their callbacks through Later, and OnFrame runs them.
 */
using Tilvo.Engine;
using Tilvo.Platform.Screens;

namespace Tilvo.Platform.Consent;

/// <summary>
/// The stand-in consent service's working part, on the platform object. The player's answer is kept in the
/// preferences store under <see cref="AnswerKey"/>, so once answered a player is not asked again. Every answer to the
/// game comes on the main loop in a later frame.
/// </summary>
public sealed class ConsentRuntime : Behaviour
{
    /// <summary>The preferences key of the player's answer: "granted" or "denied".</summary>
    public const string AnswerKey = "tilvo.platform.consent";

    public const string Granted = "granted";
    public const string Denied = "denied";

    public const string FormTitle = "Your privacy";
    public const string FormMessage =
        "Tilvo is free thanks to ads. May our ad partner use data from this device to choose ads that suit you?";
    public const string ConsentLabel = "Consent";
    public const string DeclineLabel = "Do not consent";

    private readonly List<(int Frame, Action Answer)> _pending = new();
    private readonly List<Action> _due = new();
    private ChoiceCard? _card;

    public ConsentOptions Options { get; set; } = new();

    public ConsentStatus Status { get; private set; } = ConsentStatus.Unknown;

    public bool FormAvailable { get; private set; }

    /// <summary>The stored answer, or null when the player was never asked.</summary>
    public string? StoredAnswer => Engine.Preferences.HasKey(AnswerKey) ? Engine.Preferences.GetString(AnswerKey) : null;

    /// <summary>The consent card, made the first time a form is shown.</summary>
    public ChoiceCard? Card => _card;

    internal void Update(ConsentRequestParameters? request, Action<FormError?> onUpdated)
    {
        // The options and the stored answer are read when the queued callback runs, not when
        // Update is called, so a change made in between counts.
        Later(() =>
        {
            if (Options.FailAt == ConsentFailure.Update)
            {
                onUpdated(new FormError(FormError.InternalError, Options.FailMessage));
                return;
            }
            // A null request takes the else branch, as if the player were not tagged under age.
            if (request?.TagForUnderAgeOfConsent == true)
            {
                Status = ConsentStatus.NotRequired;
                FormAvailable = false;
            }
            else
            {
                // A stored "denied" gives Obtained too: the status tells that the player has
                // answered, not what. The form stays available, so a later answer can overwrite
                // the stored one.
                Status = StoredAnswer is null ? ConsentStatus.Required : ConsentStatus.Obtained;
                FormAvailable = true;
            }
            onUpdated(null);
        });
    }

    internal void LoadForm(Action<ConsentForm?, FormError?> onLoaded)
    {
        Later(() =>
        {
            if (Options.FailAt == ConsentFailure.Load)
                onLoaded(null, new FormError(FormError.InternalError, Options.FailMessage));
            else if (!FormAvailable)
                onLoaded(null, new FormError(FormError.NoForm, "No consent form is available: update the consent information first."));
            else
                onLoaded(new ConsentForm(this), null);
        });
    }

    internal void ShowForm(Action<FormError?> onDismissed)
    {
        if (Options.FailAt == ConsentFailure.Show)
        {
            Later(() => onDismissed(new FormError(FormError.InternalError, Options.FailMessage)));
            return;
        }
        _card ??= ModalScreen.Create<ChoiceCard>(Engine, "Consent form");
        if (!_card.Ask(FormTitle, FormMessage, ConsentLabel, DeclineLabel, granted => Answered(granted, onDismissed)))
            Later(() => onDismissed(new FormError(FormError.AlreadyShown, "A consent form is already on screen.")));
    }

    private void Answered(bool granted, Action<FormError?> onDismissed)
    {
        var prefs = Engine.Preferences;
        prefs.SetString(AnswerKey, granted ? Granted : Denied);
        if (!prefs.Save())
            Engine.Log.Warning("The consent answer could not be written; the player will be asked again next time.");
        // Set even when the save failed, and before the game's callback runs, so the callback
        // already reads Obtained.
        Status = ConsentStatus.Obtained;
        Later(() => onDismissed(null));
    }

    /// <summary>
    /// The stamp holds an answer back: one queued in frame 10 fails the test 10 &lt; 10 in OnFrame
    /// and runs in frame 11 at the earliest.
    /// </summary>
    private void Later(Action answer) => _pending.Add((Time.FrameCount, answer));

    protected override void OnFrame()
    {
        if (_pending.Count == 0)
            return;
        int frame = Time.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Frame < frame)
            {
                _due.Add(_pending[i].Answer);
                // Stepping back makes the loop look at the entry that has just moved into this
                // slot; answers keep the order they were queued in.
                _pending.RemoveAt(i--);
            }
        }
        // Runs after the scan because a callback may queue another answer, which changes _pending;
        // that answer carries the current frame and waits for a later one.
        for (int i = 0; i < _due.Count; i++)
        {
            // Catching here lets the remaining answers run and the list be cleared; otherwise
            // answers already given would run again.
            try
            {
                _due[i]();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
        _due.Clear();
    }
}
