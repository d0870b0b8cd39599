/*
 * Converts a RunRecord to compact JSON bytes and back, keeping no state between calls. Write
 * streams the fields straight from the record, leaving out lanes and day when the plan has none.
 * Read parses the bytes, lets Fill check and copy the fields into a fresh record, and turns a
 * failure into a null result with a problem text. Fill signals bad input by throwing, so its
 * helpers can be used inside expressions. A field added to one direction needs its counterpart in
 * the other, and a changed layout needs a new format version.
 */
using System.Globalization;
using System.Text.Json;

namespace Oskel.Games.Tilvo;

/// <summary>
/// A run's record as a file: one JSON object, its steps counted from the reset that laid the path.
/// <code>
/// {"format":1,"rules":1,"path":"open","seed":20261225,"lanes":[0,0,0,0],"day":"2026-12-25","onboarding":false,
///  "start":[40,0],"taps":[[52,0],[70,1]],"speed":[[0,1,0],[300,0,1],[400,1,0]],
///  "end":[912,0],"ending":"obstacle","score":20,"gems":1}
/// </code>
/// A moment is [step, 1 when it came after the hero's move in its step, else 0]; a clock change is [step, scale,
/// what held the run: 1 a pause, 2 the countdown, 4 the exit dialog]. "lanes" (the open path's free lanes at the
/// reset) and "day" (a daily path's date) appear only where they apply.
/// </summary>
public static class ReplayFile
{
    /// <summary>A day of play: no run of ours is longer, and a check is never asked to play one for ever.</summary>
    public const int MaxSteps = 60 * 60 * 60 * 24;

    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = false };

    /// <summary>
    /// Nothing is validated on the way out; the range and order rules are applied by Fill. Property
    /// order is free, since Fill looks fields up by name.
    /// </summary>
    public static byte[] Write(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // The capacity is only a first guess to save regrowth, and the stream grows past it if
        // needed. A tap such as [12345,0] with its comma takes 10 bytes of the 12 allowed.
        using var buffer = new MemoryStream(256 + record.TapCount * 12);
        // The writer holds back output until it is flushed, and disposing it does that. This block
        // must therefore close before ToArray, or the end of the JSON would be missing.
        using (var json = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            json.WriteStartObject();
            json.WriteNumber("format", record.Format);
            json.WriteNumber("rules", record.Rules);
            json.WriteString("path", record.Path);
            json.WriteNumber("seed", record.Plan.Seed);
            if (record.Plan.Lanes is { } lanes)
            {
                json.WriteStartArray("lanes");
                json.WriteNumberValue(lanes.FreeX);
                json.WriteNumberValue(lanes.PrevFreeX);
                json.WriteNumberValue(lanes.FreeY);
                json.WriteNumberValue(lanes.PrevFreeY);
                json.WriteEndArray();
            }
            if (record.Plan.Day is { } day)
                json.WriteString("day", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            json.WriteBoolean("onboarding", record.Onboarding);
            WriteStamp(json, "start", record.Start);
            json.WriteStartArray("taps");
            foreach (var tap in record.Taps)
                WriteStamp(json, null, tap);
            json.WriteEndArray();
            json.WriteStartArray("speed");
            foreach (var change in record.Speed)
            {
                json.WriteStartArray();
                json.WriteNumberValue(change.Step);
                json.WriteNumberValue(change.Scale);
                json.WriteNumberValue((int)change.Holds);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            WriteStamp(json, "end", record.End);
            json.WriteString("ending", EndingName(record.EndedBy));
            json.WriteNumber("score", record.Score);
            json.WriteNumber("gems", record.Gems);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a record, or says why the bytes are not one; the rules it was made under are the caller's to check.</summary>
    public static RunRecord? Read(ReadOnlySpan<byte> bytes, out string? problem)
    {
        // Filled in place, so after a failure it may be half set; it is then dropped and null is
        // returned.
        var record = new RunRecord();
        try
        {
            // JsonDocument parses memory, not a span, hence the copy. A valid record nests three
            // levels (object, list, moment), so a depth of 8 leaves room while deeper input fails
            // as a JsonException.
            using var document = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            Fill(document.RootElement, record);
            problem = null;
            return record;
        }
        catch (JsonException e)
        {
            problem = $"it is not JSON ({e.Message})";
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or OverflowException)
        {
            problem = $"it is not a run's record: {e.Message}";
        }
        return null;
    }

    private static void Fill(JsonElement root, RunRecord record)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file holds no object");
        int format = Int(root, "format");
        // Tested before the other fields, so a file in another layout is refused for its version
        // and not for some missing field.
        if (format != RunRecord.FormatVersion)
            throw new FormatException($"its format {format} is not {RunRecord.FormatVersion}, the one this build reads");
        record.Format = format;
        record.Rules = Int(root, "rules");
        string path = root.GetProperty("path").GetString() ?? "";
        if (path is not (RunRecord.ClassicPath or RunRecord.OpenPath))
            throw new FormatException($"the path \"{path}\" is not {RunRecord.ClassicPath} or {RunRecord.OpenPath}");
        record.Path = path;
        FreeLanes? lanes = null;
        if (root.TryGetProperty("lanes", out var l))
        {
            // A value that is not an array makes GetArrayLength throw InvalidOperationException,
            // which Read also reports as a problem.
            if (l.GetArrayLength() != 4)
                throw new FormatException("its lanes are not four numbers");
            lanes = new FreeLanes(Lane(l[0]), Lane(l[1]), Lane(l[2]), Lane(l[3]));
        }
        DateOnly? day = null;
        if (root.TryGetProperty("day", out var d))
        {
            // Only the exact form passes: 2026-2-5 is refused, and so is a JSON null.
            if (!DateOnly.TryParseExact(d.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
                throw new FormatException($"its day \"{d.GetString()}\" is not a date");
            day = parsed;
        }
        record.Plan = new PathPlan(Int(root, "seed"), lanes, day);
        record.Onboarding = root.GetProperty("onboarding").GetBoolean();
        record.Start = ReadStamp(root.GetProperty("start"));
        // Starting from the run's start also rejects taps before it. With a start at 40 and taps
        // at 52 and 70, a further tap at 60 fails, while a second one at 70 passes.
        int last = record.Start.Step;
        foreach (var t in root.GetProperty("taps").EnumerateArray())
        {
            var tap = ReadStamp(t);
            if (tap.Step < last)
                throw new FormatException($"a tap at step {tap.Step} comes before the moment ahead of it");
            last = tap.Step;
            record.AddTap(tap);
        }
        // One below the lowest valid step, so a change at step 0 is accepted.
        int lastChange = -1;
        foreach (var c in root.GetProperty("speed").EnumerateArray())
        {
            if (c.GetArrayLength() != 3)
                throw new FormatException("a change of speed is not [step, scale, holds]");
            int step = c[0].GetInt32();
            float scale = c[1].GetSingle();
            int holds = c[2].GetInt32();
            // Steps must strictly rise, one change per step: ReplayPlayer.HoldsAt stops at the
            // first change later than the step it asks about.
            if (step <= lastChange || step < 0)
                throw new FormatException($"the speed changes are not in order of their steps (step {step})");
            // The negated comparison also catches NaN. The mask admits combinations of the bits 1,
            // 2 and 4: 5 is a pause with the exit dialog, while 8 or a negative number is refused.
            if (!(scale >= 0f) || !float.IsFinite(scale) || (holds & ~7) != 0)
                throw new FormatException($"the speed change at step {step} is not a scale and holds the game knows");
            lastChange = step;
            record.AddSpeed(new RunRecord.SpeedChange(step, scale, (RunSpeed.Hold)holds));
        }
        record.End = ReadStamp(root.GetProperty("end"));
        // Here last is the final tap's step, or the start's if there are no taps. With the order
        // already checked, a start of at least 0 keeps the taps and the end from being negative.
        if (record.End.Step < last || record.Start.Step < 0)
            throw new FormatException("its end comes before its last tap, or its start before its reset");
        // The limit of 5,184,000 itself passes. It also keeps the step sum in ReplayPlayer.Overdue
        // far from overflow.
        if (record.End.Step > MaxSteps)
            throw new FormatException($"it lasts {record.End.Step} steps, more than a day's play");
        record.EndedBy = root.GetProperty("ending").GetString() switch
        {
            "fall" => RunRecord.Ending.Fall,
            "obstacle" => RunRecord.Ending.Obstacle,
            "left" => RunRecord.Ending.Left,
            var other => throw new FormatException($"its ending \"{other}\" is not fall, obstacle or left"),
        };
        record.Score = Int(root, "score");
        record.Gems = Int(root, "gems");
    }

    /// <summary>
    /// Throws when the property is missing, is not a number, or does not fit an int, as with 1.5 or
    /// 3000000000.
    /// </summary>
    private static int Int(JsonElement root, string name) => root.GetProperty(name).GetInt32();

    private static int Lane(JsonElement e)
    {
        int n = e.GetInt32();
        return n is >= 0 and < 64 ? n : throw new FormatException($"a lane of {n}");
    }

    /// <summary>
    /// Reads [52,1] as step 52, after the move. The step's sign is left to Fill.
    /// </summary>
    private static RunRecord.Stamp ReadStamp(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            throw new FormatException("a moment is not [step, 0 or 1]");
        int after = e[1].GetInt32();
        if (after is not (0 or 1))
            throw new FormatException("a moment's second number is not 0 or 1");
        return new RunRecord.Stamp(e[0].GetInt32(), after == 1);
    }

    /// <summary>
    /// Elements of an array carry no name, so taps pass null; start and end pass their property
    /// name.
    /// </summary>
    private static void WriteStamp(Utf8JsonWriter json, string? name, RunRecord.Stamp stamp)
    {
        if (name is null)
            json.WriteStartArray();
        else
            json.WriteStartArray(name);
        json.WriteNumberValue(stamp.Step);
        json.WriteNumberValue(stamp.AfterMove ? 1 : 0);
        json.WriteEndArray();
    }

    /// <summary>
    /// These words must match the ones Fill accepts, or a written record could not be read back.
    /// </summary>
    private static string EndingName(RunRecord.Ending ending) => ending switch
    {
        RunRecord.Ending.Obstacle => "obstacle",
        RunRecord.Ending.Left => "left",
        _ => "fall",
    };
}
