namespace Tilvo.Desktop.Text;

/// <summary>
/// The font file to load, or none (the caller then uses the built-in font), and the fonts passed over as
/// damaged or unusable, so the caller can log them.
/// </summary>
public sealed record FontLookup(string? Path, bool FromOverride, IReadOnlyList<string> Warnings);
