using Tilvo.Desktop.Hosting;

namespace Tilvo.Desktop.Tests.Windowed;

public static class WindowTestEnvironment
{
    // Asked once: every window test's attribute wants it.
    private static readonly Lazy<string?> s_noDisplay = new(DisplayProbe.Problem);

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why a window test cannot run here, or null when it runs (always under CI).</summary>
    public static string? SkipReason(params string[] tools)
    {
        if (IsCi || MissingReason(tools) is not { } reason)
            return null;
        return reason + " Run scripts/test.sh, which starts a virtual display of its own; with CI=true this is a failure.";
    }

    public static string? MissingReason(params string[] tools)
    {
        if (s_noDisplay.Value is { } noDisplay)
            return noDisplay;
        foreach (var tool in tools)
        {
            if (FindOnPath(tool) is null)
                return $"'{tool}' is not installed (apt-get install -y {tool}).";
        }
        return null;
    }

    /// <summary>First thing in a window test: turns a missing display into a failure instead of a crashed test host.</summary>
    public static void Require(params string[] tools)
    {
        if (MissingReason(tools) is { } reason)
            Assert.Fail(reason + (IsCi ? " CI=true: window tests must run, so a missing display or tool is a failure (see .ci/run)." : ""));
    }

    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool)))
                return Path.Combine(dir, tool);
        }
        return null;
    }
}
