namespace Tilvo.Desktop.Text;

/// <summary>
/// Codepoints to load into the UI font atlas. A font loaded with no list holds printable ASCII only, so every
/// character the game may draw beyond ASCII is named here: Latin-1 and Latin Extended-A cover the player names
/// of most European languages (the leaderboard shows the system user's name), and a few symbols serve the labels.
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
    public static IReadOnlyList<int> BeyondAscii { get; } = MakeBeyondAscii();

    private static int[] MakeBeyondAscii()
    {
        int latin = LastLatinExtendedA - FirstLatin1 + 1;
        var list = new int[latin + Symbols.Length];
        for (int i = 0; i < latin; i++)
            list[i] = FirstLatin1 + i;
        Symbols.CopyTo(list, latin);
        return list;
    }

    /// <summary>Printable ASCII followed by <see cref="BeyondAscii"/>; a new array for the font loader.</summary>
    public static int[] All()
    {
        int ascii = LastAscii - FirstAscii + 1;
        var all = new int[ascii + BeyondAscii.Count];
        for (int i = 0; i < ascii; i++)
            all[i] = FirstAscii + i;
        for (int i = 0; i < BeyondAscii.Count; i++)
            all[ascii + i] = BeyondAscii[i];
        return all;
    }
}
