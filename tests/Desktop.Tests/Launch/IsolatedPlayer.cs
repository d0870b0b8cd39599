using Tilvo.Desktop.Tests.Hosting;

namespace Tilvo.Desktop.Tests.Launch;

/// <summary>
/// A player's account of the test's own: runs of the built game get a home and temporary folder of their own (so no
/// run can reach the real player's save) and none of the game's variables unless the test sets them.
/// </summary>
internal sealed class IsolatedPlayer : IDisposable
{
    private static readonly string[] GameVariables = ["TILVO_DATA_DIR", "TILVO_SAVE_PASSPHRASE", "TILVO_SAVE_SALT", "TILVO_FONT", "XDG_DATA_HOME"];

    private readonly string _root = Directory.CreateTempSubdirectory("tilvo-process-").FullName;

    public IsolatedPlayer()
    {
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Temp);
    }

    public string Home => Path.Combine(_root, "home");

    /// <summary>Where the player's own data folder lies for this account.</summary>
    public string PlayerDataRoot => Path.Combine(Home, ".local", "share");

    public string Temp => Path.Combine(_root, "tmp");

    /// <summary>A folder for --data-dir, not made yet.</summary>
    public string DataDir => Path.Combine(_root, "data");

    public Dictionary<string, string?> Environment { get; } = new();

    public GameProcess.Result Run(params string[] args)
    {
        var environment = new Dictionary<string, string?>();
        foreach (string name in GameVariables)
            environment[name] = null;
        environment["HOME"] = Home;
        environment["TMPDIR"] = Temp;
        foreach (var (name, value) in Environment)
            environment[name] = value;
        return GameProcess.Run(args, environment, timeoutSeconds: 60);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
