using BenchmarkDotNet.Attributes;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Bench.Search;

/// <summary>One search over 500 pictures named and tagged as the shipped catalogue names them, against the same
/// search written plainly (each name and tag lowered and split again for every query).</summary>
/// <remarks>The shipped pictures are repeated to 500, as a catalogue grown to that size would be.</remarks>
[MemoryDiagnoser]
public class SearchFilterBench
{
    /// <summary>How many pictures are searched.</summary>
    public const int PictureCount = 500;

    private readonly List<LevelData> results = new(PictureCount);
    private List<LevelData> pictures = [];
    private SearchFilter<LevelData> filter = null!;

    /// <summary>What the player has typed: a letter, two words, a tag, a miss.</summary>
    [Params("a", "red app", "dessert", "zebra crossing")]
    public string Query { get; set; } = "";

    /// <summary>Reads the shipped catalogue and folds the pictures' words.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Catalogue.json"));
        if (!JsonMapper.TryMap<List<CategoryData>>(text, out var categories, out var error))
        {
            throw new InvalidOperationException(error);
        }

        var shipped = categories!.SelectMany(c => c.Levels).ToList();
        pictures = [.. Enumerable.Range(0, PictureCount).Select(i => shipped[i % shipped.Count])];
        filter = new SearchFilter<LevelData>(pictures, p => p.Name ?? p.LevelFile, p => p.Tags);
    }

    /// <summary>The search as written plainly.</summary>
    [Benchmark(Baseline = true)]
    public int PlainSearch()
    {
        results.Clear();
        var words = Query.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var p in pictures)
        {
            var own = (p.Name ?? p.LevelFile).ToLowerInvariant().Split(' ', '-')
                .Concat(p.Tags.SelectMany(t => t.ToLowerInvariant().Split(' ', '-'))).ToList();
            if (words.All(w => own.Exists(o => o.StartsWith(w, StringComparison.Ordinal))))
            {
                results.Add(p);
            }
        }

        return results.Count;
    }

    /// <summary>The game's filter.</summary>
    [Benchmark]
    public int Filter()
    {
        filter.Filter(Query, results);
        return results.Count;
    }
}
