using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Platform.Social;

/// <summary>
/// The social platform's memory on this device: the local player's id, best scores and achievement progress, kept as
/// JSON in one file. Every write is atomic (temp file, flush, rename); a file that cannot be understood is moved
/// aside and the platform starts fresh.
/// </summary>
internal sealed class SocialStore
{
    public const string FileName = "social-platform.json";
    private const int FormatVersion = 1;

    private readonly Log _log;

    private SocialStore(string filePath, Log log, SocialRecord record)
    {
        FilePath = filePath;
        _log = log;
        Record = record;
    }

    public string FilePath { get; }

    public SocialRecord Record { get; }

    public static SocialStore Open(string filePath, Log log, Func<string> newUserId)
    {
        var record = Read(filePath, log);
        // A fresh record is written with its first score or unlock; until then there is nothing to keep.
        record ??= new SocialRecord { Format = FormatVersion, UserId = newUserId() };
        return new SocialStore(filePath, log, record);
    }

    /// <summary>Writes the record; a failure is logged and leaves the previous file whole.</summary>
    public bool Save()
    {
        string temp = FilePath + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, Record, SocialJsonContext.Default.SocialRecord);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Social platform data not saved to '{FilePath}': {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                // A stale temp file is replaced by the next write.
            }
            return false;
        }
    }

    private static SocialRecord? Read(string filePath, Log log)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(filePath))
                return null;
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Social platform data '{filePath}' cannot be read ({e.Message}); starting fresh.");
            return null;
        }
        try
        {
            var record = JsonSerializer.Deserialize(bytes, SocialJsonContext.Default.SocialRecord);
            Check(record);
            return record;
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException)
        {
            SetAside(filePath, e.Message, log);
            return null;
        }
    }

    private static void Check(SocialRecord? record)
    {
        if (record is null)
            throw new FormatException("the file holds no record");
        if (record.Format != FormatVersion)
            throw new FormatException($"unknown format {record.Format}");
        if (string.IsNullOrWhiteSpace(record.UserId))
            throw new FormatException("no player id");
        foreach (var s in record.Scores)
        {
            if (s is null || string.IsNullOrEmpty(s.Leaderboard))
                throw new FormatException("a score without a leaderboard");
        }
        foreach (var a in record.Achievements)
        {
            if (a is null || string.IsNullOrEmpty(a.Id) || !double.IsFinite(a.Percent))
                throw new FormatException("an achievement without an id or with a percentage that is not a number");
        }
    }

    private static void SetAside(string filePath, string reason, Log log)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{filePath}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside); n++)
            aside = $"{filePath}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(filePath, aside);
            log.Error($"Social platform data '{filePath}' is damaged ({reason}); moved to '{aside}', starting fresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Social platform data '{filePath}' is damaged ({reason}) and could not be moved aside ({e.Message}); starting fresh.");
        }
    }
}

internal sealed class SocialRecord
{
    public int Format { get; set; }
    public string UserId { get; set; } = "";
    public List<ScoreRecord> Scores { get; set; } = new();
    public List<AchievementRecord> Achievements { get; set; } = new();
}

internal sealed class ScoreRecord
{
    public string Leaderboard { get; set; } = "";
    public long Value { get; set; }
    public DateTime Date { get; set; }
}

internal sealed class AchievementRecord
{
    public string Id { get; set; } = "";
    public double Percent { get; set; }
    public DateTime? Unlocked { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    NumberHandling = JsonNumberHandling.Strict,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(SocialRecord))]
internal sealed partial class SocialJsonContext : JsonSerializerContext;
