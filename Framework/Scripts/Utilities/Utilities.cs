using System.Collections;
using System.Globalization;
using System.Text;

namespace Quorvel;

/// <summary>The framework's small static helpers.</summary>
public static partial class Utilities
{
    /// <summary>Writes a value (maps, lists, strings, booleans, numbers, nested freely) as compact JSON text.</summary>
    /// <remarks>
    /// Strings are written as they are, with no escaping, so saved texts must never hold a double quote or a
    /// backslash. With <paramref name="addQuoteEscapes"/> every quote is written as a backslash and a quote, for
    /// JSON that is itself embedded in a quoted string.
    /// </remarks>
    public static string ConvertToJsonString(object? value, bool addQuoteEscapes)
    {
        var text = new StringBuilder();
        AppendJson(text, value, addQuoteEscapes ? "\\\"" : "\"");
        return text.ToString();
    }

    /// <summary>XORs every UTF-16 code unit of the text with the low 16 bits of the key; its own inverse.</summary>
    public static string EncryptDecrypt(string inText, int key)
    {
        ArgumentNullException.ThrowIfNull(inText);
        var mask = (char)(key & 0xFFFF);
        return string.Create(inText.Length, (inText, mask), static (units, state) =>
        {
            for (var i = 0; i < units.Length; i++)
            {
                units[i] = (char)(state.inText[i] ^ state.mask);
            }
        });
    }

    /// <summary>Cubic ease-in of a normalised time: t cubed.</summary>
    public static float EaseIn(float t) => t * t * t;

    /// <summary>Cubic ease-out of a normalised time: 1 - (1 - t) cubed.</summary>
    public static float EaseOut(float t)
    {
        var u = 1f - t;
        return 1f - (u * u * u);
    }

    private static void AppendJson(StringBuilder text, object? value, string quote)
    {
        switch (value)
        {
            case null:
                // Never part of a save block; written as the literal so a stray null cannot make the file unreadable.
                text.Append("null");
                break;
            case string s:
                text.Append(quote).Append(s).Append(quote);
                break;
            case char c:
                text.Append(quote).Append(c).Append(quote);
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case IDictionary map:
                text.Append('{');
                var firstEntry = true;
                foreach (DictionaryEntry entry in map)
                {
                    if (!firstEntry)
                    {
                        text.Append(',');
                    }

                    firstEntry = false;
                    text.Append(quote).Append(Convert.ToString(entry.Key, CultureInfo.InvariantCulture)).Append(quote).Append(':');
                    AppendJson(text, entry.Value, quote);
                }

                text.Append('}');
                break;
            case IEnumerable list:
                text.Append('[');
                var firstItem = true;
                foreach (var item in list)
                {
                    if (!firstItem)
                    {
                        text.Append(',');
                    }

                    firstItem = false;
                    AppendJson(text, item, quote);
                }

                text.Append(']');
                break;
            default:
                text.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
