using Tilvo.Desktop.Hosting;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Desktop.Rendering;

/// <summary>Turns the run's anti-aliasing setting into what the renderer does, once the window's GL context exists.</summary>
internal static class EdgeSmoothing
{
    /// <summary>Whether every frame goes through the edge filter.</summary>
    public static bool Continuous(DesktopRunOptions options, Log log)
    {
        if (!options.Antialiasing)
            return false;
        switch (options.Antialias)
        {
            case AntialiasMode.EdgeFilter:
                return true;
            case AntialiasMode.Auto:
                string? renderer = GlRenderer.Name();
                bool software = GlRenderer.IsSoftware(renderer);
                log.Info($"Renderer: {renderer ?? "unknown"}; edges {(software ? "not smoothed (software renderer)" : "smoothed")}.");
                return !software;
            default:
                return false;
        }
    }

    /// <summary>
    /// Whether the frame a screenshot is taken of is filtered: always, unless smoothing is off outright, since a
    /// picture is looked at closely and one filtered frame costs nothing that matters.
    /// </summary>
    public static bool ForScreenshot(DesktopRunOptions options) =>
        options.Antialiasing && options.Antialias != AntialiasMode.Off;
}
