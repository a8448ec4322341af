using BenchmarkDotNet.Attributes;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;
using Tessaline.Bench.Import;

namespace Tessaline.Bench.Authoring;

/// <summary>Building a picture in the photo style from a 1024 x 1024 JPEG photograph stand-in against decoding the same JPEG.</summary>
[MemoryDiagnoser]
public class PhotoBuildBenchmarks
{
    private byte[] jpeg = [];

    /// <summary>The most palette colours.</summary>
    [Params(24, 12)]
    public int Colours { get; set; }

    /// <summary>Draws and encodes the photograph stand-in once.</summary>
    [GlobalSetup]
    public void Setup() => jpeg = SyntheticPhoto.Jpeg();

    /// <summary>The baseline: decoding the JPEG into pixels.</summary>
    [Benchmark(Baseline = true)]
    public int Decode() => ImageLoader.Decode(jpeg, "bench").Width;

    /// <summary>The whole build: decode, smoothing, clustering, regions, outlines, triangles, numbers and the level bytes.</summary>
    [Benchmark]
    public int Build()
    {
        var image = ImageLoader.Decode(jpeg, "bench");
        var picture = LevelBuilder.Build(image, new BuildOptions { Colors = Colours, Size = 1024, Style = PictureStyle.Photo });
        return LevelBytes.Write(picture).Length;
    }
}
