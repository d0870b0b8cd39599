using System.Text.Json;
using Oskel.Games.Tilvo;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Prints the player's saved record as readable JSON, for players and support. Only looks: nothing on disk is
/// created, moved or deleted, whatever state the store is in. Never prints key material.
/// </summary>
public static class SavePrinter
{
    public const int ExitOk = 0;
    public const int ExitUnreadable = 1;

    public static int Print(string? dataDir, TextWriter output, TextWriter errors)
    {
        string folder = DataFolder.Resolve(EngineOptions.DefaultIdentifier, dataDir);
        string file = Path.Combine(folder, "preferences.json");
        var prefs = Preferences.OpenReadOnly(file, new Log(null, null, errors));
        if (prefs.LoadProblem is { } problem)
        {
            errors.WriteLine($"The preferences file {file} cannot be read: {problem.TrimEnd('.')}. Nothing was changed; the game "
                + $"will move it aside, beside it as {Path.GetFileName(file)}.damaged-<time>, and start with no preferences.");
            return ExitUnreadable;
        }

        string key = EngineOptions.DefaultIdentifier;
        if (!prefs.HasKey(key))
        {
            output.WriteLine($"No saved record in {file}.");
            return ExitOk;
        }

        var store = new PreferencesSaveStore(prefs);
        try
        {
            // Read as the game reads, so what is printed is what the game sees.
            var record = JsonSerialization.LoadJSON<SaveData>(store, key);
            using var doc = JsonDocument.Parse(JsonSerialization.ToJson(record));
            output.WriteLine(JsonSerializer.Serialize(doc.RootElement, s_indented));
            return ExitOk;
        }
        catch (Exception e) when (JsonSerialization.IsUnreadableRecord(e))
        {
            errors.WriteLine($"The saved record in {file} cannot be read: {JsonSerialization.DescribeUnreadableRecord(e)}. "
                + $"Nothing was changed; the game will keep a copy of it under the key "
                + $"'{SaveDataManager.UnreadableCopyKey(store, key)}' in that file and start new progress.");
            return ExitUnreadable;
        }
    }

    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };
}
