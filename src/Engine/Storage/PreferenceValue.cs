namespace Tilvo.Engine.Storage;

/// <summary>
/// One value of <see cref="Preferences"/> as it is stored, whatever its type, so it can be copied without being
/// read as a type it is not. Equal only to a value of the same type with the same text, number or float bits.
/// </summary>
public readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private readonly string? _text;
    private readonly int _integer;
    private readonly float _real;

    private PreferenceValue(PreferenceKind kind, string? text, int integer, float real)
    {
        Kind = kind;
        _text = text;
        _integer = integer;
        _real = real;
    }

    public static PreferenceValue Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new PreferenceValue(PreferenceKind.String, text, 0, 0f);
    }

    public static PreferenceValue Of(int integer) => new(PreferenceKind.Int, null, integer, 0f);

    public static PreferenceValue Of(float real) => new(PreferenceKind.Float, null, 0, real);

    public PreferenceKind Kind { get; }

    /// <summary>The text of a string value; the empty text for the other types (and for a default value).</summary>
    public string Text => Kind == PreferenceKind.String ? _text ?? "" : "";

    /// <summary>The number of an int value; 0 for the other types.</summary>
    public int Integer => Kind == PreferenceKind.Int ? _integer : 0;

    /// <summary>The number of a float value; 0 for the other types.</summary>
    public float Real => Kind == PreferenceKind.Float ? _real : 0f;

    public bool Equals(PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.String => string.Equals(Text, other.Text, StringComparison.Ordinal),
        PreferenceKind.Int => _integer == other._integer,
        // By bits: NaN equals itself, and 0 and -0 stay apart.
        _ => BitConverter.SingleToInt32Bits(_real) == BitConverter.SingleToInt32Bits(other._real),
    };

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => Kind switch
    {
        PreferenceKind.String => HashCode.Combine(Kind, StringComparer.Ordinal.GetHashCode(Text)),
        PreferenceKind.Int => HashCode.Combine(Kind, _integer),
        _ => HashCode.Combine(Kind, BitConverter.SingleToInt32Bits(_real)),
    };

    public static bool operator ==(PreferenceValue left, PreferenceValue right) => left.Equals(right);

    public static bool operator !=(PreferenceValue left, PreferenceValue right) => !left.Equals(right);
}
