namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// Tests that open a window, in this process or in a game process of their own, never run side by side: the backend
/// allows one window per process, and the X server may refuse one of a burst of connections, which the window library
/// answers with a crash instead of a failure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
