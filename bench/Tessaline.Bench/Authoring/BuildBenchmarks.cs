using BenchmarkDotNet.Attributes;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;

namespace Tessaline.Bench.Authoring;

/// <summary>Building a picture from a 1024 x 1024 antialiased PNG in each style against decoding the same PNG.</summary>
[MemoryDiagnoser]
public class BuildBenchmarks
{
    private byte[] png = [];

    /// <summary>The number of flat colours of the illustration.</summary>
    [Params(24, 12)]
    public int Colours { get; set; }

    /// <summary>The build style.</summary>
    [Params("flat", "shaded", "mosaic", "photo")]
    public string Style { get; set; } = "flat";

    /// <summary>Draws and encodes the illustration once.</summary>
    [GlobalSetup]
    public void Setup() => png = Illustration.Png(colours: Colours);

    /// <summary>The baseline: decoding the PNG into pixels.</summary>
    [Benchmark(Baseline = true)]
    public int Decode() => ImageLoader.Decode(png, "bench").Width;

    /// <summary>The whole build: decode, reduce, regions, outlines, triangles, numbers and the level bytes.</summary>
    [Benchmark]
    public int Build()
    {
        var image = ImageLoader.Decode(png, "bench");
        var picture = LevelBuilder.Build(image, new BuildOptions { Colors = Colours, Size = 1024, Style = PictureStyles.Parse(Style), Cells = 400 });
        return LevelBytes.Write(picture).Length;
    }
}
