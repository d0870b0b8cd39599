/*
 * Runs the game as a separate process in benchmark mode, once per drawing path, and reads the JSON
 * report from the last line of its output. Values are only checked for presence, sign and order,
 * so a slow machine does not fail the test unless the run exceeds its timeout.
 */
using System.Text.Json;
using Tilvo.Desktop.Tests.Hosting;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>The window benchmark is no timed test: this only checks that a short run ends with its report line.</summary>
public sealed class BenchSmokeTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tilvo-bench-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [WindowTheory]
    [InlineData("classic")]
    [InlineData("open")]
    public void A_short_benchmark_prints_its_report_last(string path)
    {
        WindowTestEnvironment.Require();

        var result = GameProcess.Run(["--bench", "--frames", "20", "--path", path, "--data-dir", _data], timeoutSeconds: 60);

        // Checked before parsing, so that a crash shows its error output and not a JSON failure.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        // Without TrimEnd the final newline would make the last piece empty.
        string last = result.Output.TrimEnd().Split('\n')[^1];
        using var report = JsonDocument.Parse(last);
        var root = report.RootElement;
        Assert.Equal(path, root.GetProperty("path").GetString());
        Assert.Equal(20, root.GetProperty("frames").GetInt32());
        foreach (string name in new[] { "frameMsMedian", "frameMsP99", "presentMs", "windowMs", "firstFrameMs", "menuReadyMs", "drawsPerFrame" })
            Assert.True(root.GetProperty(name).GetDouble() > 0, $"{name} is not positive: {last}");
        // These may be zero; a missing one still fails, because GetProperty throws.
        foreach (string name in new[] { "logicMs", "collectMs", "sceneMs", "uiMs", "cpuMsPerFrame", "rssMiB", "bytesPerFrame" })
            Assert.True(root.GetProperty(name).GetDouble() >= 0, $"{name} is missing or negative: {last}");
        // The window opens, then the first frame is drawn, then the menu is ready; equal stamps
        // are accepted.
        double window = root.GetProperty("windowMs").GetDouble(), first = root.GetProperty("firstFrameMs").GetDouble();
        Assert.True(window <= first && first <= root.GetProperty("menuReadyMs").GetDouble(), $"start-up stamps out of order: {last}");
    }
}
