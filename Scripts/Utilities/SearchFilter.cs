namespace Quorvel.Tessaline;

/// <summary>Finds the items whose name or tags hold every typed word as the start of one of their words, ignoring
/// case and accents; items that match on their name alone come first, each group in the items' order.</summary>
/// <remarks>The words of every item are folded once, when the filter is made, so a query costs no allocation
/// beyond the growth of the caller's result list.</remarks>
public sealed class SearchFilter<T>
{
    private readonly T[] items;
    private readonly string[][] nameWords;
    private readonly string[][] tagWords;
    private char[] queryBuffer = new char[64];

    /// <summary>Folds the name and tags of every item.</summary>
    public SearchFilter(IReadOnlyList<T> source, Func<T, string> name, Func<T, IReadOnlyList<string>> tags)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(tags);
        items = [.. source];
        nameWords = new string[items.Length][];
        tagWords = new string[items.Length][];
        for (var i = 0; i < items.Length; i++)
        {
            nameWords[i] = SearchText.Words(name(items[i]) ?? string.Empty);
            tagWords[i] = [.. (tags(items[i]) ?? []).SelectMany(t => SearchText.Words(t ?? string.Empty)).Distinct(StringComparer.Ordinal)];
        }
    }

    /// <summary>How many items the filter searches.</summary>
    public int Count => items.Length;

    /// <summary>Whether the query holds no word at all (only spaces and punctuation), so it filters nothing.</summary>
    public static bool IsBlank(ReadOnlySpan<char> query)
    {
        foreach (var c in query)
        {
            if (char.IsLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Fills the results (cleared first) with the items matching the query; a blank query matches every item.</summary>
    public void Filter(ReadOnlySpan<char> query, List<T> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var needed = query.Length * SearchText.MaxExpansion;
        if (queryBuffer.Length < needed)
        {
            queryBuffer = new char[System.Math.Max(needed, queryBuffer.Length * 2)];
        }

        var folded = queryBuffer.AsSpan(0, SearchText.Fold(query, queryBuffer));

        // Name matches first, then the items that also need their tags.
        for (var i = 0; i < items.Length; i++)
        {
            if (Matches(folded, nameWords[i], []))
            {
                results.Add(items[i]);
            }
        }

        if (folded.Length == 0)
        {
            return;
        }

        for (var i = 0; i < items.Length; i++)
        {
            if (!Matches(folded, nameWords[i], []) && Matches(folded, nameWords[i], tagWords[i]))
            {
                results.Add(items[i]);
            }
        }
    }

    private static bool Matches(ReadOnlySpan<char> folded, string[] first, string[] second)
    {
        var rest = folded;
        while (rest.Length > 0)
        {
            var space = rest.IndexOf(' ');
            var word = space < 0 ? rest : rest[..space];
            rest = space < 0 ? [] : rest[(space + 1)..];
            if (!StartsAny(word, first) && !StartsAny(word, second))
            {
                return false;
            }
        }

        return true;
    }

    private static bool StartsAny(ReadOnlySpan<char> word, string[] words)
    {
        foreach (var w in words)
        {
            if (w.AsSpan().StartsWith(word, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
