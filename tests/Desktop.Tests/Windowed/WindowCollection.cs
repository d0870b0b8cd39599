namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// Tests that open a window, in this process or in a game process of their own, never run side by side: the backend
/// allows one window per process, and the virtual display resets when its last client leaves, refusing connections
/// for a moment, which the window library answers with a crash instead of a failure. So the display is also held
/// open between them (<see cref="DisplayHold"/>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayHold>
{
    public const string Name = "Window";
}
