namespace Tilvo.Engine.Tests.Storage;

/// <summary>A fact that needs Linux file kinds (named pipes, links to devices); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Needs Linux file kinds.";
    }
}
