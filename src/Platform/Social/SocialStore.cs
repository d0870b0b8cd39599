using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Platform.Social;

/// <summary>
/// The social platform's memory on this device: the local player's id, best scores and achievement progress, kept as
/// JSON in one file. Every write is atomic (temp file, flush, rename) and done off the game's loop; a file that
/// cannot be understood is moved aside and the platform starts fresh.
/// </summary>
internal sealed class SocialStore
{
    public const string FileName = "social-platform.json";
    private const int FormatVersion = 1;

    private readonly Log _log;
    private bool _queued;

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
        // A platform opened again in this process (a new game in a test run) reads what the last one wrote.
        DiskWriter.Flush(TimeSpan.FromSeconds(5));
        var record = Read(filePath, log);
        // A fresh record is written with its first score or unlock; until then there is nothing to keep.
        record ??= new SocialRecord { Format = FormatVersion, UserId = newUserId() };
        // Room for the best few of a handful of leaderboards, so keeping a score during play never grows the list.
        record.Scores.EnsureCapacity(record.Scores.Count + 64);
        return new SocialStore(filePath, log, record);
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
            if (_queued)
                return;
            _queued = true;
        }
        DiskWriter.Enqueue(this);
    }

    /// <summary>Waits until every record asked to be saved is on disk (or the time is up); false on time-out.</summary>
    public static bool WaitForDisk(TimeSpan timeout) => DiskWriter.Flush(timeout);

    // On the disk writer's thread.
    private void WriteNow()
    {
        byte[] bytes;
        lock (Gate)
        {
            _queued = false;
            bytes = JsonSerializer.SerializeToUtf8Bytes(Record, SocialJsonContext.Default.SocialRecord);
        }
        string temp = FilePath + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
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
        }
    }

    /// <summary>One thread for the process, started with the first save; records are written in the order asked.</summary>
    private static class DiskWriter
    {
        private static readonly object s_gate = new();
        private static readonly Queue<SocialStore> s_queue = new();
        private static int s_unfinished;
        private static Thread? s_thread;

        public static void Enqueue(SocialStore store)
        {
            lock (s_gate)
            {
                s_queue.Enqueue(store);
                s_unfinished++;
                if (s_thread is null)
                {
                    s_thread = new Thread(Run) { IsBackground = true, Name = "social-platform-disk" };
                    s_thread.Start();
                    // The last change of a run still reaches the disk when the app ends right after it.
                    AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush(TimeSpan.FromSeconds(2));
                }
                Monitor.PulseAll(s_gate);
            }
        }

        public static bool Flush(TimeSpan timeout)
        {
            long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            lock (s_gate)
            {
                while (s_unfinished > 0)
                {
                    long left = end - Environment.TickCount64;
                    if (left <= 0 || !Monitor.Wait(s_gate, (int)Math.Min(left, int.MaxValue)))
                        return s_unfinished == 0;
                }
                return true;
            }
        }

        private static void Run()
        {
            while (true)
            {
                SocialStore store;
                lock (s_gate)
                {
                    while (s_queue.Count == 0)
                        Monitor.Wait(s_gate);
                    store = s_queue.Dequeue();
                }
                try
                {
                    store.WriteNow();
                }
                catch (Exception e)
                {
                    store._log.Exception(e);
                }
                finally
                {
                    lock (s_gate)
                    {
                        s_unfinished--;
                        Monitor.PulseAll(s_gate);
                    }
                }
            }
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
            if (string.IsNullOrEmpty(s.Leaderboard))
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
