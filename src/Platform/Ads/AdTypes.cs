namespace Tilvo.Platform.Ads;

/// <summary>A request for an ad. The stand-in serves the same ads to every request; the default one is all a game needs.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load failed.</summary>
public sealed class AdError
{
    /// <summary>The network had no ad for the request.</summary>
    public const int NoFill = 3;

    /// <summary>The request itself was wrong (for example no ad unit id).</summary>
    public const int InvalidRequest = 1;

    public AdError(int code, string message)
    {
        Code = code;
        Message = message ?? "";
    }

    public int Code { get; }

    public string Message { get; }

    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>What a rewarded ad pays, as the network's account configures it.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>The answer to initialisation: the networks the stand-in mediates (only itself) and whether each is ready.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(IReadOnlyDictionary<string, bool> adapters) => Adapters = adapters;

    public IReadOnlyDictionary<string, bool> Adapters { get; }
}

/// <summary>Where a banner sits in the window.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>A banner's size in the reference units of the platform canvas (1080 wide).</summary>
public sealed class AdSize
{
    /// <summary>As a width: the whole width of the window.</summary>
    public const int FullWidth = -1;

    private const float ReferenceWidth = 1080;

    private AdSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary><see cref="FullWidth"/> or a width in reference units.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>A banner as wide as asked, with the height a portrait phone banner of that width has (about 0.155 of it).</summary>
    public static AdSize PortraitAnchoredAdaptive(int width)
    {
        if (width != FullWidth && width <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), width, "A banner width is positive or AdSize.FullWidth.");
        float w = width == FullWidth ? ReferenceWidth : width;
        return new AdSize(width, (int)Math.Clamp(MathF.Round(w * 0.155f), 50, 200));
    }

    public override string ToString() => $"{(Width == FullWidth ? "full width" : Width)} x {Height}";
}
