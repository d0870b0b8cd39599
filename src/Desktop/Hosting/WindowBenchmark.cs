using System.Diagnostics;
using System.Globalization;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Engine;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Times a windowed run stage by stage, watching the loop's named steps: this keeps the marks of every measured frame
/// in arrays made up front (so measuring allocates nothing) and reports one JSON line. Warm-up frames are played
/// and not counted; the start-up stamps are taken from the process start whatever the warm-up. The run it watches
/// plays one step a frame (<see cref="DesktopRunOptions.StepPerFrame"/>), so the game is in the state of a 60 fps run.
/// </summary>
public sealed class WindowBenchmark : IFrameObserver
{
    public const int DefaultFrames = 1200;
    // Five seconds: the bot has started its first run, so the first sounds and tiles are behind the measuring.
    public const int WarmupFrames = 300;

    private enum Stage { Logic, Collect, Scene, Ui, Present }

    private const int StageCount = 5;

    private readonly long[] _stageTicks;
    private readonly long[] _frameTicks;
    private readonly int[] _draws;
    private long _processStart;
    private long _frameStart;
    private long _stageStart;
    private long _lastPresent;
    private int _frame = -1;
    private long _window, _firstFrame, _menuReady;
    private long _bytesAtStart, _bytesAtEnd;
    private TimeSpan _cpuAtStart, _cpuAtEnd;
    private long _measureStart, _measureEnd;
    private long _rssAtEnd;

    public WindowBenchmark(PathKind path, int measuredFrames = DefaultFrames, int frameRate = 0, int warmupFrames = WarmupFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(measuredFrames, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(frameRate);
        ArgumentOutOfRangeException.ThrowIfNegative(warmupFrames);
        Path = path;
        MeasuredFrames = measuredFrames;
        FrameRate = frameRate;
        Warmup = warmupFrames;
        _stageTicks = new long[measuredFrames * StageCount];
        _frameTicks = new long[measuredFrames];
        _draws = new int[measuredFrames];
        using var self = Process.GetCurrentProcess();
        // The process start as the system clock saw it, turned into this clock's ticks.
        _processStart = Stopwatch.GetTimestamp() - (long)((DateTime.Now - self.StartTime).TotalSeconds * Stopwatch.Frequency);
    }

    public PathKind Path { get; }

    /// <summary>How long was set aside before the start (the ghost's run); the start-up stamps leave it out.</summary>
    public TimeSpan SetAside { get; private set; }

    /// <summary>The start-up stamps count from <paramref name="setAside"/> after the process started.</summary>
    public void StartsAfter(TimeSpan setAside)
    {
        SetAside += setAside;
        _processStart += (long)(setAside.TotalSeconds * Stopwatch.Frequency);
    }

    public int MeasuredFrames { get; }

    public int Warmup { get; }

    /// <summary>Frames the window draws in all: the warm-up, then the measured ones.</summary>
    public int TotalFrames => Warmup + MeasuredFrames;

    /// <summary>0: uncapped.</summary>
    public int FrameRate { get; }

    /// <summary>True once every measured frame has been presented.</summary>
    public bool Done => _frame >= TotalFrames - 1 && _measureEnd != 0;

    /// <summary>The logic stage is the poll and the step; the rest are the drawing's own.</summary>
    public void Reached(FramePoint point, FrameFacts frame)
    {
        switch (point)
        {
            case FramePoint.WindowOpened:
                _window = Stopwatch.GetTimestamp();
                break;
            case FramePoint.FrameStarted:
                FrameStarted();
                break;
            case FramePoint.Stepped:
                Mark(Stage.Logic);
                break;
            case FramePoint.Collected:
                Mark(Stage.Collect);
                break;
            case FramePoint.SceneDrawn:
                SceneDone(frame.MeshesDrawn);
                break;
            case FramePoint.InterfaceDrawn:
                Mark(Stage.Ui);
                break;
            case FramePoint.Presented:
                Presented();
                break;
        }
    }

    private void FrameStarted()
    {
        _frame++;
        if (_frame == Warmup)
        {
            _cpuAtStart = CurrentProcessorTime();
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _measureStart = Stopwatch.GetTimestamp();
        }
        _frameStart = _stageStart = Stopwatch.GetTimestamp();
    }

    private void SceneDone(int draws)
    {
        Mark(Stage.Scene);
        int m = _frame - Warmup;
        if (m >= 0 && m < MeasuredFrames)
            _draws[m] = draws;
    }

    private void Presented()
    {
        Mark(Stage.Present);
        long now = Stopwatch.GetTimestamp();
        int m = _frame - Warmup;
        // Present to present: what a player sees, the top of the loop included.
        if (m >= 0 && m < MeasuredFrames)
            _frameTicks[m] = now - (m == 0 ? _frameStart : _lastPresent);
        _lastPresent = now;
        if (_frame == 0)
            _firstFrame = now;
        // The menu is usable when the outside services have answered, where the scene waits for them.
        if (_menuReady == 0 && (ThirdPartyManager.Instance is not { } services || services.ThirdPartiesLoaded))
            _menuReady = now;
        if (m == MeasuredFrames - 1)
        {
            _measureEnd = now;
            _bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
            _cpuAtEnd = CurrentProcessorTime();
            _rssAtEnd = Environment.WorkingSet;
        }
    }

    private void Mark(Stage stage)
    {
        long now = Stopwatch.GetTimestamp();
        int m = _frame - Warmup;
        if (m >= 0 && m < MeasuredFrames)
            _stageTicks[m * StageCount + (int)stage] = now - _stageStart;
        _stageStart = now;
    }

    private static TimeSpan CurrentProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>The report line; frame figures are zero when the run ended before its measured frames.</summary>
    public string ToJson(string program = "game")
    {
        int n = _measureEnd == 0 ? 0 : MeasuredFrames;
        var sorted = _frameTicks.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double draws = 0;
        for (int i = 0; i < n; i++)
            draws += _draws[i];
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"program\":\"{program}\",\"path\":\"{Path.ToString().ToLowerInvariant()}\",\"frames\":{n},\"fpsCap\":{FrameRate},"
            + $"\"frameMsMedian\":{Ms(Percentile(sorted, 0.5)):0.###},\"frameMsP99\":{Ms(Percentile(sorted, 0.99)):0.###},"
            + $"\"logicMs\":{StageMeanMs(Stage.Logic, n):0.####},\"collectMs\":{StageMeanMs(Stage.Collect, n):0.####},"
            + $"\"sceneMs\":{StageMeanMs(Stage.Scene, n):0.####},\"uiMs\":{StageMeanMs(Stage.Ui, n):0.####},\"presentMs\":{StageMeanMs(Stage.Present, n):0.####},"
            + $"\"drawsPerFrame\":{(n == 0 ? 0 : draws / n):0.#},"
            + $"\"setAsideMs\":{SetAside.TotalMilliseconds:0.#},\"windowMs\":{SinceStart(_window):0.#},\"firstFrameMs\":{SinceStart(_firstFrame):0.#},\"menuReadyMs\":{SinceStart(_menuReady):0.#},"
            + $"\"cpuMsPerFrame\":{(n == 0 ? 0 : (_cpuAtEnd - _cpuAtStart).TotalMilliseconds / n):0.###},\"rssMiB\":{_rssAtEnd / 1048576.0:0.#},"
            + $"\"bytesPerFrame\":{(n == 0 ? 0 : (double)(_bytesAtEnd - _bytesAtStart) / n):0.###}}}");
    }

    private double StageMeanMs(Stage stage, int n)
    {
        double sum = 0;
        for (int i = 0; i < n; i++)
            sum += _stageTicks[i * StageCount + (int)stage];
        return n == 0 ? 0 : Ms((long)(sum / n));
    }

    private double SinceStart(long stamp) => stamp == 0 ? 0 : Ms(stamp - _processStart);

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static long Percentile(long[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
