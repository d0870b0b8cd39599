namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// The backend allows one window per process, so window tests never run side by side; the display is held open
/// between them (<see cref="DisplayHold"/>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayHold>
{
    public const string Name = "Window";
}
