using Tilvo.Desktop.Rendering;
using Tilvo.Engine;

namespace Tilvo.Desktop.Cli;

/// <summary>What one start of the game was asked to do. Null means "not given".</summary>
public sealed record LaunchOptions
{
    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the last frame before exiting.</summary>
    public string? ScreenshotPath { get; init; }

    public int? Seed { get; init; }

    /// <summary>Folder for preferences and saves instead of the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Scene to start in instead of the start-up scene.</summary>
    public string? Scene { get; init; }

    /// <summary>No window: fixed 1/60 s steps for <see cref="Frames"/> frames.</summary>
    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    public PathKind Path { get; init; } = PathKind.Classic;

    /// <summary>The platform the game believes it runs on, which picks the outside services' backends.</summary>
    public AppPlatform Platform { get; init; } = AppPlatform.IPhone;

    /// <summary>Print the decoded save record and exit.</summary>
    public bool PrintSave { get; init; }

    /// <summary>
    /// Windowed benchmark: the bot plays uncapped at a fixed 1/60 s step and one JSON line of frame costs and start-up
    /// times is printed last. <see cref="Frames"/> then counts the measured frames, after a warm-up.
    /// </summary>
    public bool Bench { get; init; }

    /// <summary>Start the window in borderless fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>How the window smooths the 3D picture's edges.</summary>
    public AntialiasMode Antialias { get; init; } = AntialiasMode.Auto;

    /// <summary>
    /// The window's frame cap (0: uncapped); null is the game's own rate, or uncapped for a benchmark. The game steps
    /// 1/60 s at a time whatever it is.
    /// </summary>
    public int? FrameCap { get; init; }

    /// <summary>A recorded run to play (in the window) or to check (with <see cref="Headless"/>).</summary>
    public string? Replay { get; init; }

    /// <summary>Show each frame at the display's refresh.</summary>
    public bool VSync { get; init; }
}
