using BenchmarkDotNet.Attributes;
using Quorvel.Tessaline;
using Quorvel.Tessaline.Authoring.Imaging;
using Quorvel.Tessaline.Authoring.Levels;

namespace Tessaline.Bench.Import;

/// <summary>From a 1024 x 1024 photograph's file to a parsed, playable picture, against decoding the same JPEG.</summary>
/// <remarks>
/// The import measured is the worker's whole job as the game runs it (read and check the file, decode, choose the
/// settings, build, write the level bytes) and then the game's own parse of those bytes, which is what opening the
/// picture waits for.
/// </remarks>
[MemoryDiagnoser]
public class ImportBenchmarks
{
    private byte[] jpeg = [];
    private string folder = string.Empty;
    private string path = string.Empty;

    /// <summary>The detail chosen in the import popup.</summary>
    [Params(ImportDetail.Low, ImportDetail.Medium, ImportDetail.High)]
    public ImportDetail Detail { get; set; }

    /// <summary>Makes the photograph and writes it where the import reads it.</summary>
    [GlobalSetup]
    public void Setup()
    {
        jpeg = SyntheticPhoto.Jpeg();
        folder = Directory.CreateTempSubdirectory("tessaline-import-bench-").FullName;
        path = Path.Combine(folder, "photo.jpg");
        File.WriteAllBytes(path, jpeg);
    }

    /// <summary>Removes the photograph.</summary>
    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    /// <summary>The baseline: decoding the JPEG into pixels.</summary>
    [Benchmark(Baseline = true)]
    public int Decode() => ImageLoader.Decode(jpeg, "bench").Width;

    /// <summary>The import and the parse that opening the picture needs.</summary>
    [Benchmark]
    public int ImportAndParse()
    {
        var file = ImageFile.Read(path, ImageFile.DefaultMaxBytes, out var message) ?? throw new InvalidOperationException(message);
        var picture = PictureRecipe.Make(file, Detail, null, out message) ?? throw new InvalidOperationException(message);
        var parse = new LevelFileLoader.LoadWorker(LevelBytes.Write(picture));
        parse.Run();
        return parse.Data?.Regions.Count ?? throw new InvalidOperationException(parse.Error);
    }
}
