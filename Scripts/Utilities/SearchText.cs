using System.Globalization;

namespace Quorvel.Tessaline;

/// <summary>Folds text for search: lower case, accents dropped, every run of letters and digits one word.</summary>
public static class SearchText
{
    // Latin letters fold through a table built once, so folding a typed query allocates nothing.
    private const int TableSize = 0x250;
    private static readonly string[] Table = BuildTable();

    /// <summary>At most this many characters come out of one character.</summary>
    public const int MaxExpansion = 2;

    /// <summary>Writes the folded form of the text into the buffer (at least <see cref="MaxExpansion"/> times the
    /// text's length) with one space between words; returns the length written.</summary>
    public static int Fold(ReadOnlySpan<char> text, Span<char> buffer)
    {
        var length = 0;
        var inWord = false;
        foreach (var c in text)
        {
            var folded = FoldChar(c, out var single);
            if (folded.Length == 0 && single == '\0')
            {
                // A combining mark belongs to the letter before it and is dropped with the accent.
                if (CharUnicodeInfo.GetUnicodeCategory(c) is not UnicodeCategory.NonSpacingMark)
                {
                    inWord = false;
                }

                continue;
            }

            if (!inWord && length > 0)
            {
                buffer[length++] = ' ';
            }

            inWord = true;
            if (folded.Length > 0)
            {
                folded.CopyTo(buffer[length..]);
                length += folded.Length;
            }
            else
            {
                buffer[length++] = single;
            }
        }

        return length;
    }

    /// <summary>The words of the text, folded.</summary>
    public static string[] Words(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var buffer = new char[text.Length * MaxExpansion];
        var length = Fold(text, buffer);
        return new string(buffer, 0, length).Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    // The folded form of a Latin character, or (empty, the lower-case letter) for any other letter or digit,
    // or (empty, '\0') for a separator.
    private static ReadOnlySpan<char> FoldChar(char c, out char single)
    {
        single = '\0';
        if (c < TableSize)
        {
            return Table[c];
        }

        if (char.IsLetterOrDigit(c))
        {
            // Outside the Latin table only case folds; the rare accented letters there keep their accent.
            single = char.ToLowerInvariant(c);
        }

        return [];
    }

    // The plain letters of Latin-1 (from U+00C0) and Latin Extended-A, written as runs of a letter and a count. The
    // table is spelled out because the runtime decomposes no accents when it runs without culture data.
    private const string Latin1Upper = "a6,ae1,c1,e4,i4,d1,n1,o5,-1,o1,u4,y1,th1,ss1";
    private const string Latin1Lower = "a6,ae1,c1,e4,i4,d1,n1,o5,-1,o1,u4,y1,th1,y1";
    private const string LatinExtendedA = "a6,c8,d4,e10,g8,h4,i10,ij2,j2,k3,l10,n9,o6,oe2,r6,s8,t6,u12,w2,y3,z6,s1";

    private static string[] BuildTable()
    {
        var table = new string[TableSize];
        for (var i = 0; i < 0xC0; i++)
        {
            var c = (char)i;
            table[i] = char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c).ToString() : string.Empty;
        }

        var at = 0xC0;
        foreach (var runs in new[] { Latin1Upper, Latin1Lower, LatinExtendedA })
        {
            foreach (var run in runs.Split(','))
            {
                var letters = run.TrimEnd("0123456789".ToCharArray());
                var count = int.Parse(run.AsSpan(letters.Length), CultureInfo.InvariantCulture);
                for (var k = 0; k < count; k++)
                {
                    table[at++] = letters == "-" ? string.Empty : letters;
                }
            }
        }

        // The rest of the table is Latin Extended-B, folded only in case.
        for (; at < TableSize; at++)
        {
            var c = (char)at;
            table[at] = char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c).ToString() : string.Empty;
        }

        return table;
    }
}
