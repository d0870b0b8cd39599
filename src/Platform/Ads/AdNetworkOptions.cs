namespace Tilvo.Platform.Ads;

/// <summary>How the stand-in ad network behaves, so the game's slow, failing and retrying paths can be tried.</summary>
public sealed record AdNetworkOptions
{
    /// <summary>For <see cref="FailingLoads"/>: every load fails.</summary>
    public const int AllLoads = int.MaxValue;

    /// <summary>Seconds of real time from a load request to its answer; the answer always comes in a later frame.</summary>
    public float LoadSeconds { get; init; } = 0.05f;

    /// <summary>How many loads fail, counted from the start of the app (banners, interstitials and rewarded ads alike).</summary>
    public int FailingLoads { get; init; }

    /// <summary>The message of a failed load's error.</summary>
    public string FailMessage { get; init; } = "No ad to show.";

    /// <summary>Length of the full-screen clip: its countdown, after which it can be closed and a rewarded ad pays.</summary>
    public float ClipSeconds { get; init; } = 5f;

    /// <summary>Problems with these values, for the one who set them; empty when they are usable.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (!(LoadSeconds >= 0) || !float.IsFinite(LoadSeconds))
            problems.Add($"The ad load time must be zero or more seconds, got {LoadSeconds}.");
        if (!(ClipSeconds >= 0) || !float.IsFinite(ClipSeconds))
            problems.Add($"The ad clip length must be zero or more seconds, got {ClipSeconds}.");
        if (FailingLoads < 0)
            problems.Add($"The number of failing ad loads cannot be negative, got {FailingLoads}.");
        if (FailMessage is null)
            problems.Add("The ad failure message cannot be missing.");
        return problems;
    }
}
