namespace Tilvo.Desktop.Text;

/// <summary>
/// Codepoints to load into the UI font atlas. A font loaded with no list holds printable ASCII only and
/// shows anything else as '?', so every character the game draws beyond ASCII must be named here.
/// </summary>
public static class GlyphSet
{
    public const int FirstAscii = 32;
    public const int LastAscii = 126;

    /// <summary>Symbols used in counters and labels, and accented letters for hero names.</summary>
    public static IReadOnlyList<int> BeyondAscii { get; } =
    [
        0x00D7, // × multiplier
        0x00B7, // · separator
        0x2022, // • bullet
        0x2013, // – en dash
        0x2014, // — em dash
        0x2026, // … ellipsis
        0x00A9, // © credits
        0x00E0, 0x00E2, 0x00E4, 0x00E7, 0x00E8, 0x00E9, 0x00EA, 0x00EB,
        0x00EE, 0x00EF, 0x00F1, 0x00F4, 0x00F6, 0x00FB, 0x00FC,
    ];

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
