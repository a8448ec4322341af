/*
 * Drives the level-authoring command line end to end: a test prepares files in a temporary folder,
 * hands an argument array to Run, then checks the exit code, the captured text and the files left
 * behind. Success is code 0 with a report in the output; failure is code 1 with a message in the
 * error text. Inputs are pictures drawn through Fixtures, or LevelPicture data and raw PNG bytes
 * assembled by hand where a test needs exact or unacceptable contents. HugePngHeader and Crc32
 * serve only that last case.
 */
using Quorvel.Tessaline.Authoring.Commands;
using Quorvel.Tessaline.Authoring.Levels;
using SkiaSharp;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class CommandTests
{
    [Fact]
    public void BuildWritesTheLevelFilesAndInspectAcceptsThem()
    {
        using var temp = new Fixtures.TempFolder();
        var png = Path.Combine(temp.Path, "in.png");
        File.WriteAllBytes(png, Fixtures.Png(Fixtures.Draw(90, 60, (c, p) =>
        {
            p.Color = new SKColor(30, 200, 90);
            c.DrawCircle(45, 30, 25, p);
        }, antialias: true)));
        // The id names the results: blob gives blob.txt, blob.entry.json and blob_bytes.bytes
        // directly in the --out folder.
        var (code, output, _) = Run("build", png, "--id", "blob", "--out", temp.Path, "--colors", "4");
        Assert.Equal(0, code);
        Assert.Contains("blob:", output, StringComparison.Ordinal);
        // Compared as a whole, so a trailing newline or a Windows line ending would fail. The
        // second line is a path without the _bytes.bytes ending.
        Assert.Equal("blob\nLevels/blob", File.ReadAllText(Path.Combine(temp.Path, "blob.txt")));
        Assert.True(File.Exists(Path.Combine(temp.Path, "blob.entry.json")));

        (code, output, _) = Run("inspect", Path.Combine(temp.Path, "blob_bytes.bytes"));
        Assert.Equal(0, code);
        // The run of spaces is part of the report's column layout, so realigning the report breaks
        // this text.
        Assert.Contains("size       90 x 60", output, StringComparison.Ordinal);
        Assert.Contains("checks     ok", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpg")]
    [InlineData("svg")]
    public void EveryInputFormatBuildsThePicture(string format)
    {
        using var temp = new Fixtures.TempFolder();
        var file = Path.Combine(temp.Path, "in." + format);
        // The red block ends at x = 60 and the blue one starts at x = 70, so the background stays
        // one connected area: three colours and three regions in all.
        var image = Fixtures.Draw(120, 80, (c, p) =>
        {
            p.Color = new SKColor(250, 210, 90);
            c.DrawRect(0, 0, 120, 80, p);
            p.Color = new SKColor(200, 40, 40);
            c.DrawRect(10, 10, 50, 60, p);
            p.Color = new SKColor(40, 40, 200);
            c.DrawRect(70, 20, 40, 40, p);
        });
        switch (format)
        {
            case "png":
                File.WriteAllBytes(file, Fixtures.Png(image));
                break;
            case "jpg":
                // JPEG is lossy and can blur the block edges into extra shades; the build must
                // still settle on exactly three regions.
                File.WriteAllBytes(file, Fixtures.Encode(image, SKEncodedImageFormat.Jpeg));
                break;
            default:
                // The same shapes and colours as the drawn image, with 250, 210, 90 written as
                // fad25a.
                File.WriteAllText(file, """
                    <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 120 80">
                      <rect width="120" height="80" fill="#fad25a"/>
                      <rect x="10" y="10" width="50" height="60" fill="#c82828"/>
                      <rect x="70" y="20" width="40" height="40" fill="#2828c8"/>
                    </svg>
                    """);
                break;
        }

        var (code, output, error) = Run("build", file, "--id", "shapes", "--out", temp.Path, "--size", "240", "--colors", "3");
        Assert.True(code == 0, error);
        var (picture, parseError) = GameLoader.Parse(File.ReadAllBytes(Path.Combine(temp.Path, "shapes_bytes.bytes")));
        Assert.True(picture != null, parseError);
        Assert.Equal(3, picture!.Palette.Count);
        Assert.Equal(3, picture.Regions.Count);
        // Only the vector input grows to the requested 240, which doubles 120 x 80 to 240 x 160.
        // The PNG and JPEG keep their own pixel size.
        Assert.Equal(format == "svg" ? (240, 160) : (120, 80), (picture.Width, picture.Height));
        Assert.Contains("3 colours", output, StringComparison.Ordinal);
    }

    [Fact]
    public void InspectReportsTheParserErrorOfACutFileAndFailedChecks()
    {
        using var temp = new Fixtures.TempFolder();
        var picture = new LevelPicture { Width = 4, Height = 4 };
        picture.Palette.Add((255, 0, 0));
        // The region is the square from 0 to 4, so a number at (9, 9) lies outside it. The writer
        // still accepts the picture, which leaves the complaint to inspect.
        picture.Regions.Add(new LevelRegion
        {
            ColorIndex = 0, Width = 4, Height = 4, NumberX = 9, NumberY = 9, NumberSize = 3,
            Points = [0, 0, 4, 0, 4, 4, 0, 4], Triangles = [0, 1, 2, 0, 2, 3],
        });
        var bytes = LevelBytes.Write(picture);
        // Pins the written size, so the cut below is known to drop the last 24 bytes.
        Assert.Equal(124, bytes.Length);

        var cut = Path.Combine(temp.Path, "cut.bytes");
        File.WriteAllBytes(cut, bytes[..100]);
        var (code, _, error) = Run("inspect", cut);
        Assert.Equal(1, code);
        Assert.Contains("the loader failed", error, StringComparison.Ordinal);

        // The complete bytes load, so this run gets past the parser and fails in the checks
        // instead.
        var outside = Path.Combine(temp.Path, "outside.bytes");
        File.WriteAllBytes(outside, bytes);
        (code, _, error) = Run("inspect", outside);
        Assert.Equal(1, code);
        Assert.Contains("number position (9, 9) is not inside the region", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("garbage", "not a readable PNG or JPEG image")]
    [InlineData("huge", "too large")]
    [InlineData("empty", "every pixel is transparent")]
    [InlineData("missing", "file not found")]
    public void BadImagesGiveClearErrors(string kind, string message)
    {
        using var temp = new Fixtures.TempFolder();
        var file = Path.Combine(temp.Path, kind + ".png");
        // No case matches "missing", so build receives a path with no file behind it.
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(file, [1, 2, 3, 4, 5, 6, 7, 8, 9]);
                break;
            case "huge":
                // 30000 x 30000 is 900 million pixels, about 3.6 GB at four bytes each, claimed by
                // a file of well under 100 bytes.
                File.WriteAllBytes(file, HugePngHeader(30000, 30000));
                break;
            case "empty":
                File.WriteAllBytes(file, Fixtures.Png(new Imaging.RgbaImage(20, 20)));
                break;
        }

        var (code, _, error) = Run("build", file, "--id", "x", "--out", temp.Path);
        Assert.Equal(1, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("build", "exactly one IMAGE")]
    [InlineData("build x.png --out o", "needs --id")]
    [InlineData("frobnicate", "unknown command")]
    [InlineData("inspect a b", "exactly one FILE")]
    [InlineData("build x.png --id a;b --out o", "is not usable")]
    [InlineData("build x.png --id a --out o --colors many", "whole number")]
    [InlineData("library --bogus 1", "unknown option --bogus")]
    public void BadCommandLinesGiveClearErrors(string line, string message)
    {
        // Splitting at each space turns "inspect a b" into three arguments, so a row cannot hold
        // an argument that contains a space. The test creates none of the named files; the
        // argument errors have to be reported ahead of a missing image.
        var (code, _, error) = Run(line.Split(' '));
        Assert.Equal(1, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void ExportCsvWritesThePaletteIndexGrid()
    {
        using var temp = new Fixtures.TempFolder();
        var png = Path.Combine(temp.Path, "two.png");
        File.WriteAllBytes(png, Fixtures.Png(Fixtures.Draw(4, 2, (c, p) =>
        {
            p.Color = new SKColor(255, 0, 0);
            // Only the left two columns are painted; the untouched right two become the -1 cells.
            c.DrawRect(0, 0, 2, 2, p);
        })));
        // A size of 16 does not enlarge the 4 x 2 image: the expected text still says 4,2.
        var (code, _, _) = Run("export-csv", png, "--out", temp.Path, "--id", "two", "--size", "16");
        Assert.Equal(0, code);

        // Red then the transparent half as the blank entry (-1); rows from the bottom.
        Assert.Equal("1\ntwo\nFalse,0\nFalse,0\n4,2\n0,0,-1,-1\n0,0,-1,-1\n1,0,0", File.ReadAllText(Path.Combine(temp.Path, "two.csv")));
    }

    [Fact]
    public void SheetDrawsEveryCataloguePictureByCategory()
    {
        using var temp = new Fixtures.TempFolder();
        var levels = Path.Combine(temp.Path, "Levels");
        Directory.CreateDirectory(levels);
        var picture = new LevelPicture { Width = 20, Height = 10 };
        picture.Palette.Add((200, 30, 30));
        // The region covers only x 0 to 10 of a picture 20 wide, leaving the right half without
        // any region.
        picture.Regions.Add(new LevelRegion
        {
            ColorIndex = 0, Width = 10, Height = 10, NumberX = 5, NumberY = 5, NumberSize = 4,
            Points = [0, 0, 10, 0, 10, 10, 0, 10], Triangles = [0, 1, 2, 0, 2, 3],
        });
        // The catalogue's "Levels/a" resolves to this file, with _bytes.bytes added to the name.
        File.WriteAllBytes(Path.Combine(levels, "a_bytes.bytes"), LevelBytes.Write(picture));
        // All four entries share one level file but count as four pictures. With two columns,
        // three entries need two rows and the single one needs one.
        File.WriteAllText(Path.Combine(temp.Path, "Catalogue.json"), """
            [ { "displayName": "One", "levels": [ { "levelFile": "Levels/a" }, { "levelFile": "Levels/a" }, { "levelFile": "Levels/a" } ] },
              { "displayName": "Two", "levels": [ { "levelFile": "Levels/a" } ] } ]
            """);
        var sheet = Path.Combine(temp.Path, "sheet.png");
        var (code, output, error) = Run("sheet", "--resources", temp.Path, "--out", sheet, "--thumb", "20", "--columns", "2");
        Assert.True(code == 0, error);
        Assert.Contains("4 pictures in 2 categories", output, StringComparison.Ordinal);

        // Two rows for the first category, one for the second; the left half of each thumbnail is the red region.
        using var bitmap = SKBitmap.Decode(sheet);
        // Each 20-pixel thumbnail takes 24 with its gap, plus a margin of 4: 52 wide. The height
        // adds 22 per category: 44 + 72 + 4 = 120.
        Assert.Equal((2 * 24) + 4, bitmap.Width);
        Assert.Equal((2 * 22) + (3 * 24) + 4, bitmap.Height);
        // y = 56 is 6 pixels into the second row of the first category, which starts at 4 + 22 +
        // 24 = 50. x = 7 falls in the red half and x = 20, tested next, beyond it.
        Assert.Equal(new SKColor(200, 30, 30), bitmap.GetPixel(4 + 3, 4 + 22 + 24 + 6));
        Assert.Equal(SKColors.Black, bitmap.GetPixel(4 + 16, 4 + 22 + 24 + 6));

        // The catalogue still lists the level, so a missing file must fail the whole sheet.
        File.Delete(Path.Combine(levels, "a_bytes.bytes"));
        (code, _, error) = Run("sheet", "--resources", temp.Path, "--out", sheet);
        Assert.Equal(1, code);
        Assert.Contains("missing", error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsEveryCommand()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        // The names are written out by hand, so a new command is covered only once it is added
        // here.
        foreach (var command in new[] { "build IMAGE", "library", "inspect FILE", "export-csv IMAGE", "sheet" })
        {
            Assert.Contains(command, output, StringComparison.Ordinal);
        }
    }

    private static (int Code, string Output, string Error) Run(params string[] args) => Fixtures.RunCli(args);

    // A PNG signature and header chunk that claim a huge size; the decoder must refuse before allocating.
    private static byte[] HugePngHeader(int width, int height)
    {
        // The PNG header's 13 data bytes: width and height, big-endian, then bit depth 8 and
        // colour type 6 (RGBA). The last three stay zero for the standard compression and filter
        // and no interlacing.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        var chunk = new List<byte>();
        chunk.AddRange(new byte[] { 0, 0, 0, 13 });
        chunk.AddRange("IHDR"u8.ToArray());
        chunk.AddRange(ihdr);
        // A PNG checksum covers the chunk's type and data but not its length, and is stored high
        // byte first. A wrong one could get the file rejected as damaged before its size is
        // considered.
        var crc = Crc32([.. "IHDR"u8.ToArray(), .. ihdr]);
        chunk.AddRange(new[] { (byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc });
        // A little image data so the decoder gets past the header.
        byte[] idat = [.. "IDAT"u8.ToArray(), 0x78, 0x9C, 0x63, 0x60, 0x40, 0x00, 0x00, 0x00, 0x0A, 0x00, 0x01];
        var idatCrc = Crc32(idat);
        // The length counts data only, so the four type bytes are taken off: 15 - 4 = 11, which
        // fits the last byte.
        chunk.AddRange(new byte[] { 0, 0, 0, (byte)(idat.Length - 4) });
        chunk.AddRange(idat);
        chunk.AddRange(new[] { (byte)(idatCrc >> 24), (byte)(idatCrc >> 16), (byte)(idatCrc >> 8), (byte)idatCrc });
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        // The closing chunk is always empty, so its checksum is constant and can be written out.
        return [.. signature, .. chunk, 0, 0, 0, 0, .. "IEND"u8.ToArray(), 0xAE, 0x42, 0x60, 0x82];
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table: the register starts as all
    /// ones and is inverted at the end. Empty data gives 0.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // The bit shifted out decides whether the reversed polynomial is mixed in.
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
