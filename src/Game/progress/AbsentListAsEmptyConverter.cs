/*
 * Reads and writes a list of booleans as a JSON array, token by token, with a null list and an
 * empty one written alike. Null therefore does not survive a round trip: it goes out as [] and
 * comes back as an empty list.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Oskel.Utils;

/// <summary>
/// Writes an absent list as <c>[]</c>: stored records never hold null, and records from earlier builds have the
/// empty array there. A stored null still reads as an absent list.
/// </summary>
internal sealed class AbsentListAsEmptyConverter : JsonConverter<List<bool>?>
{
    /// <summary>
    /// Without this the serializer handles null itself, writing a literal null without calling
    /// Write.
    /// </summary>
    public override bool HandleNull => true;

    public override List<bool>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("Expected an array of true/false values.");
        }

        var list = new List<bool>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.EndArray:
                    // Returns with the reader still on the closing bracket, as the serializer
                    // requires of a converter.
                    return list;
                case JsonTokenType.True:
                    list.Add(true);
                    break;
                case JsonTokenType.False:
                    list.Add(false);
                    break;
                // An entry such as the null in [true, null] fails the whole read; skipping it
                // would shift later entries' indexes.
                default:
                    throw new JsonException("Expected only true/false values in the array.");
            }
        }

        throw new JsonException("The array of true/false values is not closed.");
    }

    public override void Write(Utf8JsonWriter writer, List<bool>? value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        if (value is not null)
        {
            foreach (bool entry in value)
            {
                writer.WriteBooleanValue(entry);
            }
        }

        writer.WriteEndArray();
    }
}
