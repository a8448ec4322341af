using System.Text.Json;
using Quorvel.Platform;

namespace Window.Tests;

public sealed class ImportWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    // Two blocks of one red on white paper: two regions of colour 1, the colour selected when a picture opens.
    private static readonly Color32 Red = new(214, 48, 49);

    private readonly TempFolder folder = new("tessaline-import");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void ADroppedImageIsImportedColouredOnceAndFoundUnderMyPicturesWithThatRegionAfterARestart()
    {
        var source = Path.Combine(folder.Path, "two blocks.png");
        File.WriteAllBytes(source, PngCodec.Encode(400, 400, TwoBlocks()));
        var data = Path.Combine(folder.Path, "data");

        // The drop opens the import on the library page; the picture opens when it is made. Then one tap on the
        // left block, well inside it, where the game screen shows the picture fitted at its own size.
        var input = Path.Combine(folder.Path, "import.txt");
        File.WriteAllText(input, $"10 drop {source}\n300 click 160 430\n");
        var (code, output) = GameProcess.Run(Timeout, "--scene", "start", "--size", "540x960", "--frames", "360", "--input", input, "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.Contains("[MyPictures] Import | Picture my-", output);

        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "my-pictures.json")));
        var entry = Assert.Single(catalogue.RootElement.GetProperty("pictures").EnumerateArray());
        var id = entry.GetProperty("id").GetString()!;
        Assert.Equal("Two blocks", entry.GetProperty("name").GetString());
        Assert.Equal(File.ReadAllBytes(source), PngCodec.Encode(400, 400, TwoBlocks()));

        // A second run finds the picture under "My pictures" (an unknown --level is refused) with the left block red.
        var shot = Path.Combine(folder.Path, "again.png");
        (code, output) = GameProcess.Run(Timeout, "--scene", "colouring", "--level", id, "--size", "540x960", "--frames", "60", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.Contains("[MyPictures] 1 pictures of your own.", output);
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(shot), out var width, out var height, out var pixels, out var error), error);

        var (left, right) = RedPixels(pixels, width, height);
        Assert.True(left > 20000, $"the coloured block shows {left} red pixels");
        Assert.True(right < 50, $"the block left white shows {right} red pixels");
    }

    private static Color32[] TwoBlocks()
    {
        var pixels = new Color32[400 * 400];
        for (var y = 0; y < 400; y++)
        {
            for (var x = 0; x < 400; x++)
            {
                var inBlock = y is >= 20 and < 380 && (x is >= 20 and < 190 || x is >= 210 and < 380);
                pixels[(y * 400) + x] = inBlock ? Red : Color32.White;
            }
        }

        return pixels;
    }

    // Red pixels in the window's left and right halves.
    private static (int Left, int Right) RedPixels(Color32[] pixels, int width, int height)
    {
        int left = 0, right = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (WindowTestHost.Near(WindowTestHost.At(pixels, width, height, x, y), Red, 12))
                {
                    if (x < width / 2)
                    {
                        left++;
                    }
                    else
                    {
                        right++;
                    }
                }
            }
        }

        return (left, right);
    }
}
