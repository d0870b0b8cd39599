using System.Diagnostics;
using System.Globalization;
using Oskel.Games.Tilvo;
using Tilvo.Engine;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Writes one line when the outside services become ready: the time since the process started, the figure the
/// start-up is judged by, and where the engine's own clock stood.
/// </summary>
public static class ReadinessReport
{
    public static void Attach(GameEngine engine, Action<string> write)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(write);
        // Raised before the splash goes and the menu opens: nothing here may stop the rest hearing it.
        ThirdPartyManager.OnThirdPartiesLoaded += () =>
        {
            try
            {
                write(Line(SinceProcessStart(), engine.Time));
            }
            catch (Exception e)
            {
                engine.Log.Warning($"The services are ready; when, the clock cannot tell ({e.Message}).");
            }
        };
    }

    /// <summary>Real time since the process started; through the wall clock, which a clock at the edge of time can break.</summary>
    public static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }

    public static string Line(TimeSpan sinceStart, Time time) => string.Create(CultureInfo.InvariantCulture,
        $"Services ready {sinceStart.TotalMilliseconds:0} ms after the process started (frame {time.FrameCount}, {time.RealtimeSinceStartup * 1000:0} ms of engine time).");
}
