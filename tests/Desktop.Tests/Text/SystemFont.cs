using Tilvo.Desktop.Tests.Windowed;
using Tilvo.Desktop.Text;

namespace Tilvo.Desktop.Tests.Text;

/// <summary>The first font of the game's own chain found on this machine: a real file to damage in tests.</summary>
internal static class SystemFont
{
    public static string? Path { get; } = FirstPresent();

    /// <summary>Why a test needing a real font cannot run here; under CI=true it runs and fails instead.</summary>
    public static string? SkipReason =>
        Path is null && !WindowTestEnvironment.IsCi ? "No system font from the game's chain here (apt-get install -y fonts-dejavu-core)." : null;

    private static string? FirstPresent()
    {
        foreach (string path in FontLocator.SystemCandidates())
        {
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}

/// <summary>A test that needs one of the system fonts the game looks for.</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    public SystemFontFactAttribute()
    {
        Skip = SystemFont.SkipReason;
    }
}
