using BenchmarkDotNet.Attributes;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;
using Quorvel.Tessaline.Authoring.Pipeline;

namespace Tessaline.Bench.Authoring;

/// <summary>Building a picture from a 1024 x 1024 antialiased PNG against decoding the same PNG.</summary>
[MemoryDiagnoser]
public class BuildBenchmarks
{
    private byte[] png = [];

    /// <summary>The number of flat colours of the illustration.</summary>
    [Params(24, 12)]
    public int Colours { get; set; }

    /// <summary>Draws and encodes the illustration once, and checks that a build keeps its number of colours.</summary>
    [GlobalSetup]
    public void Setup()
    {
        png = Illustration.Png(colours: Colours);
        var built = LevelBuilder.Build(ImageLoader.Decode(png, "bench"), Options()).Palette.Count;
        if (built != Colours)
        {
            throw new InvalidOperationException($"the {Colours}-colour illustration was built with {built} colours");
        }
    }

    /// <summary>The baseline: decoding the PNG into pixels.</summary>
    [Benchmark(Baseline = true)]
    public int Decode() => ImageLoader.Decode(png, "bench").Width;

    /// <summary>The whole build: decode, reduce, regions, outlines, triangles, numbers and the level bytes.</summary>
    [Benchmark]
    public int Build()
    {
        var image = ImageLoader.Decode(png, "bench");
        var picture = LevelBuilder.Build(image, Options());
        return LevelBytes.Write(picture).Length;
    }

    private BuildOptions Options() => new() { Colors = Colours, Size = 1024 };
}
