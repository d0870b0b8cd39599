namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>A table of window tests, skipped and failed exactly like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools)
    {
        Skip = WindowTestEnvironment.SkipReason(tools);
    }
}
