using System.Globalization;
using System.Text.Json;

namespace Quorvel.Platform;

/// <summary>A read-only node of a parsed JSON document: object, array, string, number, boolean or null.</summary>
/// <remarks>
/// The reader is lenient where hand-edited files need it (comments and trailing commas) and never throws:
/// a missing member or element, or a value of another kind, answers none or a default.
/// </remarks>
public sealed class JsonNode
{
    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private readonly JsonElement element;

    private JsonNode(JsonElement element)
    {
        this.element = element;
    }

    /// <summary>Parses a text into a tree, or none when it is not JSON.</summary>
    public static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, ReaderOptions);
            return new JsonNode(doc.RootElement.Clone());
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Whether the node is an object.</summary>
    public bool IsObject => element.ValueKind == JsonValueKind.Object;

    /// <summary>Whether the node is an array.</summary>
    public bool IsArray => element.ValueKind == JsonValueKind.Array;

    /// <summary>Whether the node is a string.</summary>
    public bool IsString => element.ValueKind == JsonValueKind.String;

    /// <summary>Whether the node is a number.</summary>
    public bool IsNumber => element.ValueKind == JsonValueKind.Number;

    /// <summary>Whether the node is true or false.</summary>
    public bool IsBoolean => element.ValueKind is JsonValueKind.True or JsonValueKind.False;

    /// <summary>Whether the node is the null literal.</summary>
    public bool IsNull => element.ValueKind == JsonValueKind.Null;

    /// <summary>The object member with that key, or none.</summary>
    public JsonNode? this[string key] =>
        IsObject && element.TryGetProperty(key, out var v) ? new JsonNode(v) : null;

    /// <summary>The array element at that index, or none.</summary>
    public JsonNode? this[int index] =>
        IsArray && index >= 0 && index < element.GetArrayLength() ? new JsonNode(element[index]) : null;

    /// <summary>The number of array elements or object members; 0 for other nodes.</summary>
    public int Count => element.ValueKind switch
    {
        JsonValueKind.Array => element.GetArrayLength(),
        JsonValueKind.Object => element.EnumerateObject().Count(),
        _ => 0,
    };

    /// <summary>The node's text: a string's value, or the literal text of a number or boolean; empty otherwise.</summary>
    public string Value => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString() ?? string.Empty,
        JsonValueKind.Number => element.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => string.Empty,
    };

    /// <summary>The node as an int: a whole number, or a string holding one; 0 otherwise.</summary>
    public int AsInt
    {
        get
        {
            if (element.ValueKind == JsonValueKind.Number)
            {
                if (element.TryGetInt32(out var i))
                {
                    return i;
                }

                return element.TryGetDouble(out var d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : 0;
            }

            return element.ValueKind == JsonValueKind.String &&
                   int.TryParse(element.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
                ? s
                : 0;
        }
    }

    /// <summary>The node as a long; 0 when it is not a whole number.</summary>
    public long AsLong => element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var l) ? l : AsInt;

    /// <summary>The node as a float: a number, or a string holding one; 0 otherwise.</summary>
    public float AsFloat
    {
        get
        {
            if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d))
            {
                return (float)d;
            }

            return element.ValueKind == JsonValueKind.String &&
                   float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                ? f
                : 0f;
        }
    }

    /// <summary>The node as a boolean: true, false, or a string "true"/"false"; false otherwise.</summary>
    public bool AsBool => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.String => bool.TryParse(element.GetString(), out var b) && b,
        _ => false,
    };

    /// <summary>The node viewed as an array, or none.</summary>
    public JsonNode? AsArray => IsArray ? this : null;

    /// <summary>The node viewed as an object, or none.</summary>
    public JsonNode? AsObject => IsObject ? this : null;

    /// <summary>Whether the node is an object with that key.</summary>
    public bool HasKey(string key) => IsObject && element.TryGetProperty(key, out _);

    /// <summary>The object's members in document order; empty for other nodes.</summary>
    public IEnumerable<KeyValuePair<string, JsonNode>> Members
    {
        get
        {
            if (!IsObject)
            {
                yield break;
            }

            foreach (var p in element.EnumerateObject())
            {
                yield return new KeyValuePair<string, JsonNode>(p.Name, new JsonNode(p.Value));
            }
        }
    }

    /// <summary>The array's elements in order; empty for other nodes.</summary>
    public IEnumerable<JsonNode> Elements
    {
        get
        {
            if (!IsArray)
            {
                yield break;
            }

            foreach (var e in element.EnumerateArray())
            {
                yield return new JsonNode(e);
            }
        }
    }

    /// <summary>The node's JSON text.</summary>
    public override string ToString() => element.GetRawText();

    /// <summary>The underlying element, for the object mapper.</summary>
    internal JsonElement Element => element;
}
