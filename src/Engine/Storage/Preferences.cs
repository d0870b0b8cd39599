using System.Globalization;
using System.Text.Json;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Engine.Storage;

/// <summary>
/// A typed key-value store kept in memory and written to one JSON file by <see cref="Save"/> or
/// <see cref="Commit"/> only. Each key holds a string, an int or a float; reading it as another type gives the
/// default. Only a regular file is read: a file that cannot be read or understood, or anything else at its path,
/// is moved aside (nothing is lost) and the store starts empty.
/// </summary>
public sealed class Preferences
{
    // Far above any real store; a bigger file is not one of ours, and reading it whole could exhaust memory.
    private const long MaxFileBytes = 64L * 1024 * 1024;
    private const int FormatVersion = 1;
    private const string FormatProperty = "format";
    private const string ValuesProperty = "values";
    private const string TypeProperty = "type";
    private const string ValueProperty = "value";
    private const string StringType = "string";
    private const string IntType = "int";
    private const string FloatType = "float";

    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;

    /// <summary>Opens the store of <paramref name="filePath"/>, setting aside a file it cannot use.</summary>
    public Preferences(string filePath, Log log)
        : this(filePath, log, readOnly: false)
    {
    }

    private Preferences(string filePath, Log log, bool readOnly)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        IsReadOnly = readOnly;
        if (!readOnly)
            RemoveStaleTempFile();
        Load();
    }

    /// <summary>
    /// Opens the store only to look: nothing on disk is created, moved or deleted, a file it cannot use is only
    /// reported through <see cref="LoadProblem"/>, and it cannot be written.
    /// </summary>
    public static Preferences OpenReadOnly(string filePath, Log log) => new(filePath, log, readOnly: true);

    public string FilePath { get; }

    public bool IsReadOnly { get; }

    /// <summary>Why the file could not be used when the store opened (it then started empty); null when it was read or absent.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where <see cref="Save"/> writes before swapping the file in; beside the file so the swap is a rename.</summary>
    internal string TempFilePath => FilePath + ".tmp";

    public int Count => _entries.Count;

    public bool HasKey(string key) => _entries.ContainsKey(CheckKey(key));

    public string GetString(string key, string defaultValue = "") =>
        TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.String ? value.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Int ? value.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Float ? value.Real : defaultValue;

    /// <summary>The value under <paramref name="key"/> as it is, whatever its type.</summary>
    public bool TryGetValue(string key, out PreferenceValue value) => _entries.TryGetValue(CheckKey(key), out value);

    public void SetString(string key, string value) => _entries[CheckKey(key)] = PreferenceValue.Of(value);

    public void SetInt(string key, int value) => _entries[CheckKey(key)] = PreferenceValue.Of(value);

    public void SetFloat(string key, float value) => _entries[CheckKey(key)] = PreferenceValue.Of(value);

    /// <summary>Stores <paramref name="value"/> with its own type, replacing whatever the key held.</summary>
    public void SetValue(string key, PreferenceValue value) => _entries[CheckKey(key)] = value;

    public void DeleteKey(string key) => _entries.Remove(CheckKey(key));

    public void DeleteAll() => _entries.Clear();

    /// <summary>
    /// Writes every value to the file atomically, like <see cref="Commit"/>, but logs a failure instead of
    /// throwing it.
    /// </summary>
    /// <returns>Whether the file now holds the current values.</returns>
    public bool Save()
    {
        try
        {
            Commit();
            return true;
        }
        catch (IOException e)
        {
            _log.Error(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes every value to the file atomically: a failure at any point leaves the previous file whole, and the
    /// values stay in memory either way.
    /// </summary>
    /// <exception cref="IOException">The file was not written; the message names the file and the reason.</exception>
    /// <exception cref="InvalidOperationException">The store was opened read-only.</exception>
    public void Commit()
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"The preferences store '{FilePath}' was opened read-only.");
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            throw new IOException($"Preferences not saved to '{FilePath}': {e.Message}", e);
        }
    }

    private void WriteDocument(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(FormatProperty, FormatVersion);
        writer.WriteStartObject(ValuesProperty);
        foreach (KeyValuePair<string, PreferenceValue> pair in _entries)
        {
            writer.WriteStartObject(pair.Key);
            PreferenceValue entry = pair.Value;
            switch (entry.Kind)
            {
                case PreferenceKind.String:
                    writer.WriteString(TypeProperty, StringType);
                    writer.WriteString(ValueProperty, entry.Text);
                    break;
                case PreferenceKind.Int:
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
        string? problem;
        try
        {
            problem = Read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read: {e.Message}";
        }
        if (problem is null)
            return;

        _entries.Clear();
        LoadProblem = problem;
        if (!IsReadOnly)
            SetAside(problem);
    }

    /// <returns>Why the file cannot be used, or null when it was read or there is none.</returns>
    private string? Read()
    {
        if (Directory.Exists(FilePath))
            return "it is a folder, not a file";
        var info = new FileInfo(FilePath);
        if (!info.Exists)
            return null;
        // A pipe, a device or a socket reports no length, and opening one can wait for ever; a regular file that
        // is empty is damaged anyway, so nothing without content is opened.
        if (info.Length == 0)
            return "it is empty or not a regular file";
        if (info.Length > MaxFileBytes)
            return "it is too large to be a preferences file";

        byte[] bytes;
        using (var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (!stream.CanSeek)
                return "it is not a regular file";
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }

        try
        {
            Parse(bytes);
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return e.Message;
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

    private static PreferenceValue ReadEntry(JsonProperty property)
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
                return PreferenceValue.Of(value.GetString()!);
            case IntType when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int integer):
                return PreferenceValue.Of(integer);
            case FloatType when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float real)
                                && float.IsFinite(real):
                return PreferenceValue.Of(real);
            case FloatType when value.ValueKind == JsonValueKind.String
                                && TryParseNonFinite(value.GetString(), out float special):
                return PreferenceValue.Of(special);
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
        for (int n = 1; Path.Exists(aside); n++)
            aside = $"{FilePath}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            if (Directory.Exists(FilePath))
                Directory.Move(FilePath, aside);
            else
                File.Move(FilePath, aside);
            _log.Error($"Preferences file '{FilePath}' cannot be used ({reason}); moved to '{aside}', starting with no preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string next = Directory.Exists(FilePath)
                ? "saves fail until it is moved away"
                : "the next save replaces it";
            _log.Error($"Preferences file '{FilePath}' cannot be used ({reason}) and could not be moved aside ({e.Message}); " +
                       $"starting with no preferences, and {next}.");
        }
    }

    // A save that died before its swap leaves its temp file; the file itself is whole, so the leftover is noise.
    private void RemoveStaleTempFile() => TryDelete(TempFilePath);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Overwritten by the next save anyway.
        }
    }

    private static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
