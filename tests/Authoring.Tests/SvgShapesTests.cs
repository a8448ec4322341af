/*
 * Checks the SVG reader by painting its shapes back and comparing them with an image that
 * ImageLoader draws from the same bytes. Both loads take the same size, and the width and height
 * that SvgShapes.Load hands out must go on to Fixtures.Paint, so that the pixels line up. The
 * gradient test goes by mean colours instead, since a shape has a single flat colour. The last
 * test feeds in outside links, huge numbers and deep nesting and looks at the shapes directly,
 * with no reference image.
 */
using System.Text;
using Clipper2Lib;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Vector;

namespace Quorvel.Tessaline.Authoring.Tests;

/// <summary>SVG read into shapes: painted back, they cover what the SVG library draws, in its colours.</summary>
public sealed class SvgShapesTests
{
    /// <summary>
    /// The start tag is left open: a drawing appends its own viewBox and must close the tag itself.
    /// The xlink prefix is declared here because one drawing uses xlink:href.
    /// </summary>
    private const string Head = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" """;

    public static TheoryData<string, string> Drawings => new()
    {
        { "transform", Head + """viewBox="0 0 100 60"><g transform="translate(30 5) rotate(20) scale(1.5 0.8) skewX(10)"><rect width="30" height="30" fill="#c03020"/></g><circle cx="15" cy="45" r="12" fill="#2060c0" transform="matrix(1 0.2 0 1 0 -3)"/></svg>""" },
        { "nested groups", Head + """viewBox="10 10 80 80" width="300" height="300"><g transform="translate(10 10)" fill="#208040"><g transform="scale(0.5)"><rect x="20" y="20" width="60" height="60"/><g transform="rotate(45 50 50)"><rect x="40" y="40" width="20" height="20" fill="#f0c000"/></g></g><use xlink:href="#dot" x="30"/></g><defs><circle id="dot" cx="30" cy="50" r="10" fill="#8020a0"/></defs></svg>""" },
        { "clip path", Head + """viewBox="0 0 100 100"><defs><clipPath id="c" transform="translate(10 0)"><circle cx="40" cy="50" r="35"/></clipPath><clipPath id="b" clipPathUnits="objectBoundingBox"><path d="M0 0H1L0 1Z" clip-rule="evenodd"/></clipPath></defs><g clip-path="url(#c)"><rect x="0" y="0" width="100" height="60" fill="#3070d0"/><rect x="0" y="60" width="100" height="40" fill="#d07030" clip-path="url(#b)"/></g></svg>""" },
        { "evenodd hole", Head + """viewBox="0 0 100 100"><path fill-rule="evenodd" fill="#206020" d="M10 10H90V90H10Z M30 30H70V70H30Z M40 40H60V60H40Z"/><path fill="#902020" d="M5 50 A 20 20 0 1 0 45 50 A 20 20 0 1 0 5 50 Z M15 50 A 10 10 0 1 0 35 50 A 10 10 0 1 0 15 50Z"/></svg>""" },
        { "round stroke", Head + """viewBox="0 0 100 100"><g transform="scale(1 0.7)"><path d="M15 20 L85 40 L30 80" fill="none" stroke="#102080" stroke-width="9" stroke-linecap="round" stroke-linejoin="round"/><path d="M20 110 Q50 60 80 110" fill="#e0e040" stroke="#c02020" stroke-width="5" stroke-linecap="square" stroke-linejoin="miter"/></g></svg>""" },
        { "translucent", Head + """viewBox="0 0 100 100"><rect x="10" y="10" width="60" height="60" fill="#ff0000" fill-opacity="0.6"/><circle cx="60" cy="60" r="30" fill="#0000ff" opacity="0.5"/><g opacity="0.5"><rect x="50" y="5" width="40" height="30" fill="#00a000"/></g></svg>""" },
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public void ShapesPaintedBackMatchTheSvgLibrarysDrawing(string name, string svg)
    {
        var bytes = Encoding.UTF8.GetBytes(svg);
        var reference = ImageLoader.LoadSvg(bytes, name, 200);
        var shapes = SvgShapes.Load(bytes, name, 200, out var width, out var height);

        var (agreement, edges, _) = Fixtures.Compare(Fixtures.Paint(shapes, width, height), reference, 12);
        Assert.True(agreement >= 0.99, $"{name}: {agreement:P2} of pixels agree");
        Assert.True(edges < 0.15, $"{name}: {edges:P1} of pixels are edges");
        // Even-odd input must come out rewritten for the non-zero rule. The three nested squares
        // of the evenodd drawing run the same way round, so under non-zero as written they would
        // fill 6400 square units instead of 6400 - 1600 + 400 = 5200.
        Assert.All(shapes, s => Assert.Equal(FillRule.NonZero, s.Rule));
    }

    [Fact]
    public void AGradientBecomesItsAverageColourOverTheSameArea()
    {
        // The first rectangle runs evenly from red to blue, so its mean is near (127, 0, 127) and
        // opaque. The second ends in half-transparent black, which pulls its mean alpha below 255.
        var svg = Head + """viewBox="0 0 100 50"><defs><linearGradient id="g"><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#0000ff"/></linearGradient>"""
            + """<radialGradient id="r"><stop offset="0.5" stop-color="#ffffff"/><stop offset="1" stop-color="#000000" stop-opacity="0.5"/></radialGradient></defs>"""
            + """<rect width="50" height="50" fill="url(#g)"/><rect x="50" width="50" height="50" fill="url(#r)"/></svg>""";
        var bytes = Encoding.UTF8.GetBytes(svg);
        var reference = ImageLoader.LoadSvg(bytes, "gradient", 200);
        var shapes = SvgShapes.Load(bytes, "gradient", 200, out var width, out var height);

        Assert.Equal(2, shapes.Count);
        var painted = Fixtures.Paint(shapes, width, height);
        // The 100-unit viewBox becomes 200 pixels wide, so the seam at x = 50 falls on column 100.
        // Shapes come back in document order, which ties shapes[0] to the left half.
        foreach (var (left, shape) in new[] { (0, shapes[0]), (100, shapes[1]) })
        {
            var mean = Mean(reference, left, left + 100, height);
            Assert.InRange(shape.Color.R, mean.R - 6, mean.R + 6);
            Assert.InRange(shape.Color.G, mean.G - 6, mean.G + 6);
            Assert.InRange(shape.Color.B, mean.B - 6, mean.B + 6);
            Assert.InRange(shape.Color.A, mean.A - 6, mean.A + 6);
            // Painting back checks the area as well as the colour: an opaque shape covering only
            // half of its columns would bring the mean alpha down from 255 to about 127.
            Assert.InRange(Mean(painted, left, left + 100, height).A, mean.A - 6, mean.A + 6);
        }
    }

    [Fact]
    public void HostileSvgGivesShapesWithoutWhatLiesOutsideTheFile()
    {
        using var temp = new Fixtures.TempFolder();
        // Red occurs only in this neighbouring file, so a shape with any red in it shows that a
        // link was followed.
        File.WriteAllText(Path.Combine(temp.Path, "other.svg"), Head + """viewBox="0 0 10 10"><rect id="r" width="10" height="10" fill="#ff0000"/></svg>""");
        // Each group turns by one degree about (35, 35), the middle of the blue square, so 200 of
        // them leave it in place. Its area stays 30 * 30 = 900, inside the range asserted below.
        var deep = string.Concat(Enumerable.Repeat("""<g transform="rotate(1 35 35)" opacity="0.999">""", 200));
        var svg = Head + $"""viewBox="0 0 100 100"><use href="other.svg#r"/><image href="{Path.Combine(temp.Path, "other.svg")}" width="100" height="100"/>"""
            + """<path d="M0 0 L1e38 0 L0 1e38 Z" fill="#00ff00"/><path d="M10 10 L NaN 20 L 20 20 Z" fill="#00ff00"/><rect width="1e30" height="5e-30" fill="#00ff00"/>"""
            + """<path d="M0 0 C 1e20 -1e20 -1e20 1e20 100 100 Z" fill="#00ff00" stroke="#00ff00" stroke-width="1e20"/>"""
            + deep + """<rect x="20" y="20" width="30" height="30" fill="#0000ff"/>""" + string.Concat(Enumerable.Repeat("</g>", 200)) + "</svg>";
        var path = Path.Combine(temp.Path, "in.svg");
        File.WriteAllText(path, svg);

        var shapes = SvgShapes.Load(path, 100, out var width, out var height);

        Assert.Equal((100, 100), (width, height));
        Assert.DoesNotContain(shapes, s => s.Color.R > 0);
        var blue = Assert.Single(shapes, s => s.Color.B == 255);
        Assert.InRange(Clipper.Area(blue.Paths), 500, 1500);
        // It is left open whether the huge and NaN green outlines give shapes at all; whatever
        // comes back must stay on the canvas.
        Assert.All(shapes, s => Assert.All(s.Paths, p => Assert.All(p, q => Assert.True(q.x >= 0 && q.x <= 100 && q.y >= 0 && q.y <= 100))));

        // Depth has a limit: 200 nested groups loaded above, while 400 must end in an
        // AuthoringException.
        var tooDeep = Head + "viewBox=\"0 0 10 10\">" + string.Concat(Enumerable.Repeat("<g>", 400)) + string.Concat(Enumerable.Repeat("</g>", 400)) + "</svg>";
        Assert.Throws<AuthoringException>(() => SvgShapes.Load(Encoding.UTF8.GetBytes(tooDeep), "deep", 100, out _, out _));
    }

    // The mean straight colour of the pixels in a column range, weighted by their alpha, with their mean alpha.
    private static (int R, int G, int B, int A) Mean(RgbaImage image, int left, int right, int height)
    {
        double r = 0, g = 0, b = 0, a = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = left; x < right; x++)
            {
                var p = ((y * image.Width) + x) * 4;
                var alpha = image.Pixels[p + 3];
                r += image.Pixels[p] * alpha;
                g += image.Pixels[p + 1] * alpha;
                b += image.Pixels[p + 2] * alpha;
                a += alpha;
            }
        }

        var n = (right - left) * height;
        // Colour is divided by the alpha sum, alpha by the pixel count: one opaque red pixel
        // beside a clear one gives red 255 with alpha 127. A wholly clear range returns zeros, as
        // 0 / 0 would give no colour.
        return a == 0 ? (0, 0, 0, 0) : ((int)(r / a), (int)(g / a), (int)(b / a), (int)(a / n));
    }
}
