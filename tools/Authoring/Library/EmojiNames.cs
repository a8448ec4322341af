using System.Text.Json;
using Quorvel.Tessaline.Authoring.Imaging;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>The names and keywords of the emoji the library uses, keyed by the code points of their file name
/// ("1f405" for twemoji/1f405.svg); the table is extracted from an emoji metadata set by the emoji-names command.</summary>
internal sealed class EmojiNames
{
    /// <summary>The table's file in the sources folder.</summary>
    public const string FileName = "emoji-names.json";

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Where the names come from.</summary>
    public string Source { get; set; } = "";

    /// <summary>Name and tags by code points.</summary>
    public SortedDictionary<string, EmojiName> Emoji { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The code points of a source file: its name without the extension, in lower case.</summary>
    public static string KeyOf(string source) => Path.GetFileNameWithoutExtension(source).ToLowerInvariant();

    /// <summary>Reads the table; a missing or malformed file is an error.</summary>
    public static EmojiNames Read(string path)
    {
        if (!File.Exists(path))
        {
            throw new AuthoringException($"{path}: emoji name table not found (make it with the emoji-names command)");
        }

        try
        {
            return JsonSerializer.Deserialize<EmojiNames>(File.ReadAllText(path), ReadOptions)
                ?? throw new AuthoringException($"{path}: the emoji name table is empty");
        }
        catch (JsonException e)
        {
            throw new AuthoringException($"{path}: not a valid emoji name table ({e.Message})", e);
        }
    }

    /// <summary>The entry of a source file; an emoji missing from the table is an error naming the file.</summary>
    public EmojiName Of(string source) => Emoji.TryGetValue(KeyOf(source), out var name)
        ? name
        : throw new AuthoringException($"{source}: no name in {FileName}; run the emoji-names command again");
}

/// <summary>One emoji's name and a few keywords.</summary>
internal sealed class EmojiName
{
    /// <summary>The emoji's name, as its metadata writes it.</summary>
    public string Name { get; set; } = "";

    /// <summary>A few keywords, the most widely shared first.</summary>
    public List<string> Tags { get; set; } = [];
}
