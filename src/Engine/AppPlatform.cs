namespace Tilvo.Engine;

/// <summary>The platform the application believes it runs on; a setting, so services can be tried as on each.</summary>
public enum AppPlatform
{
    Desktop,
    Editor,
    Android,
    IPhone,
}
