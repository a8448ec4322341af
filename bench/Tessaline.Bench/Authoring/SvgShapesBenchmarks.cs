using BenchmarkDotNet.Attributes;
using Quorvel.Tessaline.Authoring.Commands;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Vector;

namespace Tessaline.Bench.Authoring;

/// <summary>Reading a twemoji SVG into vector shapes at 1000 px against drawing it into pixels at the same size.</summary>
[MemoryDiagnoser]
public class SvgShapesBenchmarks
{
    private byte[] svg = [];

    /// <summary>The twemoji file: a typical one (the median size of the sources) and a larger one.</summary>
    [Params("1f988", "1f408")]
    public string Emoji { get; set; } = "1f988";

    /// <summary>Reads the SVG file once.</summary>
    [GlobalSetup]
    public void Setup() => svg = File.ReadAllBytes(Path.Combine(LibraryCommand.RepositoryRoot(), "tools/Authoring/Sources/twemoji", Emoji + ".svg"));

    /// <summary>The baseline: sanitise, parse and draw the SVG into a 1000 px image.</summary>
    [Benchmark(Baseline = true)]
    public int Raster() => ImageLoader.LoadSvg(svg, Emoji, 1000).Width;

    /// <summary>Sanitise, parse and turn the SVG into flattened, clipped shapes at 1000 px.</summary>
    [Benchmark]
    public int Shapes() => SvgShapes.Load(svg, Emoji, 1000, out _, out _).Count;
}
