namespace Tilvo.Engine.Storage;

/// <summary>The type of a value in <see cref="Preferences"/>.</summary>
public enum PreferenceKind : byte
{
    String,
    Int,
    Float,
}
