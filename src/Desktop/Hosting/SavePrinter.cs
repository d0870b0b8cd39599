using System.Security.Cryptography;
using System.Text.Json;
using Oskel.Games.Tilvo;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Hosting;

/// <summary>Prints the player's saved record as readable JSON, for players and support. Never prints key material.</summary>
public static class SavePrinter
{
    public const int ExitOk = 0;
    public const int ExitUnreadable = 1;

    public static int Print(string? dataDir, TextWriter output, TextWriter errors)
    {
        string folder = DataFolder.Resolve(EngineOptions.DefaultIdentifier, dataDir);
        string file = Path.Combine(folder, "preferences.json");
        var log = new Log(null, null, errors);
        var prefs = new Preferences(file, log);
        string key = EngineOptions.DefaultIdentifier;
        if (!prefs.HasKey(key))
        {
            output.WriteLine($"No saved record in {file}.");
            return ExitOk;
        }
        try
        {
            string json = EncryptionHelper.Decrypt(prefs.GetString(key));
            // Parse as the game would, so what is printed is what the game reads.
            var record = JsonSerialization.FromJson<SaveData>(json);
            using var doc = JsonDocument.Parse(JsonSerialization.ToJson(record));
            output.WriteLine(JsonSerializer.Serialize(doc.RootElement, s_indented));
            return ExitOk;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException)
        {
            errors.WriteLine($"The saved record in {file} cannot be decoded ({e.GetType().Name}). The game keeps it aside and starts a new one.");
            return ExitUnreadable;
        }
    }

    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };
}
