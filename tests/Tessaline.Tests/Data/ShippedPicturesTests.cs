/*
 * Compares the generator's level text and bytes for a picture with the files in the Levels
 * resource folder, then parses the bytes to check that the data has regions and valid colour
 * indexes.
 */
using Tessaline.Tests.Load;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Data;

public sealed class ShippedPicturesTests
{
    public static TheoryData<string> Ids => new(ShippedPictures.All().Select(p => p.Id));

    [Theory]
    [MemberData(nameof(Ids))]
    public void TheShippedFilesAreTheGeneratorsOutputAndWellFormed(string id)
    {
        var bytes = ShippedPictures.All().Single(p => p.Id == id).Bytes;
        var levelFile = Path.Combine(RepositoryPaths.Resources, "Levels", id + ".txt");
        var bytesFile = Path.Combine(RepositoryPaths.Resources, "Levels", id + "_bytes.bytes");
        // With the variable set to 1 the files are written first, so the comparisons below then
        // read back what this run produced.
        if (Environment.GetEnvironmentVariable("TESSALINE_WRITE_LEVELS") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(levelFile)!);
            File.WriteAllText(levelFile, ShippedPictures.LevelFile(id));
            File.WriteAllBytes(bytesFile, bytes);
        }

        Assert.Equal(ShippedPictures.LevelFile(id), File.ReadAllText(levelFile));
        Assert.Equal(bytes, File.ReadAllBytes(bytesFile));

        var data = LevelBytesParserTests.ParseOk(bytes);
        Assert.NotEmpty(data.Regions);
        // Indexes count from zero, so one equal to the colour count is already out of range.
        Assert.All(data.Regions, r => Assert.True(r.ColorIndex < data.Colors.Count));
    }
}
