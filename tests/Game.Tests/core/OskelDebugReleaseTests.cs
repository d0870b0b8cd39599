/*
 * Undefines TEST, which C# allows only before the first token, then passes Expensive() to four
 * OskelDebug calls; its counter and the log's must both stay at zero, showing that arguments were
 * not evaluated either.
 */
#undef TEST
using Oskel;
using Tilvo.Engine;

namespace Tilvo.Game.Tests.Core;

// Compiled as a release caller would be: the calls and their arguments vanish.
public class OskelDebugReleaseTests
{
    private int _evaluated;

    private string Expensive()
    {
        _evaluated++;
        return "text";
    }

    [Fact]
    public void Calls_without_the_test_symbol_neither_evaluate_arguments_nor_log()
    {
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        int logged = 0;
        host.Engine.Log.Logged += (_, _) => logged++;

        OskelDebug.Log(Expensive());
        OskelDebug.LogWarning(Expensive());
        OskelDebug.LogError(Expensive());
        OskelDebug.LogException(new Exception(Expensive()));

        Assert.Equal(0, _evaluated);
        Assert.Equal(0, logged);
    }
}
