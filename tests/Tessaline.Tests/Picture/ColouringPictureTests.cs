/*
 * Compares the mosaic files in Resources/Levels with what ColouringPicture generates, then parses
 * the bytes to confirm that the regions keep the tile order and colours.
 */
using Tessaline.Tests.Load;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Picture;

public sealed class ColouringPictureTests
{
    [Fact]
    public void TheShippedMosaicIsTheGeneratedOne()
    {
        var bytes = ColouringPicture.Bytes();
        var levelFile = Path.Combine(RepositoryPaths.Resources, "Levels", ColouringPicture.FileName + ".txt");
        var bytesFile = Path.Combine(RepositoryPaths.Resources, "Levels", ColouringPicture.FileName + "_bytes.bytes");
        var text = ColouringPicture.FileName + "\nLevels/" + ColouringPicture.FileName;
        // When the variable is 1 the shipped files are overwritten first, so the comparisons below
        // then read back what was just written.
        if (Environment.GetEnvironmentVariable("TESSALINE_WRITE_LEVELS") == "1")
        {
            File.WriteAllText(levelFile, text);
            File.WriteAllBytes(bytesFile, bytes);
        }

        Assert.Equal(text, File.ReadAllText(levelFile));
        Assert.Equal(bytes, File.ReadAllBytes(bytesFile));
        var data = LevelBytesParserTests.ParseOk(bytes);
        Assert.Equal(ColouringPicture.Tiles, data.Regions.Select(r => r.ColorIndex));
    }
}
