/*
 * Draws every picture the catalogue lists as a thumbnail on one PNG, grouped under category
 * labels. Run sizes the sheet from the level counts before drawing, then walks the categories
 * downward with y as the running top edge, so the size sums and the drawing steps must agree. Each
 * level goes through GameLoader and LevelPreview, and one missing or unreadable level stops the
 * command before the PNG is written.
 */
using System.Text.Json;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Commands;

/// <summary>The sheet command: one PNG with every catalogue picture finished, a row of thumbnails per category.</summary>
internal static class SheetCommand
{
    /// <summary>Where the contact sheet is written, relative to the repository.</summary>
    public const string SheetPath = "docs/library-sheet.png";

    /// <summary>Runs the command.</summary>
    public static int Run(Arguments args)
    {
        var root = LibraryCommand.RepositoryRoot();
        var resources = args.Text("resources", Path.Combine(root, "Resources"))!;
        var output = args.Text("out", Path.Combine(root, SheetPath))!;
        var thumb = args.Int("thumb", 48);
        var columns = args.Int("columns", 28);
        args.RejectUnknown();
        if (thumb is < 16 or > 512 || columns is < 1 or > 100)
        {
            throw new AuthoringException("--thumb must be 16 to 512 pixels and --columns 1 to 100");
        }

        var categories = ReadCatalogue(Path.Combine(resources, "Catalogue.json"));
        const int Gap = 4;
        const int Label = 22;
        // Rounds up to whole rows: with 28 columns, 28 levels take (28 + 27) / 28 = 1 row, 29 take
        // 2, and an empty category takes none.
        var rows = categories.Sum(c => (c.Levels.Count + columns - 1) / columns);
        var width = (columns * (thumb + Gap)) + Gap;
        var height = (categories.Count * Label) + (rows * (thumb + Gap)) + Gap;
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new AuthoringException("cannot create a drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(38, 38, 46));
        using var font = new SKFont(SKTypeface.Default, 15);
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        var y = Gap;
        var count = 0;
        foreach (var (name, levels) in categories)
        {
            canvas.DrawText($"{name} ({levels.Count})", Gap, y + 16, font, text);
            y += Label;
            for (var i = 0; i < levels.Count; i++)
            {
                var file = Path.Combine(resources, levels[i] + "_bytes" + LevelFiles.BytesExtension);
                var (picture, error) = File.Exists(file) ? GameLoader.Parse(File.ReadAllBytes(file)) : (null, "missing");
                if (picture == null)
                {
                    throw new AuthoringException($"{file}: {error}");
                }

                // With the default sizes a cell is 52 pixels, so index 30 lands in column 2, row
                // 1: x = 4 + 2 * 52 = 108.
                var x = Gap + (i % columns * (thumb + Gap));
                var top = y + (i / columns * (thumb + Gap));
                // Fits the longer side: 1000 x 500 at 48 becomes 48 x 24, at the cell's top left.
                var scale = (float)thumb / System.Math.Max(picture.Width, picture.Height);
                // Translate precedes Scale so that x and top stay in sheet pixels; Restore keeps
                // one picture's transform from adding to the next.
                canvas.Save();
                canvas.Translate(x, top);
                canvas.Scale(scale);
                LevelPreview.Draw(canvas, picture, marks: false);
                canvas.Restore();
                count++;
            }

            y += (levels.Count + columns - 1) / columns * (thumb + Gap);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(output, data.ToArray());
        Console.WriteLine($"wrote {output}: {count} pictures in {categories.Count} categories, {width} x {height}");
        return 0;
    }

    private static List<(string Name, List<string> Levels)> ReadCatalogue(string path)
    {
        if (!File.Exists(path))
        {
            throw new AuthoringException($"{path}: catalogue not found");
        }

        try
        {
            // The catalogue starts with a // line, which the parser rejects unless comments are
            // skipped.
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            // Both lists are filled here, before doc is disposed; a lazy query would read the
            // elements afterwards and fail.
            return [.. doc.RootElement.EnumerateArray().Select(c => (
                c.GetProperty("displayName").GetString() ?? "",
                c.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("levelFile").GetString() ?? "").ToList()))];
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // Bad syntax, a value of the wrong kind and a missing property all arrive here as one
            // error naming the file.
            throw new AuthoringException($"{path}: not a readable catalogue ({e.Message})", e);
        }
    }
}
