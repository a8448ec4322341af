using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>JSON settings of catalogue output: camelCase names, indented, stable.</summary>
internal static class CatalogueJson
{
    /// <summary>The serializer options.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
