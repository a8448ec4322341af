using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Platform;

/// <summary>Fills records from JSON by field and property names, strictly: an unknown member is an error.</summary>
public static class JsonMapper
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Maps a text onto a new T; the error names what did not fit.</summary>
    public static bool TryMap<T>(string text, out T? value, out string error)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
            error = value == null ? "the document is null" : string.Empty;
            return value != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Maps a text onto a new instance of the given type; the error names what did not fit.</summary>
    public static bool TryMap(string text, Type type, out object? value, out string error)
    {
        try
        {
            value = JsonSerializer.Deserialize(text, type, Options);
            error = value == null ? "the document is null" : string.Empty;
            return value != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Maps a parsed node onto a new instance of the given type.</summary>
    public static bool TryMap(JsonNode node, Type type, out object? value, out string error)
    {
        try
        {
            value = node.Element.Deserialize(type, Options);
            error = value == null ? "the value is null" : string.Empty;
            return value != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }
}
