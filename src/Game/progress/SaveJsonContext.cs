using System.Text.Json.Serialization;
using Oskel.Games.Tilvo;

namespace Oskel.Utils;

/// <summary>The types that can be stored, with the stored form's rules: fields, compact, no nulls.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    NumberHandling = JsonNumberHandling.Strict,
    Converters = [typeof(AbsentListAsEmptyConverter)])]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;
