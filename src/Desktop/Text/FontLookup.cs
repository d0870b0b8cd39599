namespace Tilvo.Desktop.Text;

/// <summary>
/// The font file to load, or none (the caller then uses the built-in font), and what went wrong with an
/// override so the caller can log it.
/// </summary>
public sealed record FontLookup(string? Path, bool FromOverride, string? Warning);
