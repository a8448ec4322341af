using System.Text.Json;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Library;

namespace Quorvel.Tessaline.Authoring.Commands;

/// <summary>The emoji-names command: extracts the names and a few keywords of the emoji the library uses from an
/// emojibase data file (the en/data.json of the emojibase-data package) into the sources folder.</summary>
internal static class EmojiNamesCommand
{
    /// <summary>Keywords that help nobody find a picture: fillers, slang, initialisms.</summary>
    private static readonly HashSet<string> Unhelpful = new(StringComparer.Ordinal)
    {
        "at", "and", "of", "the", "with", "without", "on", "in", "over", "behind", "showing", "u", "c",
        "bae", "bro", "feels", "ily", "rad", "rawr", "slay", "swag", "tada", "tbt", "woohoo", "xoxo", "yolo",
        "roflcopter", "lai", "see", "good", "down", "under", "where", "settle", "simple", "order", "alpha",
        "strat", "gang", "class", "spin", "spinning", "male", "female", "extra", "terrestrial", "wild",
    };

    /// <summary>Runs the command.</summary>
    public static int Run(Arguments args)
    {
        var root = LibraryCommand.RepositoryRoot();
        var sources = args.Text("sources", Path.Combine(root, "tools/Authoring/Sources"))!;
        var most = args.Int("tags", 6);
        args.RejectUnknown();
        if (args.Positional.Count != 1)
        {
            throw new AuthoringException("emoji-names needs one emojibase data file (en/data.json of the emojibase-data package)");
        }

        var manifest = LibraryManifest.Read(Path.Combine(sources, "library.json"));
        var table = Extract(ReadData(args.Positional[0]), UsedKeys(manifest), most, "emojibase-data 17.0.0 (MIT): see emoji-names-LICENSE.txt");
        var output = Path.Combine(sources, EmojiNames.FileName);
        File.WriteAllText(output, JsonSerializer.Serialize(table, CatalogueJson.Options) + "\n");
        Console.WriteLine($"wrote {table.Emoji.Count} emoji names to {output}");
        return 0;
    }

    /// <summary>The code points of every emoji file the manifest draws, as pictures or on scenes.</summary>
    public static SortedSet<string> UsedKeys(LibraryManifest manifest) => new(
        manifest.Categories.SelectMany(c => c.Pictures)
            .SelectMany(p => (p.Source != null ? [p.Source] : Array.Empty<string>()).Concat(p.Items.Select(i => i.Source)))
            .Select(EmojiNames.KeyOf),
        StringComparer.Ordinal);

    /// <summary>The table of the used emoji: each one's name and its most widely shared helpful keywords.</summary>
    public static EmojiNames Extract(IReadOnlyDictionary<string, EmojiName> data, IEnumerable<string> keys, int most, string source)
    {
        var used = new SortedDictionary<string, EmojiName>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            used[key] = data.TryGetValue(key, out var entry) ? entry
                : throw new AuthoringException($"the emoji {key} is not in the data file");
        }

        // Keywords shared by many of the used emoji ("animal", "fruit") are the ones players search by.
        var shared = used.Values.SelectMany(e => e.Tags.Distinct()).CountBy(t => t).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        var table = new EmojiNames { Source = source };
        foreach (var (key, entry) in used)
        {
            var nameWords = entry.Name.ToLowerInvariant().Split([' ', '-'], StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
            var tags = entry.Tags.Distinct()
                .Where(t => !Unhelpful.Contains(t) && !nameWords.Contains(t) && t.All(c => char.IsLetter(c) || c == '-'))
                .OrderByDescending(t => shared[t]).ThenBy(t => t, StringComparer.Ordinal)
                .Take(most).ToList();
            table.Emoji[key] = new EmojiName { Name = entry.Name, Tags = tags };
        }

        return table;
    }

    private static Dictionary<string, EmojiName> ReadData(string path)
    {
        if (!File.Exists(path))
        {
            throw new AuthoringException($"{path}: not found");
        }

        var data = new Dictionary<string, EmojiName>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (!e.TryGetProperty("hexcode", out var hex) || !e.TryGetProperty("label", out var name))
                {
                    continue;
                }

                var tags = e.TryGetProperty("tags", out var t) ? t.EnumerateArray().Select(x => x.GetString() ?? "").ToList() : [];
                var entry = new EmojiName { Name = name.GetString() ?? "", Tags = tags };

                // Twemoji names its files without the variation selector.
                var key = hex.GetString()!.ToLowerInvariant();
                data.TryAdd(key, entry);
                data.TryAdd(key.Replace("-fe0f", "", StringComparison.Ordinal), entry);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new AuthoringException($"{path}: not an emojibase data file ({e.Message})", e);
        }

        return data;
    }
}
