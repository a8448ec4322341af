// The image tools live in the global namespace, as the other tool classes of the game do.
#pragma warning disable CA1050
using System.Globalization;
using Quorvel.Platform;
using System.Text;

/// <summary>Image tools for authoring pictures: palette reduction by perceptual distance, block scaling and CSV export.</summary>
/// <remarks>Nothing at run time calls these; the authoring tool does.</remarks>
public static partial class TextureUtilities
{
    /// <summary>Perceptual distance of two colours (CIE76 ΔE in L*a*b*).</summary>
    public static float GetColorDiff(Color color1, Color color2) => ColorUtils.GetColorDiff(color1, color2);

    /// <summary>Euclidean distance of red, green and blue; alpha is ignored.</summary>
    public static float GetColorDiff2(Color color1, Color color2) => ColorUtils.GetColorDiff2(color1, color2);

    /// <summary>Converts an sRGB colour to CIE L*a*b*.</summary>
    public static void RGBToLAB(Color color, out float l, out float a, out float b) => ColorUtils.RGBToLAB(color, out l, out a, out b);

    /// <summary>Converts an sRGB colour to CIE XYZ (white Y = 100).</summary>
    public static void RGBToXYZ(Color color, out float x, out float y, out float z) => ColorUtils.RGBToXYZ(color, out x, out y, out z);

    /// <summary>Converts CIE XYZ to CIE L*a*b* (D65).</summary>
    public static void XYZToLAB(float x, float y, float z, out float l, out float a, out float b) => ColorUtils.XYZToLAB(x, y, z, out l, out a, out b);

    /// <summary>Whether two colours are the same within the tiny epsilon of squared RGBA distance.</summary>
    public static bool SameColor(Color color1, Color color2) => ColorUtils.SameColor(color1, color2);

    /// <summary>The nearest palette entry and its distance; an equal colour is returned at once with distance 0.</summary>
    /// <remarks>The first of equal distances wins. An empty palette gives no entry and the largest finite float.</remarks>
    public static PaletteItem? GetClosestPaletteItem(Color color, List<PaletteItem> palette, out float diff) =>
        ColorUtils.GetClosestPaletteItem(color, palette, out diff);

    /// <summary>Adds one pixel: merged into the nearest entry within the threshold, or appended as a new entry.</summary>
    public static void AddColorToPalette(Color color, int x, int y, List<PaletteItem> palette, float threshold)
    {
        var nearest = GetClosestPaletteItem(color, palette, out var diff);
        if (nearest == null || diff > threshold)
        {
            palette.Add(new PaletteItem(color, x, y));
        }
        else
        {
            nearest.Merge(color, x, y);
        }
    }

    /// <summary>The mean alpha of a block of a row-major pixel array, as black with that alpha.</summary>
    /// <remarks>An empty block gives transparent black.</remarks>
    public static Color GetColorAverage(Color[] pixels, int width, int height, int xStart, int yStart, int blockWidth, int blockHeight)
    {
        var sum = 0f;
        var count = 0;
        for (var y = yStart; y < yStart + blockHeight; y++)
        {
            for (var x = xStart; x < xStart + blockWidth; x++)
            {
                if (x < 0 || y < 0 || x >= width || y >= height)
                {
                    continue;
                }

                sum += pixels[x + (y * width)].A;
                count++;
            }
        }

        return new Color(0f, 0f, 0f, count == 0 ? 0f : sum / count);
    }

    /// <summary>A new row-major pixel array of the target size, each pixel the block average of its source block.</summary>
    public static Color[] Scale(Color[] pixels, int width, int height, int scaleToWidth, int scaleToHeight)
    {
        var result = new Color[scaleToWidth * scaleToHeight];
        var rx = (float)width / scaleToWidth;
        var ry = (float)height / scaleToHeight;
        for (var y = 0; y < scaleToHeight; y++)
        {
            var y0 = (int)MathF.Round(ry * y, MidpointRounding.ToEven);
            var y1 = (int)MathF.Round(ry * (y + 1), MidpointRounding.ToEven);
            for (var x = 0; x < scaleToWidth; x++)
            {
                var x0 = (int)MathF.Round(rx * x, MidpointRounding.ToEven);
                var x1 = (int)MathF.Round(rx * (x + 1), MidpointRounding.ToEven);
                result[x + (y * scaleToWidth)] = GetColorAverage(pixels, width, height, x0, y0, x1 - x0, y1 - y0);
            }
        }

        return result;
    }

    /// <summary>The text "{x}_{y}" that keys a pixel.</summary>
    public static string PaletteIndexKey(int x, int y) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", x, y);

    /// <summary>Writes the palette-index CSV of an image to "{folder}/{name}.csv" and returns its text.</summary>
    /// <remarks>The file name defaults to the id when empty. The blank entry exports as -1 and gets no colour line.</remarks>
    public static string ExportTextureToFile(string id, int xPixels, int yPixels, List<PaletteItem> palette, string outputFolderPath, string filename, int blankItemIndex, bool isLevelLocked, int unlockAmount, bool awardOnCompletion, int awardAmount)
    {
        var text = ComposeCsv(id, xPixels, yPixels, palette, blankItemIndex, isLevelLocked, unlockAmount, awardOnCompletion, awardAmount);
        Directory.CreateDirectory(outputFolderPath);
        var name = string.IsNullOrEmpty(filename) ? id : filename;
        File.WriteAllText(string.Format(CultureInfo.InvariantCulture, "{0}/{1}.csv", outputFolderPath, name), text);
        return text;
    }

    /// <summary>The CSV text of <see cref="ExportTextureToFile"/> without writing it.</summary>
    public static string ComposeCsv(string id, int xPixels, int yPixels, List<PaletteItem> palette, int blankItemIndex, bool isLevelLocked, int unlockAmount, bool awardOnCompletion, int awardAmount)
    {
        var grid = new int[yPixels, xPixels];
        for (var i = 0; i < palette.Count; i++)
        {
            var index = blankItemIndex == -1 ? i : i == blankItemIndex ? -1 : i > blankItemIndex ? i - 1 : i;
            var item = palette[i];
            for (var p = 0; p < item.xCoords.Count; p++)
            {
                var x = item.xCoords[p];
                var y = item.yCoords[p];
                if (x >= 0 && y >= 0 && x < xPixels && y < yPixels)
                {
                    grid[y, x] = index;
                }
            }
        }

        var lines = new List<string>
        {
            "1",
            id,
            string.Format(CultureInfo.InvariantCulture, "{0},{1}", isLevelLocked, isLevelLocked ? unlockAmount : 0),
            string.Format(CultureInfo.InvariantCulture, "{0},{1}", awardOnCompletion, awardOnCompletion ? awardAmount : 0),
            string.Format(CultureInfo.InvariantCulture, "{0},{1}", xPixels, yPixels),
        };
        var row = new StringBuilder();
        for (var y = 0; y < yPixels; y++)
        {
            row.Clear();
            for (var x = 0; x < xPixels; x++)
            {
                if (x > 0)
                {
                    row.Append(',');
                }

                row.Append(grid[y, x].ToString(CultureInfo.InvariantCulture));
            }

            lines.Add(row.ToString());
        }

        for (var i = 0; i < palette.Count; i++)
        {
            if (i == blankItemIndex)
            {
                continue;
            }

            var c = palette[i].color;
            lines.Add(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", c.R, c.G, c.B));
        }

        return string.Join("\n", lines);
    }

    /// <summary>The bounding box of the pixels whose alpha is not 0 in a row-major alpha array, or none.</summary>
    public static (int X, int Y, int Width, int Height)? AlphaBounds(ReadOnlySpan<byte> alpha, int width, int height)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (alpha[x + (y * width)] == 0)
                {
                    continue;
                }

                minX = System.Math.Min(minX, x);
                maxX = System.Math.Max(maxX, x);
                minY = System.Math.Min(minY, y);
                maxY = System.Math.Max(maxY, y);
            }
        }

        return maxX < 0 ? null : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }
}
