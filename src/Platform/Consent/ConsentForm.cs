namespace Tilvo.Platform.Consent;

/// <summary>A loaded consent form: a card with two choices over the game. Each form is shown once.</summary>
public sealed class ConsentForm
{
    private readonly ConsentRuntime _runtime;
    private bool _shown;

    internal ConsentForm(ConsentRuntime runtime) => _runtime = runtime;

    /// <summary>Loads a form; <paramref name="onLoaded"/> hears it, or the error, in a later frame.</summary>
    public static void Load(Action<ConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        ConsentInformation.Runtime.LoadForm(onLoaded);
    }

    /// <summary>Shows the card; <paramref name="onDismissed"/> hears null once the player has answered (in a later frame), or the error.</summary>
    public void Show(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (_shown)
        {
            onDismissed(new FormError(FormError.AlreadyShown, "This consent form was shown already; load a new one."));
            return;
        }
        _shown = true;
        _runtime.ShowForm(onDismissed);
    }
}
