using Tilvo.Engine;

namespace Tilvo.Platform.Consent;

/// <summary>
/// The stand-in consent service, called as a game calls its consent SDK. On a player's first run consent is
/// required and a form is available; once the player has answered the form, later runs report consent obtained.
/// </summary>
public static class ConsentInformation
{
    /// <summary>Unknown until the first update of this run has answered.</summary>
    public static ConsentStatus ConsentStatus => Runtime.Status;

    /// <summary>Asks for the player's consent status; <paramref name="onConsentInfoUpdated"/> hears null or the error in a later frame.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> onConsentInfoUpdated)
    {
        ArgumentNullException.ThrowIfNull(onConsentInfoUpdated);
        Runtime.Update(request, onConsentInfoUpdated);
    }

    public static bool IsConsentFormAvailable() => Runtime.FormAvailable;

    /// <summary>The service of an engine (made on first use), to set it up or look into it.</summary>
    public static ConsentRuntime For(GameEngine engine) => PlatformRoot.Of(engine).Service<ConsentRuntime>();

    internal static ConsentRuntime Runtime => PlatformRoot.Current.Service<ConsentRuntime>();
}
