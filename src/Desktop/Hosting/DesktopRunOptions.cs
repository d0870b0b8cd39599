using Raylib_cs;
using Tilvo.Desktop.Rendering;
using Tilvo.Engine;
using Tilvo.Engine.Audio;

namespace Tilvo.Desktop.Hosting;

/// <summary>How one windowed run goes. The defaults are the game's own window.</summary>
public sealed record DesktopRunOptions
{
    /// <summary>Stop after this many frames; null runs until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG of the last frame, written before the run ends (folders are created).</summary>
    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Tilvo";

    /// <summary>Start in borderless fullscreen on the monitor the window opens on, whatever was stored.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Edge smoothing as <see cref="Antialias"/> says; false turns every kind off, screenshots' too (exact pixels for comparisons).</summary>
    public bool Antialiasing { get; init; } = true;

    public AntialiasMode Antialias { get; init; } = AntialiasMode.Auto;

    /// <summary>Sound through the default device; silent (and logged once) where there is none.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// The clips the game plays, asked for and readied on the sound device once the first frame is shown: a clip's
    /// first play would otherwise load its samples and make its voices in the frame that plays it.
    /// </summary>
    public Func<IReadOnlyList<AudioClip>>? AudioClips { get; init; }

    /// <summary>
    /// Put the window back where it was last time, at the size it had and in fullscreen if it was left so, and keep
    /// that in the engine's preferences (<see cref="Width"/> and <see cref="Height"/> are then the first start's
    /// size). The game's own start sets it; test windows keep the size they ask for.
    /// </summary>
    public bool RememberPlacement { get; init; }

    /// <summary>
    /// Hold the game while the window is in the background (<see cref="FocusHold"/>). Null decides by the desktop:
    /// held where a window manager runs, never on a bare X server, where focus means nothing. A run with a frame limit
    /// is a scripted one that nobody may come back to, and is better not held.
    /// </summary>
    public bool? HoldWhenUnfocused { get; init; }

    /// <summary>Draws the UI over the 3D view each frame; gets the view in window pixels.</summary>
    public Action<GameEngine, Rectangle>? PaintUi { get; init; }

    /// <summary>Runs on the window's thread just before the window closes: release what was made for it (fonts).</summary>
    public Action? BeforeClose { get; init; }

    /// <summary>
    /// The most frames a second the window draws: 0 uncapped, null the rate the game asks for (60 unless it says
    /// otherwise, or uncapped with <see cref="VSync"/>). The game plays at its fixed step whatever the rate.
    /// </summary>
    public int? FrameRate { get; init; }

    /// <summary>Show each frame at the display's refresh (where the driver allows it; a virtual display ignores it).</summary>
    public bool VSync { get; init; }

    /// <summary>
    /// Every frame plays exactly one step, however long it took: the benchmark's way, so its frames carry a step's work
    /// each at any frame rate and the game is in the state of a 60 fps run. Real time is not looked at.
    /// </summary>
    public bool StepPerFrame { get; init; }

    /// <summary>Called on the window's thread before each step with its number (<see cref="StepDriver.BeforeStep"/>): scripts and replays queue input here.</summary>
    public Action<int>? BeforeStep { get; init; }

    /// <summary>Watches the loop's named steps: the benchmark times them.</summary>
    public IFrameObserver? Observer { get; init; }

    /// <summary>Where problems that stop the run are told; the console's error stream by default.</summary>
    public TextWriter? Errors { get; init; }
}
