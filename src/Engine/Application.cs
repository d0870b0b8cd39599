using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;

namespace Tilvo.Engine;

/// <summary>What the game may ask of the application around it.</summary>
public sealed class Application
{
    private readonly InputState _input;
    private readonly Log _log;

    internal Application(string identifier, string dataFolder, AppPlatform platform, InputState input, Log log)
    {
        Identifier = identifier;
        PersistentDataPath = dataFolder;
        Platform = platform;
        _input = input;
        _log = log;
    }

    /// <summary>The package identifier, also the key of the saved record.</summary>
    public string Identifier { get; }

    public string PersistentDataPath { get; }

    public AppPlatform Platform { get; set; }

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool QuitRequested { get; private set; }

    /// <summary>Opens web pages for the host; the default only logs. The desktop installs the system browser.</summary>
    public Action<Uri>? UrlOpener { get; set; }

    public bool BackKeyDown => _input.GetKeyDown(Key.Escape);

    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Error($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        if (UrlOpener is null)
            _log.Info($"Open address: {uri.AbsoluteUri}");
        else
            UrlOpener(uri);
        return true;
    }
}
