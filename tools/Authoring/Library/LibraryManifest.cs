using System.Text.Json;
using Quorvel.Tessaline.Authoring.Imaging;

namespace Quorvel.Tessaline.Authoring.Library;

/// <summary>The list of shipped pictures by category, read from Sources/library.json.</summary>
internal sealed class LibraryManifest
{
    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

    /// <summary>The categories in display order.</summary>
    public List<ManifestCategory> Categories { get; set; } = [];

    /// <summary>Reads and validates a manifest file.</summary>
    public static LibraryManifest Read(string path)
    {
        if (!File.Exists(path))
        {
            throw new AuthoringException($"{path}: library list not found");
        }

        LibraryManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<LibraryManifest>(File.ReadAllText(path), ReadOptions);
        }
        catch (JsonException e)
        {
            throw new AuthoringException($"{path}: not a valid library list ({e.Message})", e);
        }

        if (manifest == null || manifest.Categories.Count == 0)
        {
            throw new AuthoringException($"{path}: the library list has no categories");
        }

        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var category in manifest.Categories)
        {
            foreach (var picture in category.Pictures)
            {
                Levels.LevelFiles.ValidateId(picture.Id);
                if (!ids.Add(picture.Id))
                {
                    throw new AuthoringException($"{path}: the picture id \"{picture.Id}\" appears twice");
                }

                if ((picture.Source != null ? 1 : 0) + (picture.Drawn != null ? 1 : 0) + (picture.Kept ? 1 : 0) + (picture.Scene != null ? 1 : 0) != 1)
                {
                    throw new AuthoringException($"{path}: picture \"{picture.Id}\" needs exactly one of \"source\", \"drawn\", \"scene\" and \"kept\"");
                }

                if (picture.Style != null)
                {
                    Pipeline.PictureStyles.Parse(picture.Style);
                }
            }
        }

        return manifest;
    }
}

/// <summary>One category of the manifest.</summary>
internal sealed class ManifestCategory
{
    /// <summary>A short id of the category.</summary>
    public string Id { get; set; } = "";

    /// <summary>The title shown in the library.</summary>
    public string DisplayName { get; set; } = "";

    /// <summary>The pictures in display order.</summary>
    public List<ManifestPicture> Pictures { get; set; } = [];
}

/// <summary>One picture of the manifest: a source file or a drawn kind with its seed.</summary>
internal sealed class ManifestPicture
{
    /// <summary>The level id.</summary>
    public string Id { get; set; } = "";

    /// <summary>The source image, relative to the sources folder.</summary>
    public string? Source { get; set; }

    /// <summary>The kind of drawn picture.</summary>
    public string? Drawn { get; set; }

    /// <summary>The seed of a drawn picture.</summary>
    public int Seed { get; set; }

    /// <summary>The background of a composed scene.</summary>
    public string? Scene { get; set; }

    /// <summary>The art placed on a scene's background, in drawing order.</summary>
    public List<SceneItem> Items { get; set; } = [];

    /// <summary>The build style (flat, shaded, mosaic); null builds flat.</summary>
    public string? Style { get; set; }

    /// <summary>Mosaic cells over the picture.</summary>
    public int Cells { get; set; } = 400;

    /// <summary>Whether near-white is paint here (a white subject).</summary>
    public bool White { get; set; }

    /// <summary>The name players read; null names the picture from its art (see <see cref="PictureNames"/>).</summary>
    public string? Name { get; set; }

    /// <summary>Search words added to those the art gives.</summary>
    public List<string> Tags { get; set; } = [];

    /// <summary>A level made by hand that is already in the levels folder: listed in the catalogue, never rebuilt.</summary>
    public bool Kept { get; set; }
}
