namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// A test that opens a real window. Without a display it is skipped, because opening one would kill the test
/// process; under CI=true it runs anyway and fails with the reason, so a broken CI setup cannot pass silently.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools)
    {
        Skip = WindowTestEnvironment.SkipReason(tools);
    }
}
