using System.Globalization;
using System.Text.Json;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Engine.Storage;

/// <summary>
/// A typed key-value store kept in memory and written to one JSON file by <see cref="Save"/> only. Each key holds a
/// string, an int or a float; reading it as another type gives the default. A file that cannot be understood is
/// moved aside (nothing is lost) and the store starts empty.
/// </summary>
public sealed class Preferences
{
    private const int FormatVersion = 1;
    private const string FormatProperty = "format";
    private const string ValuesProperty = "values";
    private const string TypeProperty = "type";
    private const string ValueProperty = "value";
    private const string StringType = "string";
    private const string IntType = "int";
    private const string FloatType = "float";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;

    public Preferences(string filePath, Log log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where <see cref="Save"/> writes before swapping the file in; beside the file so the swap is a rename.</summary>
    internal string TempFilePath => FilePath + ".tmp";

    public int Count => _entries.Count;

    public bool HasKey(string key) => _entries.ContainsKey(CheckKey(key));

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(CheckKey(key), out Entry entry) && entry.Kind == Kind.String ? entry.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(CheckKey(key), out Entry entry) && entry.Kind == Kind.Int ? entry.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(CheckKey(key), out Entry entry) && entry.Kind == Kind.Float ? entry.Real : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _entries[CheckKey(key)] = new Entry(Kind.String, value, 0, 0f);
    }

    public void SetInt(string key, int value) => _entries[CheckKey(key)] = new Entry(Kind.Int, null, value, 0f);

    public void SetFloat(string key, float value) => _entries[CheckKey(key)] = new Entry(Kind.Float, null, 0, value);

    public void DeleteKey(string key) => _entries.Remove(CheckKey(key));

    public void DeleteAll() => _entries.Clear();

    /// <summary>
    /// Writes every value to the file atomically: a failure at any point leaves the previous file whole. Failures
    /// are logged, never thrown; the values stay in memory either way.
    /// </summary>
    /// <returns>Whether the file now holds the current values.</returns>
    public bool Save()
    {
        string temp = TempFilePath;
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    WriteDocument(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Preferences not saved to '{FilePath}': {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private void WriteDocument(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(FormatProperty, FormatVersion);
        writer.WriteStartObject(ValuesProperty);
        foreach (KeyValuePair<string, Entry> pair in _entries)
        {
            writer.WriteStartObject(pair.Key);
            Entry entry = pair.Value;
            switch (entry.Kind)
            {
                case Kind.String:
                    writer.WriteString(TypeProperty, StringType);
                    writer.WriteString(ValueProperty, entry.Text);
                    break;
                case Kind.Int:
                    writer.WriteString(TypeProperty, IntType);
                    writer.WriteNumber(ValueProperty, entry.Integer);
                    break;
                default:
                    writer.WriteString(TypeProperty, FloatType);
                    // JSON has no NaN or infinities; those few are kept by name.
                    if (float.IsFinite(entry.Real))
                        writer.WriteNumber(ValueProperty, entry.Real);
                    else
                        writer.WriteString(ValueProperty, entry.Real.ToString(CultureInfo.InvariantCulture));
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences file '{FilePath}' cannot be read ({e.Message}); starting with no preferences.");
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _entries.Clear();
            SetAside(e.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            json = json[3..];

        using JsonDocument document = JsonDocument.Parse(json);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file does not hold a JSON object");
        if (!root.TryGetProperty(FormatProperty, out JsonElement format)
            || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out int version)
            || version != FormatVersion)
            throw new FormatException($"unknown format (expected \"{FormatProperty}\": {FormatVersion})");
        if (!root.TryGetProperty(ValuesProperty, out JsonElement values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException($"no \"{ValuesProperty}\" object");

        foreach (JsonProperty property in values.EnumerateObject())
            _entries[property.Name] = ReadEntry(property);
    }

    private static Entry ReadEntry(JsonProperty property)
    {
        JsonElement item = property.Value;
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty(TypeProperty, out JsonElement type)
            || type.ValueKind != JsonValueKind.String
            || !item.TryGetProperty(ValueProperty, out JsonElement value))
            throw new FormatException($"entry '{property.Name}' is not a typed value");

        switch (type.GetString())
        {
            case StringType when value.ValueKind == JsonValueKind.String:
                return new Entry(Kind.String, value.GetString(), 0, 0f);
            case IntType when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int integer):
                return new Entry(Kind.Int, null, integer, 0f);
            case FloatType when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float real)
                                && float.IsFinite(real):
                return new Entry(Kind.Float, null, 0, real);
            case FloatType when value.ValueKind == JsonValueKind.String
                                && TryParseNonFinite(value.GetString(), out float special):
                return new Entry(Kind.Float, null, 0, special);
            default:
                throw new FormatException($"entry '{property.Name}' has a wrong type or value");
        }
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = 0f;
        return text is not null
               && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
               && !float.IsFinite(value);
    }

    private void SetAside(string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{FilePath}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(FilePath, aside);
            _log.Error($"Preferences file '{FilePath}' is damaged ({reason}); moved to '{aside}', starting with no preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences file '{FilePath}' is damaged ({reason}) and could not be moved aside ({e.Message}); " +
                       "starting with no preferences, and the next save replaces it.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temp file is overwritten by the next save.
        }
    }

    private static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private enum Kind : byte
    {
        String,
        Int,
        Float,
    }

    private readonly record struct Entry(Kind Kind, string? Text, int Integer, float Real);
}
