/*
 * Defines TEST so that the OskelDebug calls are compiled in, and collects what the engine log
 * raises to check that four calls arrive in order with their severities.
 */
#define TEST
using Oskel;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Game.Tests.Core;

public class OskelDebugTestBuildTests
{
    [Fact]
    public void Calls_with_the_test_symbol_reach_the_engine_log_at_their_severity()
    {
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var entries = new List<(LogSeverity, string)>();
        host.Engine.Log.Logged += (severity, text) => entries.Add((severity, text));

        OskelDebug.Log(42);
        OskelDebug.LogWarning("careful");
        OskelDebug.LogError("broken");
        OskelDebug.LogException(new InvalidOperationException("thrown"));

        Assert.Equal(4, entries.Count);
        Assert.Equal((LogSeverity.Info, "42"), entries[0]);
        Assert.Equal((LogSeverity.Warning, "careful"), entries[1]);
        Assert.Equal((LogSeverity.Error, "broken"), entries[2]);
        // Split into parts because the logged text need only contain the exception's message, not
        // equal it.
        Assert.Equal(LogSeverity.Exception, entries[3].Item1);
        Assert.Contains("thrown", entries[3].Item2);
    }
}
