using Tilvo.Desktop.Cli;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// The data folder one run keeps its preferences and save in. A bot's run, in the window or not, must never add to
/// the player's record, and nor may watching a recorded run: unless a folder is named, either gets a throwaway one
/// that goes when the run is over.
/// </summary>
public sealed class RunDataFolder : IDisposable
{
    private RunDataFolder(string? path, bool throwaway)
    {
        Path = path;
        IsThrowaway = throwaway;
    }

    /// <summary>The folder to hand the engine; null for the player's own.</summary>
    public string? Path { get; }

    public bool IsThrowaway { get; }

    public static RunDataFolder For(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.DataDir is { } named)
            return new RunDataFolder(named, throwaway: false);
        if (!options.Autoplay && !options.Headless && options.Replay is null)
            return new RunDataFolder(null, throwaway: false);
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tilvo-bot-" + Guid.NewGuid().ToString("N"));
        return new RunDataFolder(folder, throwaway: true);
    }

    /// <summary>Removes a throwaway folder; call once the engine has quit, since quitting saves.</summary>
    public void Dispose()
    {
        if (!IsThrowaway || Path is null)
            return;
        try
        {
            if (Directory.Exists(Path))
                Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover folder in the temporary folder harms nothing.
        }
    }
}
