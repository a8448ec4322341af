using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Quorvel.Tessaline;

/// <summary>The small catalogue of the player's own pictures in the data folder, read leniently and written atomically.</summary>
/// <remarks>
/// Its shape: {"pictures":[{"id":"my-…","detail":"medium","created":"2026-12-24T22:00:00Z"},…]}. A malformed entry
/// is logged and skipped; a file that is not JSON at all is moved aside (never overwritten) and read as empty.
/// </remarks>
internal static class MyPicturesCatalogue
{
    /// <summary>The catalogue's file name in the data folder.</summary>
    public const string FileName = "my-pictures.json";

    private static readonly SearchValues<char> IdCharacters = SearchValues.Create("abcdefghijklmnopqrstuvwxyz0123456789");

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>The entries of the catalogue file, in file order; a missing file gives none.</summary>
    public static List<MyPictureEntry> Read(string path)
    {
        var entries = new List<MyPictureEntry>();
        if (!File.Exists(path))
        {
            return entries;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(path), ReadOptions);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("[MyPictures] Read | The catalogue of your pictures could not be read: " + e.Message);
            return entries;
        }
        catch (JsonException e)
        {
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            Logger.LogError($"[MyPictures] Read | The catalogue of your pictures is not JSON ({e.Message}); kept as {Path.GetFileName(aside)}.");
            TryMove(path, aside);
            return entries;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("pictures", out var pictures)
                || pictures.ValueKind != JsonValueKind.Array)
            {
                Logger.LogError("[MyPictures] Read | The catalogue of your pictures has no \"pictures\" list.");
                return entries;
            }

            var index = 0;
            foreach (var element in pictures.EnumerateArray())
            {
                if (Entry(element) is { } entry)
                {
                    entries.Add(entry);
                }
                else
                {
                    Logger.LogError($"[MyPictures] Read | Entry {index} of the catalogue of your pictures is malformed and is skipped.");
                }

                index++;
            }
        }

        return entries;
    }

    /// <summary>Writes the entries to a temporary file and moves it over the catalogue; false (logged) when it fails.</summary>
    public static bool Write(string path, IReadOnlyList<MyPictureEntry> entries)
    {
        var temporary = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteStartArray("pictures");
                    foreach (var entry in entries)
                    {
                        writer.WriteStartObject();
                        writer.WriteString("id", entry.Id);
                        writer.WriteString("detail", DetailName(entry.Detail));
                        writer.WriteString("created", entry.Created);
                        writer.WriteString("name", entry.Name);
                        writer.WriteEndObject();
                    }

                    writer.WriteEndArray();
                    writer.WriteEndObject();
                }

                stream.Flush(true);
            }

            File.Move(temporary, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("[MyPictures] Write | The catalogue of your pictures could not be written: " + e.Message);
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>The name of a picture whose file gave none.</summary>
    public const string DefaultName = "My picture";

    // The longest name kept, in characters.
    private const int MaxNameLength = 40;

    /// <summary>A name fit to show: control characters dropped, runs of white space made one space, at most 40 characters, a capital first.</summary>
    public static string NameOf(string? text)
    {
        var clean = new System.Text.StringBuilder();
        foreach (var ch in text ?? string.Empty)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                if (clean.Length > 0 && clean[^1] != ' ')
                {
                    clean.Append(' ');
                }
            }
            else if (clean.Length < MaxNameLength)
            {
                clean.Append(ch);
            }
        }

        var name = clean.ToString().Trim();
        if (name.Length > 0 && char.IsHighSurrogate(name[^1]))
        {
            name = name[..^1];
        }

        return name.Length == 0 ? DefaultName : char.ToUpperInvariant(name[0]) + name[1..];
    }

    /// <summary>The detail's name in the file.</summary>
    public static string DetailName(ImportDetail detail) => detail.ToString().ToLowerInvariant();

    /// <summary>Whether an id is one the game generates for a picture: "my-" and lowercase letters or digits.</summary>
    public static bool IsPictureId(string? id) =>
        id is { Length: > 3 and <= 64 } && id.StartsWith("my-", StringComparison.Ordinal)
        && id.AsSpan(3).IndexOfAnyExcept(IdCharacters) < 0;

    private static MyPictureEntry? Entry(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String
            || !IsPictureId(id.GetString()))
        {
            return null;
        }

        var detail = ImportDetail.Medium;
        if (element.TryGetProperty("detail", out var d) && d.ValueKind == JsonValueKind.String)
        {
            detail = d.GetString() switch
            {
                "low" => ImportDetail.Low,
                "high" => ImportDetail.High,
                _ => ImportDetail.Medium,
            };
        }

        var created = element.TryGetProperty("created", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() ?? "" : "";
        var name = element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? NameOf(n.GetString()) : DefaultName;
        return new MyPictureEntry(id.GetString()!, detail, created, name);
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("[MyPictures] Read | " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("[MyPictures] Write | " + e.Message);
        }
    }
}
