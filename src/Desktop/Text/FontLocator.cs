namespace Tilvo.Desktop.Text;

/// <summary>
/// Finds the interface's TrueType font: the one shipped beside the executable; when that is missing or damaged,
/// the one <see cref="OverrideVariable"/> names, then the system's fonts, bold faces first because they read better
/// over the playfield.
/// </summary>
public static class FontLocator
{
    /// <summary>Environment variable naming a font file to use instead of the system chain.</summary>
    public const string OverrideVariable = "TILVO_FONT";

    private static readonly string[] LinuxFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/gnu-free/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    ];

    private static readonly string[] WindowsFontFiles = ["segoeuib.ttf", "arialbd.ttf", "segoeui.ttf", "arial.ttf"];

    private static readonly string[] MacFonts =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    /// <summary>The font that ships with the game, beside the executable.</summary>
    public static string ShippedFont { get; } = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>The shipped font first, then <see cref="OverrideVariable"/>, then this system's usual places.</summary>
    public static FontLookup Locate() =>
        Locate(ShippedFont, Environment.GetEnvironmentVariable(OverrideVariable), SystemCandidates());

    /// <summary>
    /// The shipped font when it is usable; otherwise (with a warning when it is there but damaged) the chain of
    /// <see cref="Locate(string?, IReadOnlyList{string})"/>.
    /// </summary>
    public static FontLookup Locate(string shipped, string? overridePath, IReadOnlyList<string> system)
    {
        if (File.Exists(shipped))
        {
            if (FontFileCheck.Problem(shipped) is not { } problem)
                return new FontLookup(shipped, FromOverride: false, []);
            var rest = Locate(overridePath, system);
            return rest with { Warnings = [$"The game's own font '{shipped}' is not usable ({problem}); trying the next one.", .. rest.Warnings] };
        }
        return Locate(overridePath, system);
    }

    /// <summary>
    /// The override wins when it names a usable file; otherwise the first usable candidate, in order. A file is
    /// usable when it passes <see cref="FontFileCheck"/>; a damaged override or candidate is named in the
    /// warnings and the search goes on. Candidates that are simply absent are not worth a warning.
    /// </summary>
    public static FontLookup Locate(string? overridePath, IReadOnlyList<string> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        List<string>? warnings = null;
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            if (FontFileCheck.Problem(overridePath) is not { } problem)
                return new FontLookup(overridePath, FromOverride: true, []);
            (warnings ??= []).Add($"{OverrideVariable} names '{overridePath}', which is not a usable font ({problem}); using the system fonts.");
        }

        foreach (string path in candidates)
        {
            if (!File.Exists(path))
                continue;
            if (FontFileCheck.Problem(path) is not { } problem)
                return new FontLookup(path, FromOverride: false, (IReadOnlyList<string>?)warnings ?? []);
            (warnings ??= []).Add($"The font '{path}' is not usable ({problem}); trying the next one.");
        }
        return new FontLookup(null, FromOverride: false, (IReadOnlyList<string>?)warnings ?? []);
    }

    /// <summary>Where this operating system usually keeps a suitable font, best first.</summary>
    public static IReadOnlyList<string> SystemCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            string dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (dir.Length == 0)
                dir = @"C:\Windows\Fonts";
            var list = new string[WindowsFontFiles.Length];
            for (int i = 0; i < list.Length; i++)
                list[i] = Path.Combine(dir, WindowsFontFiles[i]);
            return list;
        }
        if (OperatingSystem.IsMacOS())
            return MacFonts;
        return LinuxFonts;
    }
}
