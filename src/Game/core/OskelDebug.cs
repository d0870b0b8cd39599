using System.Diagnostics;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;

namespace Oskel;

/// <summary>
/// Log facade for test builds. Calls exist only where the caller is compiled with TEST; elsewhere the compiler
/// removes them with their arguments, so they cost nothing in release builds.
/// </summary>
public static class OskelDebug
{
    /// <summary>Where output goes when no engine runs on this thread (tools, early start-up).</summary>
    private static readonly Log s_fallback = new(null, true);

    private static Log Target => GameEngine.Current?.Log ?? s_fallback;

    [Conditional("TEST")]
    public static void Log(object? message) => Target.Info(message?.ToString() ?? "Null");

    [Conditional("TEST")]
    public static void LogWarning(object? message) => Target.Warning(message?.ToString() ?? "Null");

    [Conditional("TEST")]
    public static void LogError(object? message) => Target.Error(message?.ToString() ?? "Null");

    [Conditional("TEST")]
    public static void LogException(Exception exception) => Target.Exception(exception);
}
