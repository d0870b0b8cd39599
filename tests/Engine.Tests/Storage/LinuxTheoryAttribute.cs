namespace Tilvo.Engine.Tests.Storage;

/// <summary>A theory that needs Linux file kinds (named pipes, device nodes); skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Needs Linux file kinds.";
    }
}
