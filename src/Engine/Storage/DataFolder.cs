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
    /// is created. A folder the user names may be relative to the working directory; a derived one never is: when
    /// none can be derived, a <see cref="DataFolderException"/> says why.
    /// </summary>
    public static string Resolve(string applicationId, string? overrideFolder) =>
        Resolve(
            applicationId,
            overrideFolder,
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows() ? HostKind.Windows : OperatingSystem.IsMacOS() ? HostKind.MacOS : HostKind.Linux,
            // With HOME unset or empty the runtime answers from the account database.
            static () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string Resolve(
        string applicationId,
        string? overrideFolder,
        Func<string, string?> environment,
        HostKind host,
        Func<string> accountHome,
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
                if (!Path.IsPathFullyQualified(windowsApplicationData))
                    throw new DataFolderException("No folder for the game's data was found: the system names no application-data folder.");
                root = windowsApplicationData;
                break;
            case HostKind.MacOS:
                root = Path.Combine(Home(environment, accountHome), "Library", "Application Support");
                break;
            default:
                // The XDG rules ignore a relative data home.
                string? xdg = environment("XDG_DATA_HOME");
                root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)
                    ? xdg
                    : Path.Combine(Home(environment, accountHome), ".local", "share");
                break;
        }
        return Path.GetFullPath(Path.Combine(root, applicationId));
    }

    /// <summary>
    /// The home folder, which must be an absolute path to a folder that exists: anything else would put the save
    /// wherever the game happened to be started.
    /// </summary>
    private static string Home(Func<string, string?> environment, Func<string> accountHome)
    {
        string? home = environment("HOME");
        string source = "HOME";
        if (string.IsNullOrEmpty(home))
        {
            home = accountHome();
            source = "the account's home folder";
            if (string.IsNullOrEmpty(home))
                throw new DataFolderException("No folder for the game's data was found: HOME is not set and the account names no home folder.");
        }
        if (!Path.IsPathFullyQualified(home))
            throw new DataFolderException($"No folder for the game's data was found: {source} ('{home}') is not an absolute path.");
        if (!Directory.Exists(home))
            throw new DataFolderException($"No folder for the game's data was found: {source} ('{home}') is not an existing folder.");
        return home;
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
