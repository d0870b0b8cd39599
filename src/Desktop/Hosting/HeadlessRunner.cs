using System.Diagnostics;
using System.Globalization;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Bot;
using Tilvo.Desktop.Cli;
using Tilvo.Engine;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Runs the game without a window at a fixed 1/60 s and reports one JSON line: the project's benchmark. Frame
/// times cover the engine's tick only; allocations are counted from the third run on, when every pool is warm.
/// </summary>
public static class HeadlessRunner
{
    private const float Delta = 1f / 60f;
    private const int WarmRuns = 3;

    public sealed record Report(int Frames, int Runs, int Turns, int BestScore, int Gems, double FrameUsMean, double FrameUsP99, double BytesPerFrame)
    {
        public string ToJson() => string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{Frames},\"runs\":{Runs},\"turns\":{Turns},\"bestScore\":{BestScore},\"gems\":{Gems},\"frameUsMean\":{FrameUsMean:0.###},\"frameUsP99\":{FrameUsP99:0.###},\"bytesPerFrame\":{BytesPerFrame:0.###}}}");
    }

    /// <summary>
    /// Runs the frames asked for, or fewer when <paramref name="signals"/> or the game asks to quit.
    /// <paramref name="notes"/> hears the line that says when the services became ready.
    /// </summary>
    public static Report Run(LaunchOptions options, QuitSignals? signals = null, Action<string>? notes = null)
    {
        int frames = options.Frames ?? throw new ArgumentException("A headless run needs a frame count.", nameof(options));
        using var data = RunDataFolder.For(options);
        // Standard output carries the report; problems go to the error stream so a damaged save is never silent.
        var engine = new GameEngine(new EngineOptions { Seed = options.Seed ?? 1, DataFolder = data.Path, LogToConsole = false, LogProblemsToConsole = true, Platform = options.Platform });
        TilvoApp.RegisterScenes(engine, options);
        if (notes is not null)
            ReadinessReport.Attach(engine, notes);
        engine.Scenes.LoadNow(TilvoApp.StartScene(engine, options));
        // The start-up scene brings the game scene, and the bot with it, in a later frame.
        AutoplayBot? bot = null;

        var ticks = new long[frames];
        long steadyStartBytes = 0;
        int steadyStartFrame = -1;
        int ran = 0;
        for (int i = 0; i < frames; i++)
        {
            if (signals?.QuitRequested == true || engine.Application.QuitRequested)
                break;
            if (bot is null && options.Autoplay)
                bot = TilvoApp.FindBot(engine);
            // Steady state: from the third run on, when every pool has been through a reset; a short run without
            // three runs is measured over its second half.
            if (steadyStartFrame < 0 && (i == frames / 2 || (bot is not null && bot.Runs >= WarmRuns)))
            {
                steadyStartFrame = i;
                steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick(Delta);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            ran++;
        }
        long steadyBytes = steadyStartFrame < 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - steadyStartBytes;
        int steadyFrames = steadyStartFrame < 0 ? 0 : ran - steadyStartFrame;

        var save = SaveDataManager.Instance;
        var report = new Report(
            ran,
            bot?.Runs ?? 0,
            bot?.Turns ?? 0,
            save?.HighestScore ?? 0,
            save?.Gems ?? 0,
            MeanMicroseconds(ticks.AsSpan(0, ran)),
            PercentileMicroseconds(ticks.AsSpan(0, ran), 0.99),
            steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames);
        engine.Quit();
        return report;
    }


    private static double MeanMicroseconds(ReadOnlySpan<long> ticks)
    {
        double sum = 0;
        foreach (long t in ticks)
            sum += t;
        return ticks.Length == 0 ? 0 : sum / ticks.Length * 1e6 / Stopwatch.Frequency;
    }

    private static double PercentileMicroseconds(ReadOnlySpan<long> ticks, double p)
    {
        if (ticks.Length == 0)
            return 0;
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index] * 1e6 / Stopwatch.Frequency;
    }
}
