using System.Globalization;
using Tilvo.Engine;
using Tilvo.Platform.Ads;
using Tilvo.Platform.Consent;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// The stand-ins' settings, read from environment variables so the game's slow and failing service paths can be
/// tried without changing anything else. A value that cannot be used is reported and its default kept.
/// </summary>
public static class PlatformSettings
{
    public const string AdsLoadSeconds = "TILVO_ADS_LOAD_SECONDS";
    public const string AdsFail = "TILVO_ADS_FAIL";
    public const string AdsFailMessage = "TILVO_ADS_FAIL_MESSAGE";
    public const string AdsClipSeconds = "TILVO_ADS_CLIP_SECONDS";
    public const string ConsentFail = "TILVO_CONSENT_FAIL";

    public sealed record Values(AdNetworkOptions Ads, ConsentOptions Consent, IReadOnlyList<string> Problems);

    /// <summary>
    /// Unset and empty variables count the same: the default stays and no problem is noted. A bad
    /// value doesn't stop the reading, so one call can report several.
    /// </summary>
    public static Values Read(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        var problems = new List<string>();
        var ads = new AdNetworkOptions();
        if (Seconds(variable, AdsLoadSeconds, ads.LoadSeconds, problems) is float load)
            ads = ads with { LoadSeconds = load };
        if (Seconds(variable, AdsClipSeconds, ads.ClipSeconds, problems) is float clip)
            ads = ads with { ClipSeconds = clip };
        if (variable(AdsFail) is { Length: > 0 } fail)
        {
            // The word may have spaces around it and any casing, but a count must be bare digits:
            // "3" gives 3, while "-1", "+3", " 3" and a number too large for an int are reported.
            if (string.Equals(fail.Trim(), "all", StringComparison.OrdinalIgnoreCase))
                ads = ads with { FailingLoads = AdNetworkOptions.AllLoads };
            else if (int.TryParse(fail, NumberStyles.None, CultureInfo.InvariantCulture, out int count))
                ads = ads with { FailingLoads = count };
            else
                problems.Add($"{AdsFail} is 'all' or how many loads fail (0 or more), got '{fail}'; no load fails.");
        }
        if (variable(AdsFailMessage) is { Length: > 0 } message)
            ads = ads with { FailMessage = message };

        var consent = new ConsentOptions();
        if (variable(ConsentFail) is { Length: > 0 } step)
        {
            // Null marks an unknown word, kept apart from None, which is a valid choice: " Show "
            // gives Show, "shown" gives null and a problem.
            ConsentFailure? failAt = step.Trim().ToLowerInvariant() switch
            {
                "none" => ConsentFailure.None,
                "update" => ConsentFailure.Update,
                "load" => ConsentFailure.Load,
                "show" => ConsentFailure.Show,
                _ => null,
            };
            if (failAt is { } known)
                consent = consent with { FailAt = known };
            else
                problems.Add($"{ConsentFail} is one of none, update, load, show; got '{step}'; nothing fails.");
        }
        return new Values(ads, consent, problems);
    }

    /// <summary>Sets up the stand-ins of an engine with the settings of this process's environment.</summary>
    public static void Install(GameEngine engine) => Install(engine, Read(Environment.GetEnvironmentVariable));

    public static void Install(GameEngine engine, Values values)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(values);
        foreach (var problem in values.Problems)
            engine.Log.Warning(problem);
        AdNetwork.For(engine).Options = values.Ads;
        ConsentInformation.For(engine).Options = values.Consent;
    }

    /// <summary>
    /// Null means "keep the default", whether the variable is unset or unusable; the fallback
    /// appears only in the problem's text.
    /// </summary>
    private static float? Seconds(Func<string, string?> variable, string name, float fallback, List<string> problems)
    {
        if (variable(name) is not { Length: > 0 } text)
            return null;
        // "1.5" passes in every locale and "1,5" in none. NaN fails the comparison with 0, but
        // positive infinity passes it, hence the finite check.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && value >= 0 && float.IsFinite(value))
            return value;
        problems.Add($"{name} is a number of seconds, 0 or more, got '{text}'; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return null;
    }
}
