/*
 * Checks that the shipped icon images still match their SVG sources and meet shared drawing rules.
 * The tests go through IconFolders, which rebuilds a folder tree or, in check mode, reports
 * differences through a callback, and through IconRenderer for single drawings. The shipped files
 * are only read; the test that needs altered sources copies them to a temporary folder, builds
 * there and then edits the copy.
 */
using Quorvel.Platform;
using Quorvel.Tessaline.Icons;

namespace Quorvel.Tessaline.Authoring.Tests;

public sealed class IconTests
{
    /// <summary>
    /// Found once, when the type is initialised. If no root lies above the test binaries the
    /// exception surfaces through every test here, since they all read Root or cannot start without
    /// it.
    /// </summary>
    private static readonly string Root = IconFolders.FindRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("the tests run inside the repository");

    [Fact]
    public void EveryShippedIconIsWhatItsSourceDrawsToday()
    {
        var problems = new List<string>();
        // The collected problems become the failure message, so a failing run names the icons and
        // not just a non-zero result.
        Assert.True(IconFolders.Build(Root, check: true, problems.Add) == 0, string.Join("\n", problems));
    }

    [Fact]
    public void ShippedIconsAreWhiteCoverageCentredOnTheirSquareWithClearMargins()
    {
        foreach (var icon in IconSet.All)
        {
            var bytes = File.ReadAllBytes(Path.Combine(Root, IconFolders.Output, icon.Name + ".png"));
            Assert.True(PngCodec.TryDecode(bytes, out var w, out var h, out var pixels, out var error), error);
            Assert.Equal((IconSet.Size, IconSet.Size), (w, h));
            // Applies to fully transparent pixels too: colour must be white everywhere and only
            // alpha may carry the shape.
            Assert.All(pixels, p => Assert.Equal((255, 255, 255), (p.R, p.G, p.B)));

            // The source grid leaves a margin; coverage sits around the middle and is neither empty nor a block.
            double sum = 0, sx = 0, sy = 0;
            for (var i = 0; i < pixels.Length; i++)
            {
                // Pixels are stored row by row, so index w + 2 is x = 2, y = 1.
                var (x, y) = (i % w, i / w);
                if (x == 0 || y == 0 || x == w - 1 || y == h - 1)
                {
                    Assert.True(pixels[i].A == 0, $"{icon.Name} touches its edge at {x},{y}");
                }

                sum += pixels[i].A;
                sx += pixels[i].A * x;
                sy += pixels[i].A * y;
            }

            // Mean alpha as a fraction: half the pixels opaque gives 0.5. The lower bound also
            // proves that sum is above zero before the centroid divides by it.
            var fill = sum / 255 / pixels.Length;
            Assert.InRange(fill, 0.04, 0.6);
            Assert.InRange(sx / sum, w * 0.3, w * 0.7);
            Assert.InRange(sy / sum, h * 0.3, h * 0.7);
        }
    }

    [Fact]
    public void FilledIconsCoverMoreAndBrokenSourcesAreRefusedWithAReason()
    {
        var play = File.ReadAllText(Path.Combine(Root, IconFolders.Sources, "play.svg"));
        var outline = IconRenderer.Render(play, 48, filled: false, out _)!;
        var filled = IconRenderer.Render(play, 48, filled: true, out _)!;
        Assert.True(filled.Sum(p => p.A) > outline.Sum(p => p.A) * 1.5);

        // Anti-aliased: edge pixels hold partial coverage.
        Assert.Contains(outline, p => p.A is > 30 and < 220);

        // Empty text, a cut-off tag and a well-formed drawing of zero size must each give null and
        // a non-empty reason.
        foreach (var broken in new[] { "", "<svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"0\"></svg>" })
        {
            Assert.Null(IconRenderer.Render(broken, 48, filled: false, out var error));
            Assert.NotEmpty(error);
        }
    }

    [Fact]
    public void TheCheckNamesAnIconThatNoLongerMatchesAndOneWhoseSourceIsGone()
    {
        var scratch = Directory.CreateTempSubdirectory("tess-icons-");
        try
        {
            var sources = Path.Combine(scratch.FullName, IconFolders.Sources);
            Directory.CreateDirectory(sources);
            foreach (var file in Directory.GetFiles(Path.Combine(Root, IconFolders.Sources), "*.svg"))
            {
                File.Copy(file, Path.Combine(sources, Path.GetFileName(file)));
            }

            // Writes the images, then checks them unchanged, so the problems found later can only
            // come from the two edits below.
            Assert.Equal(0, IconFolders.Build(scratch.FullName, check: false, _ => { }));
            Assert.Equal(0, IconFolders.Build(scratch.FullName, check: true, _ => { }));

            // The images built above stay in place. "check" now has a source that draws something
            // else and "star" has an image without a source, which gives two problems but a result
            // of 1.
            File.WriteAllText(Path.Combine(sources, "check.svg"), File.ReadAllText(Path.Combine(sources, "x.svg")));
            File.Delete(Path.Combine(sources, "star.svg"));
            var problems = new List<string>();
            Assert.Equal(1, IconFolders.Build(scratch.FullName, check: true, problems.Add));
            Assert.Equal(2, problems.Count);
            Assert.Contains(problems, p => p.StartsWith("check: ", StringComparison.Ordinal) && p.Contains("differs", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("star: ", StringComparison.Ordinal) && p.Contains("missing", StringComparison.Ordinal));
        }
        finally
        {
            scratch.Delete(true);
        }
    }
}
