/*
 * Keeps one badly typed list, such as a picture's tags, from failing the whole catalogue, by
 * consuming unwanted values completely so that the reader stays in step.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Tessaline;

/// <summary>Reads an optional list of texts: entries that are not text are skipped, and anything but a list reads as empty.</summary>
public sealed class LenientTextListConverter : JsonConverter<List<string>>
{
    /// <inheritdoc/>
    public override bool HandleNull => true;

    /// <inheritdoc/>
    public override List<string> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var values = new List<string>();
        // HandleNull sends a JSON null here too, so it gives an empty list, not null.
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            return values;
        }

        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                values.Add(reader.GetString()!);
            }
            else
            {
                // Jumps over a nested list or object whole: ["a", ["b"], "c"] gives a and c,
                // whereas without this the inner bracket would end the loop early.
                reader.Skip();
            }
        }

        return values;
    }

    /// <inheritdoc/>
    public override void Write(Utf8JsonWriter writer, List<string> value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray();
        // A null list is written as an empty array.
        foreach (var text in value ?? [])
        {
            writer.WriteStringValue(text);
        }

        writer.WriteEndArray();
    }
}
