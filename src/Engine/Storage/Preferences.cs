using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Engine.Storage;

/// <summary>
/// A typed key-value store kept in memory and written to one JSON file by <see cref="Save"/> or
/// <see cref="Commit"/> only. Each key holds a string, an int or a float; reading it as another type gives the
/// default. The file is a <see cref="StoredFile"/>: only a regular file is read, a file that cannot be read or
/// understood, or anything else at its path, is moved aside (nothing is lost) and the store starts empty, and a
/// write is a fresh temp file renamed into place. Safe to use from several threads: the record is written from a
/// thread of its own.
/// </summary>
public sealed class Preferences : IBackgroundWrite
{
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
    private readonly StoredFile _file;
    // Held while the values change or are copied out; the write itself happens outside it, under the write gate,
    // so a thread that only reads or sets a value never waits for the disk.
    private readonly object _gate = new();
    private readonly object _writeGate = new();

    /// <summary>Opens the store of <paramref name="filePath"/>, setting aside a file it cannot use.</summary>
    public Preferences(string filePath, Log log)
        : this(filePath, log, readOnly: false)
    {
    }

    private Preferences(string filePath, Log log, bool readOnly)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _file = new StoredFile(filePath, log);
        FilePath = _file.Path;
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
    internal string TempFilePath => _file.TempPath;

    public int Count
    {
        get
        {
            lock (_gate)
                return _entries.Count;
        }
    }

    public bool HasKey(string key)
    {
        CheckKey(key);
        lock (_gate)
            return _entries.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "") =>
        TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.String ? value.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Int ? value.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Float ? value.Real : defaultValue;

    /// <summary>The value under <paramref name="key"/> as it is, whatever its type.</summary>
    public bool TryGetValue(string key, out PreferenceValue value)
    {
        CheckKey(key);
        lock (_gate)
            return _entries.TryGetValue(key, out value);
    }

    public void SetString(string key, string value) => SetValue(key, PreferenceValue.Of(value));

    public void SetInt(string key, int value) => SetValue(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => SetValue(key, PreferenceValue.Of(value));

    /// <summary>Stores <paramref name="value"/> with its own type, replacing whatever the key held.</summary>
    public void SetValue(string key, PreferenceValue value)
    {
        CheckKey(key);
        lock (_gate)
            _entries[key] = value;
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (_gate)
            _entries.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
            _entries.Clear();
    }

    /// <summary>
    /// Writes every value to the file atomically, like <see cref="Commit"/>, but logs a failure instead of
    /// throwing it: once per cause, until a write works again.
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
            if (_saveFailures.IsNew(e.Message))
                _log.Error(e.Message);
            return false;
        }
    }

    private readonly OncePerCause _saveFailures = new();
    private int _saveQueued;

    /// <summary>
    /// Has <see cref="Save"/> run soon on the background writing thread, so the caller never waits for the disk;
    /// asking again before it has run asks once.
    /// </summary>
    public void SaveSoon()
    {
        if (IsReadOnly)
            return;
        if (Interlocked.Exchange(ref _saveQueued, 1) == 0)
            BackgroundWrites.Enqueue(this);
    }

    void IBackgroundWrite.Write()
    {
        Volatile.Write(ref _saveQueued, 0);
        Save();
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
        lock (_writeGate)
        {
            // Copied out under the value gate and written under the write gate: the file always ends with the
            // values of the last commit to begin.
            var buffer = new ArrayBufferWriter<byte>(4096);
            lock (_gate)
            {
                using var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
                WriteDocument(writer);
            }
            try
            {
                _file.Write(buffer.WrittenSpan);
            }
            catch (IOException e)
            {
                throw new IOException($"Preferences not saved to '{FilePath}': {e.Message}", e);
            }
        }
        _saveFailures.Clear();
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
        StoredFileRead read = _file.Read();
        string? problem = read.Problem;
        if (read.Bytes is { } bytes)
        {
            try
            {
                Parse(bytes);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                problem = e.Message;
            }
        }
        if (problem is null)
            return;

        _entries.Clear();
        LoadProblem = problem;
        if (!IsReadOnly)
            SetAside(problem);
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

    private void SetAside(string reason) => _file.SetAside("Preferences file", reason, "starting with no preferences");

    // A save that died before its swap leaves its temp file; the file itself is whole, so the leftover is noise.
    private void RemoveStaleTempFile() => _file.RemoveStaleTemp();

    private static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
