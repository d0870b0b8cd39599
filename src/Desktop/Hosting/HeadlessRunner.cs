using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Bot;
using Tilvo.Desktop.Cli;
using Tilvo.Engine;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Runs the game without a window, one step of the <see cref="StepDriver"/> a frame as the window plays 1/60 s, and
/// reports one JSON line: the project's benchmark. Frame times cover the step only; the steady state, for times and
/// allocations, starts with the bot's third run, when every pool has been through a reset.
/// </summary>
public static class HeadlessRunner
{
    private const int WarmRuns = 3;
    private const int WarmSliceFrames = 1200;

    /// <summary>
    /// Whole-run frame times, then the same over the steady state (the frames the allocation count covers) with the
    /// mean of its first and last tenth, so warm-up cannot hide the game's own cost and a slow drift shows.
    /// </summary>
    public sealed record Report(int Frames, int Runs, int Turns, int BestScore, int Gems, double FrameUsMean, double FrameUsP99,
        int SteadyFrames, double SteadyUsMean, double SteadyUsP99, double SteadyUsFirstTenth, double SteadyUsLastTenth, double BytesPerFrame)
    {
        public string ToJson() => string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{Frames},\"runs\":{Runs},\"turns\":{Turns},\"bestScore\":{BestScore},\"gems\":{Gems},\"frameUsMean\":{FrameUsMean:0.###},\"frameUsP99\":{FrameUsP99:0.###},"
            + $"\"steadyFrames\":{SteadyFrames},\"steadyUsMean\":{SteadyUsMean:0.###},\"steadyUsP99\":{SteadyUsP99:0.###},\"steadyUsFirstTenth\":{SteadyUsFirstTenth:0.###},\"steadyUsLastTenth\":{SteadyUsLastTenth:0.###},"
            + $"\"bytesPerFrame\":{BytesPerFrame:0.###}}}");
    }

    /// <summary>
    /// Runs the frames asked for, or fewer when <paramref name="signals"/> or the game asks to quit.
    /// <paramref name="notes"/> hears the line that says when the services became ready. <paramref name="dataFolder"/>
    /// is the folder the caller chose (and locked); without it the run picks one as <see cref="RunDataFolder"/> does.
    /// </summary>
    public static Report Run(LaunchOptions options, QuitSignals? signals = null, Action<string>? notes = null, string? dataFolder = null)
    {
        int frames = options.Frames ?? throw new ArgumentException("A headless run needs a frame count.", nameof(options));
        using var data = dataFolder is null ? RunDataFolder.For(options) : null;
        // Standard output carries the report; problems go to the error stream so a damaged save is never silent.
        var engine = new GameEngine(new EngineOptions { Seed = options.Seed ?? 1, DataFolder = dataFolder ?? data!.Path, LogToConsole = false, LogProblemsToConsole = true, Platform = options.Platform });
        TilvoApp.RegisterScenes(engine, options);
        if (notes is not null)
            ReadinessReport.Attach(engine, notes);
        engine.Scenes.LoadNow(TilvoApp.StartScene(engine, options));
        // A clock that ticks once a step.
        var driver = new StepDriver(engine, StepDriver.StepsPerSecond);
        // The start-up scene brings the game scene, and the bot with it, in a later frame.
        AutoplayBot? bot = null;

        var ticks = new long[frames];
        long steadyStartBytes = 0;
        int steadyStartFrame = -1;
        int ran = 0;
        int sliceEnd = -1;
        long compiledAtSlice = 0;
        for (int i = 0; i < frames; i++)
        {
            if (signals?.QuitRequested == true || engine.Application.QuitRequested)
                break;
            if (bot is null && options.Autoplay)
                bot = TilvoApp.FindBot(engine);
            if (steadyStartFrame < 0)
            {
                // Warm once the bot's third run has begun (every pool has been through a reset), or a quarter in.
                if (sliceEnd < 0 && ((bot is null && !options.Autoplay) || bot is { Runs: >= WarmRuns } || i >= frames / 4))
                    sliceEnd = i;
                bool settled = i == frames / 2;
                if (i == sliceEnd)
                {
                    // What a slice's calls sent to the background compiler is compiled by the end of the wait.
                    WaitForCompiler();
                    long compiled = JitInfo.GetCompiledMethodCount();
                    settled |= compiled == compiledAtSlice;
                    compiledAtSlice = compiled;
                    sliceEnd = i + WarmSliceFrames;
                }
                if (settled)
                {
                    steadyStartFrame = i;
                    steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
                }
            }
            long t0 = Stopwatch.GetTimestamp();
            driver.Advance(1);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            ran++;
        }
        long steadyBytes = steadyStartFrame < 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - steadyStartBytes;
        int steadyFrames = steadyStartFrame < 0 ? 0 : ran - steadyStartFrame;

        var save = SaveDataManager.Instance;
        var steady = steadyFrames == 0 ? ReadOnlySpan<long>.Empty : ticks.AsSpan(steadyStartFrame, steadyFrames);
        int tenth = steady.Length / 10;
        var report = new Report(
            ran,
            bot?.Runs ?? 0,
            bot?.Turns ?? 0,
            save?.HighestScore ?? 0,
            save?.Gems ?? 0,
            MeanMicroseconds(ticks.AsSpan(0, ran)),
            PercentileMicroseconds(ticks.AsSpan(0, ran), 0.99),
            steadyFrames,
            MeanMicroseconds(steady),
            PercentileMicroseconds(steady, 0.99),
            MeanMicroseconds(steady[..tenth]),
            MeanMicroseconds(steady[^tenth..]),
            steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames);
        engine.Quit();
        return report;
    }


    // Waits until the compiled-method count has stood still for a quarter of a second (at most three seconds): longer
    // than the runtime's pause before it starts counting calls of new code, so the next slice's calls are counted.
    private static void WaitForCompiler()
    {
        long last = JitInfo.GetCompiledMethodCount();
        int quiet = 0;
        for (int waited = 0; waited < 3000 && quiet < 12; waited += 20)
        {
            Thread.Sleep(20);
            long now = JitInfo.GetCompiledMethodCount();
            quiet = now == last ? quiet + 1 : 0;
            last = now;
        }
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
