namespace Tilvo.Desktop.Hosting;

/// <summary>What the preferences hold about the window: null where a value is missing or cannot be used.</summary>
public readonly record struct StoredPlacement(int? X, int? Y, int? Width, int? Height, bool Fullscreen);
