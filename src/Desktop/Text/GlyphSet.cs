namespace Tilvo.Desktop.Text;

/// <summary>
/// Codepoints to load into the UI font atlas. A font loaded with no list holds printable ASCII only, so every
/// character the game may draw beyond ASCII is named here: Latin-1 and Latin Extended-A cover the player names
/// of most European languages (the leaderboard shows the system user's name), and a few symbols serve the labels.
/// What the labels and titles are written in is rasterised at the atlas's base size; the letters beyond ASCII,
/// which only names use and names are drawn small, at half of it, which keeps the atlas a quarter of the size.
/// </summary>
public static class GlyphSet
{
    public const int FirstAscii = 32;
    public const int LastAscii = 126;

    public const int FirstLatin1 = 0x00A0;
    public const int LastLatinExtendedA = 0x017F;

    // Beyond the Latin blocks: punctuation the labels use.
    private static readonly int[] Symbols =
    [
        0x2022, // • bullet
        0x2013, // – en dash
        0x2014, // — em dash
        0x2018, 0x2019, 0x201C, 0x201D, // quotes
        0x2026, // … ellipsis
        0x20AC, // € in names
    ];

    /// <summary>Everything after printable ASCII: Latin-1, Latin Extended-A, then the symbols.</summary>
    public static IReadOnlyList<int> BeyondAscii { get; } = [.. Range(FirstLatin1, LastLatinExtendedA), .. Symbols];

    /// <summary>Printable ASCII and the symbols: drawn at the base size.</summary>
    public static IReadOnlyList<int> AtBaseSize { get; } = [.. Range(FirstAscii, LastAscii), .. Symbols];

    /// <summary>Latin-1 and Latin Extended-A: drawn at half the base size.</summary>
    public static IReadOnlyList<int> AtHalfSize { get; } = Range(FirstLatin1, LastLatinExtendedA);

    /// <summary>Printable ASCII followed by <see cref="BeyondAscii"/>; a new array.</summary>
    public static int[] All() => [.. Range(FirstAscii, LastAscii), .. BeyondAscii];

    private static int[] Range(int first, int last)
    {
        var list = new int[last - first + 1];
        for (int i = 0; i < list.Length; i++)
            list[i] = first + i;
        return list;
    }
}
