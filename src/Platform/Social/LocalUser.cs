namespace Tilvo.Platform.Social;

/// <summary>The player on this device, as the platform knows them.</summary>
public sealed class LocalUser
{
    private readonly SocialPlatform _platform;

    internal LocalUser(SocialPlatform platform, string id, string userName)
    {
        _platform = platform;
        Id = id;
        UserName = userName;
    }

    public string Id { get; }

    public string UserName { get; }

    public bool Authenticated { get; internal set; }

    /// <summary>Signs the player in; the answer comes in a later frame, on the main loop.</summary>
    public void Authenticate(Action<bool> callback) => _platform.Authenticate(callback);
}
