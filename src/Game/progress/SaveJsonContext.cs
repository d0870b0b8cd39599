using System.Text.Json.Serialization;
using Oskel.Games.Tilvo;

namespace Oskel.Utils;

/// <summary>
/// The stored form's rules (fields, compact, no nulls) and the generated metadata of the save record; other plain
/// records are stored under the same rules through reflection.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    NumberHandling = JsonNumberHandling.Strict,
    Converters = [typeof(AbsentListAsEmptyConverter)])]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;
