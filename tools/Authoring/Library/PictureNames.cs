using System.Globalization;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>The readable name and search tags of every library picture, from its art: an emoji's own name and
/// keywords, a scene's theme and the art on it, a drawn picture's kind, motif and colours.</summary>
internal static class PictureNames
{
    /// <summary>The name and tags of one manifest picture; the manifest's own name wins and its tags come first.</summary>
    public static (string Name, List<string> Tags) Of(ManifestPicture picture, ManifestCategory category, EmojiNames emoji)
    {
        string name;
        IEnumerable<string> tags;
        if (picture.Source != null)
        {
            var entry = emoji.Of(picture.Source);
            name = Sentence(entry.Name);
            tags = entry.Tags;
        }
        else if (picture.Scene != null)
        {
            name = FromId(picture.Id);
            tags = SceneArt.ThemeTags.GetValueOrDefault(picture.Scene, [picture.Scene])
                .Concat(picture.Items.Select(i => emoji.Of(i.Source).Name.ToLowerInvariant()));
        }
        else if (picture.Drawn != null)
        {
            (name, var drawn) = ProceduralArt.Describe(picture.Drawn, picture.Seed);
            tags = drawn;
        }
        else
        {
            name = FromId(picture.Id);
            tags = [];
        }

        var all = picture.Tags.Concat(tags).Append(category.DisplayName.ToLowerInvariant())
            .Where(t => !string.Equals(t, name, StringComparison.OrdinalIgnoreCase))
            .Distinct(StringComparer.Ordinal)
            .ToList();
        return (picture.Name ?? name, all);
    }

    /// <summary>The names and tags of every manifest picture by id; a name that repeats is numbered from its second use
    /// on ("Blue triangles 2"), so every picture can be told apart by its name.</summary>
    public static Dictionary<string, (string Name, List<string> Tags)> All(LibraryManifest manifest, EmojiNames emoji)
    {
        var named = new Dictionary<string, (string Name, List<string> Tags)>(StringComparer.Ordinal);
        var uses = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (var category in manifest.Categories)
        {
            foreach (var picture in category.Pictures)
            {
                var (name, tags) = Of(picture, category, emoji);
                var use = uses[name] = uses.GetValueOrDefault(name) + 1;
                named[picture.Id] = (use == 1 ? name : $"{name} {use}", tags);
            }
        }

        return named;
    }

    /// <summary>The id as words with a capital first letter: "farm-morning" is "Farm morning".</summary>
    public static string FromId(string id) => Sentence(id.Replace('-', ' ').Replace('_', ' '));

    private static string Sentence(string text) =>
        text.Length == 0 ? text : char.ToUpper(text[0], CultureInfo.InvariantCulture) + text[1..];
}
