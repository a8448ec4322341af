using System.Globalization;
using System.Text;

namespace Quorvel.Tessaline;

/// <summary>The name a player reads for a picture, made from its id: "alarm-clock" is "Alarm clock".</summary>
public static class PictureTitle
{
    /// <summary>The id with dashes and underscores as spaces and its first letter in capitals; empty for an empty id.</summary>
    public static string Of(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var text = new StringBuilder(id.Length);
        foreach (var c in id.Trim())
        {
            text.Append(c is '-' or '_' ? ' ' : c);
        }

        if (text.Length > 0)
        {
            text[0] = char.ToUpper(text[0], CultureInfo.InvariantCulture);
        }

        return text.ToString();
    }
}
