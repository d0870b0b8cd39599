namespace Tilvo.Engine.Storage;

/// <summary>Where an application keeps its saves and logs on this machine.</summary>
public static class DataFolder
{
    /// <summary>Environment variable that redirects the data folder when no explicit folder is given.</summary>
    public const string OverrideVariable = "TILVO_DATA_DIR";

    internal enum HostKind
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>
    /// <paramref name="overrideFolder"/> when given; else the folder named by <see cref="OverrideVariable"/>; else
    /// the user's application-data folder (XDG data home on Linux, roaming application data on Windows,
    /// Application Support on macOS) with <paramref name="applicationId"/> beneath it. Returns a full path; nothing
    /// is created.
    /// </summary>
    public static string Resolve(string applicationId, string? overrideFolder) =>
        Resolve(
            applicationId,
            overrideFolder,
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows() ? HostKind.Windows : OperatingSystem.IsMacOS() ? HostKind.MacOS : HostKind.Linux,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string Resolve(
        string applicationId,
        string? overrideFolder,
        Func<string, string?> environment,
        HostKind host,
        string homeFolder,
        string windowsApplicationData)
    {
        CheckApplicationId(applicationId);
        if (!string.IsNullOrWhiteSpace(overrideFolder))
            return Path.GetFullPath(overrideFolder);
        string? fromEnvironment = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);

        string root;
        switch (host)
        {
            case HostKind.Windows:
                root = windowsApplicationData;
                break;
            case HostKind.MacOS:
                root = Path.Combine(homeFolder, "Library", "Application Support");
                break;
            default:
                // The XDG rules ignore a relative data home.
                string? xdg = environment("XDG_DATA_HOME");
                root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                    ? xdg
                    : Path.Combine(homeFolder, ".local", "share");
                break;
        }

        if (string.IsNullOrWhiteSpace(root))
            throw new InvalidOperationException(
                $"No user data folder is known on this machine; set {OverrideVariable} to choose one.");
        return Path.GetFullPath(Path.Combine(root, applicationId));
    }

    private static void CheckApplicationId(string applicationId)
    {
        ArgumentNullException.ThrowIfNull(applicationId);
        if (applicationId.Trim().Length == 0
            || applicationId is "." or ".."
            || applicationId.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || applicationId.Contains('/')
            || applicationId.Contains('\\'))
        {
            throw new ArgumentException(
                $"The application identifier '{applicationId}' cannot name a folder.", nameof(applicationId));
        }
    }
}
