using BenchmarkDotNet.Attributes;
using Quorvel.Tessaline.Authoring.Commands;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using Quorvel.Tessaline.Authoring.Vector;

namespace Tessaline.Bench.Authoring;

/// <summary>Building a picture from a twemoji SVG's own outlines at 1024 px in each vector style, against drawing
/// the same SVG into pixels at that size.</summary>
[MemoryDiagnoser]
public class SvgBuildBenchmarks
{
    private byte[] svg = [];

    /// <summary>The twemoji file (the cat: a larger source with many curves).</summary>
    [Params("1f408")]
    public string Emoji { get; set; } = "1f408";

    /// <summary>The build style.</summary>
    [Params("flat", "shaded", "mosaic")]
    public string Style { get; set; } = "flat";

    /// <summary>Reads the SVG file once.</summary>
    [GlobalSetup]
    public void Setup() => svg = File.ReadAllBytes(Path.Combine(LibraryCommand.RepositoryRoot(), "tools/Authoring/Sources/twemoji", Emoji + ".svg"));

    /// <summary>The baseline: sanitise, parse and draw the SVG into a 1024 px image.</summary>
    [Benchmark(Baseline = true)]
    public int Decode() => ImageLoader.LoadSvg(svg, Emoji, 1024).Width;

    /// <summary>The whole build: shapes, partition, style, palette, regions, outlines, triangles, numbers, bytes.</summary>
    [Benchmark]
    public int Build()
    {
        var shapes = SvgShapes.Load(svg, Emoji, 1024, out var width, out var height);
        var options = new BuildOptions { Colors = 24, Size = 1024, Style = PictureStyles.Parse(Style), Cells = 120, Seed = 7 };
        return LevelBytes.Write(VectorPipeline.Build(shapes, width, height, options)).Length;
    }
}
