using BenchmarkDotNet.Attributes;
using Quorvel.Tessaline;

namespace Tessaline.Bench;

/// <summary>Parsing a 5,000-region level bytes file (the load worker's job, run synchronously) against copying its bytes.</summary>
[MemoryDiagnoser]
public class ParseBenchmarks
{
    private byte[] bytes = [];

    /// <summary>Builds the synthetic file once.</summary>
    [GlobalSetup]
    public void Setup() => bytes = SyntheticLevel.Create();

    /// <summary>A plain copy of the same bytes.</summary>
    [Benchmark(Baseline = true)]
    public byte[] CopyBytes() => bytes.AsSpan().ToArray();

    /// <summary>The worker's whole job: begin, one parse pass, stop.</summary>
    [Benchmark]
    public LevelFileData? Parse()
    {
        var worker = new LevelFileLoader.LoadWorker(bytes);
        worker.Run();
        return worker.Data ?? throw new InvalidOperationException(worker.Error);
    }
}
