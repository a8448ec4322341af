/*
 * Pins down the text that save blocks are turned into and the XOR scrambling applied to it. The
 * writer is checked against fixed examples, the scrambling against random text and keys as well as
 * a few worked values. Together they explain the key limit: scrambled text has to pass through
 * UTF-8 unchanged to be read back.
 */
using System.Text;
using CsCheck;
using Quorvel;

namespace Tessaline.Tests.Save;

public sealed class SaveJsonWriterTests
{
    /// <summary>
    /// Columns are the value, the addQuoteEscapes flag and the expected text. Chars are written as
    /// strings, and quotes or backslashes inside text pass through as they are. The flag puts a
    /// backslash before each quote of the output.
    /// </summary>
    public static TheoryData<object, bool, string> Values => new()
    {
        { new Dictionary<string, object> { ["levels"] = new List<object>(), ["awarded"] = "", ["unlocked"] = "" }, false, "{\"levels\":[],\"awarded\":\"\",\"unlocked\":\"\"}" },
        { new Dictionary<string, object> { ["amounts"] = new Dictionary<string, int> { ["coins"] = 250, ["hints"] = 3 } }, false, "{\"amounts\":{\"coins\":250,\"hints\":3}}" },
        { new Dictionary<string, object> { ["colored_regions"] = "7", ["is_completed"] = true }, false, "{\"colored_regions\":\"7\",\"is_completed\":true}" },
        { new Dictionary<string, object> { ["t"] = "say \"hi\" \\" }, false, "{\"t\":\"say \"hi\" \\\"}" },
        { new Dictionary<string, object> { ["a"] = new object[] { "x", -12, 'c', false, new Dictionary<string, object>() } }, false, "{\"a\":[\"x\",-12,\"c\",false,{}]}" },
        { new Dictionary<string, object> { ["a"] = new List<string> { "x" }, ["n"] = 1 }, true, "{\\\"a\\\":[\\\"x\\\"],\\\"n\\\":1}" },
        { new List<object> { new Dictionary<string, object> { ["id"] = "cat", ["n"] = 2147483647 } }, false, "[{\"id\":\"cat\",\"n\":2147483647}]" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValuesAreWrittenCompactInEnumerationOrderWithoutEscaping(object value, bool addQuoteEscapes, string expected) =>
        Assert.Equal(expected, Utilities.ConvertToJsonString(value, addQuoteEscapes));

    /// <summary>
    /// Surrogate code points are left out because ConvertFromUtf32 throws on them. Points above
    /// U+FFFF still give two chars each.
    /// </summary>
    private static readonly Gen<string> WellFormedText =
        Gen.Int[0, 0x10FFFF].Where(c => c is < 0xD800 or > 0xDFFF).Array[0, 40]
            .Select(points => string.Concat(points.Select(char.ConvertFromUtf32)));

    [Fact]
    public void ScramblingTwiceGivesTheTextBackAndKeysBelow1024SurviveUtf8() =>
        Gen.Select(WellFormedText, Gen.Int[0, SaveSettings.KeyLimit - 1]).Sample((text, key) =>
        {
            var scrambled = Utilities.EncryptDecrypt(text, key);
            // A key below 1024 touches only the low ten bits, so high and low surrogates keep
            // their kind. Adding 0x10000 changes nothing, as only the low 16 bits reach a char.
            return scrambled.Length == text.Length
                && Utilities.EncryptDecrypt(scrambled, key) == text
                && Encoding.UTF8.GetString(new UTF8Encoding(false).GetBytes(scrambled)) == scrambled
                && Utilities.EncryptDecrypt(text, key + 0x10000) == scrambled;
        });

    [Theory]
    [InlineData(1024)]
    [InlineData(2047)]
    public void KeysWithBit10SetBreakCharactersOutsideTheBasicPlane(int key)
    {
        // The cat is the pair D83D DC31. XOR with 1024 gives DC3D D831, low before high, which
        // UTF-8 encoding replaces.
        var scrambled = Utilities.EncryptDecrypt("cat \U0001F431", key);
        Assert.NotEqual(scrambled, Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(scrambled)));
    }

    [Fact]
    public void ScramblingChangesEveryCodeUnitByTheKey()
    {
        // 'a' is 0x61 and 'b' is 0x62, so the XOR gives 3 and 0.
        Assert.Equal("\u0003\u0000", Utilities.EncryptDecrypt("ab", 'b'));
        Assert.Equal("{}", Utilities.EncryptDecrypt("{}", 0));
    }
}
