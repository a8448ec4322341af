/*
 * Runs typed queries through a search filter built over a small fixed picture list and compares
 * the names it returns, in order, with the expected ones. One static filter serves the query rows
 * and the reuse test, so a query must leave nothing behind in it that changes a later result. The
 * blank check and the word folding are tested apart, through IsBlank and SearchText.Words.
 */
using Quorvel.Tessaline;

namespace Tessaline.Tests.Data;

public sealed class SearchFilterTests
{
    /// <summary>
    /// The order matters: expected results follow it, and one test picks "Ice cream" by its index
    /// 5.
    /// </summary>
    private static readonly (string Name, string[] Tags)[] Pictures =
    [
        ("Red apple", ["fruit", "food"]),
        ("Green apple", ["fruit"]),
        ("Fruit bowl", ["apple", "banana", "kitchen"]),
        ("Crème brûlée", ["dessert"]),
        ("Jack-o-lantern", ["halloween", "pumpkin"]),
        ("Ice cream", ["dessert", "sweet"]),
        ("Party", ["piñata", "balloon"]),
        ("Straße", []),
    ];

    private static readonly SearchFilter<(string Name, string[] Tags)> Filter = new(Pictures, p => p.Name, p => p.Tags);

    /// <summary>
    /// For "fruit", the third picture, "Fruit bowl", leads because its name matches, and the two
    /// apples follow through their tags. In "green fruit" one word matches the name and the other a
    /// tag. "pple" finds nothing because a word must match from its start.
    /// </summary>
    public static TheoryData<string, string[]> Queries => new()
    {
        // Blank queries filter nothing.
        { "", [.. Pictures.Select(p => p.Name)] },
        { "  -- ", [.. Pictures.Select(p => p.Name)] },

        // Name matches come first, then tag matches, each in the items' order.
        { "apple", ["Red apple", "Green apple", "Fruit bowl"] },
        { "fruit", ["Fruit bowl", "Red apple", "Green apple"] },
        { "APP", ["Red apple", "Green apple", "Fruit bowl"] },
        { "pple", [] },
        { "red app", ["Red apple"] },
        { "app red", ["Red apple"] },
        { "green fruit", ["Green apple"] },
        { "apple banana", ["Fruit bowl"] },
        { "apple pie", [] },

        // Accents and punctuation: folded on both sides, whichever side carries them.
        { "creme brulee", ["Crème brûlée"] },
        { "BRÛ", ["Crème brûlée"] },
        { "pinata", ["Party"] },
        { "pin\u0303a", ["Party"] },
        { "strasse", ["Straße"] },
        { "straße", ["Straße"] },
        { "jack o", ["Jack-o-lantern"] },
        { "jack-o-lantern", ["Jack-o-lantern"] },
        { "ice-cream", ["Ice cream"] },
        { "dessert", ["Crème brûlée", "Ice cream"] },
        { "sweet dessert", ["Ice cream"] },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void FindsItemsWhoseNameOrTagsStartWithEveryTypedWord(string query, string[] expected)
    {
        var results = new List<(string Name, string[] Tags)>();
        Filter.Filter(query, results);
        Assert.Equal(expected, results.Select(p => p.Name));
    }

    [Fact]
    public void ReusesTheResultListAndAcceptsLongQueries()
    {
        // The list starts with a stale "Ice cream", so the result is right only if the filter
        // empties it first.
        var results = new List<(string Name, string[] Tags)> { Pictures[5] };
        Filter.Filter("red", results);
        Assert.Equal(["Red apple"], results.Select(p => p.Name));

        // Longer than the filter's first buffer, every word still has to match.
        Filter.Filter(string.Concat(Enumerable.Repeat("apple ", 40)) + "banana", results);
        // Dropping the final word would let "Red apple" and "Green apple" through as well.
        Assert.Equal(["Fruit bowl"], results.Select(p => p.Name));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData(" - ", true)]
    [InlineData(" a", false)]
    [InlineData("é", false)]
    public void AQueryWithoutLettersOrDigitsIsBlank(string query, bool blank) =>
        Assert.Equal(blank, SearchFilter<string>.IsBlank(query));

    /// <summary>
    /// Æ and Œ each unfold to two letters, and the degree sign splits "N°5" into "n" and "5".
    /// </summary>
    [Fact]
    public void FoldedWordsAreLowerCaseWithoutAccents() =>
        Assert.Equal(["aeon", "cafe", "n", "5", "oeuvre"], SearchText.Words("Æon  café-N°5, Œuvre"));
}
