using System.Text.Json;
using System.Text.Json.Serialization;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;

namespace Tilvo.Platform.Social;

/// <summary>
/// The social platform's memory on this device: the local player's id, best scores and achievement progress, kept as
/// JSON in one <see cref="StoredFile"/>. Every write is atomic (a fresh temp file, flushed, renamed) and done off the
/// game's loop, a failed one logged once per cause; what is at its path and cannot be read or understood (a
/// damaged or unreadable file, a folder, a pipe, a link) is moved aside and the platform starts fresh.
/// </summary>
internal sealed class SocialStore : IBackgroundWrite
{
    public const string FileName = "social-platform.json";
    private const int FormatVersion = 1;
    // A few leaderboards and achievements take kilobytes; anything near this is not ours.
    private const long MaxFileBytes = 16L * 1024 * 1024;
    private const string What = "Social platform data";

    private readonly Log _log;
    private readonly StoredFile _file;
    private bool _queued;
    private bool _keepOff;

    private SocialStore(StoredFile file, Log log, SocialRecord record)
    {
        _file = file;
        _log = log;
        Record = record;
    }

    public string FilePath => _file.Path;

    public SocialRecord Record { get; }

    public static SocialStore Open(string filePath, Log log, Func<string> newUserId)
    {
        // A platform opened again in this process (a new game in a test run) reads what the last one wrote.
        BackgroundWrites.Flush(TimeSpan.FromSeconds(5));
        var file = new StoredFile(filePath, log, MaxFileBytes);
        file.RemoveStaleTemp();
        var record = Read(file, out bool keepOff);
        if (keepOff)
            log.Error($"{What} is not saved in this run, so the file that could not be moved aside stays as it is.");
        // A fresh record is written with its first score or unlock; until then there is nothing to keep.
        record ??= new SocialRecord { Format = FormatVersion, UserId = newUserId() };
        // Room for the best few of a handful of leaderboards, so keeping a score during play never grows the list.
        record.Scores.EnsureCapacity(record.Scores.Count + 64);
        return new SocialStore(file, log, record) { _keepOff = keepOff };
    }

    /// <summary>Held while the record changes and while the disk writer copies it out.</summary>
    public object Gate { get; } = new();

    /// <summary>
    /// Has the record written soon, from the disk writer's thread: the game's loop never waits for the disk, as it
    /// never waits for a real platform's network. A failure is logged and leaves the previous file whole.
    /// </summary>
    public void SaveSoon()
    {
        lock (Gate)
        {
            if (_queued || _keepOff)
                return;
            _queued = true;
        }
        BackgroundWrites.Enqueue(this);
    }

    /// <summary>Waits until every record asked to be saved is on disk (or the time is up); false on time-out.</summary>
    public static bool WaitForDisk(TimeSpan timeout) => BackgroundWrites.Flush(timeout);

    // On the writing thread.
    void IBackgroundWrite.Write()
    {
        byte[] bytes;
        lock (Gate)
        {
            _queued = false;
            bytes = JsonSerializer.SerializeToUtf8Bytes(Record, SocialJsonContext.Default.SocialRecord);
        }
        _file.TryWrite(bytes, What);
    }

    /// <param name="keptInPlace">What is at the path could be neither used nor moved aside, so a write would replace it.</param>
    private static SocialRecord? Read(StoredFile file, out bool keptInPlace)
    {
        keptInPlace = false;
        StoredFileRead read = file.Read();
        if (read.IsAbsent)
            return null;
        string? problem = read.Problem;
        if (read.Bytes is { } bytes)
        {
            try
            {
                var record = JsonSerializer.Deserialize(bytes, SocialJsonContext.Default.SocialRecord);
                Check(record);
                return record;
            }
            catch (Exception e) when (e is JsonException or FormatException or NotSupportedException)
            {
                problem = e.Message;
            }
        }
        // Never written over: the player's id, scores and achievements stay in the copy.
        keptInPlace = file.SetAside(What, problem!, "starting fresh") is null;
        return null;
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
            if (string.IsNullOrEmpty(s.Leaderboard))
                throw new FormatException("a score without a leaderboard");
        }
        foreach (var a in record.Achievements)
        {
            if (a is null || string.IsNullOrEmpty(a.Id) || !double.IsFinite(a.Percent))
                throw new FormatException("an achievement without an id or with a percentage that is not a number");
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

// A value, so keeping a new score during play makes no object.
internal struct ScoreRecord
{
    public ScoreRecord()
    {
    }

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
