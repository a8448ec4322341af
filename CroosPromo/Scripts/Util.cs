using System.Text.RegularExpressions;
using Quorvel.Platform;

/// <summary>Store page addresses of apps.</summary>
public static partial class Util
{
    /// <summary>The store page address pattern; {0} is the escaped package name.</summary>
    public const string StorePagePattern = "https://play.google.com/store/apps/details?id={0}";

    /// <summary>Whether the text is a store package name: dot-separated words of letters, digits and underscores, each starting with a letter.</summary>
    public static bool IsPackageName(string? id) => id is { Length: > 0 and <= 255 } && PackageName().IsMatch(id);

    /// <summary>The store page address of a package, or none for a text that is not a package name.</summary>
    public static string? StoreAddress(string? id) =>
        IsPackageName(id) ? string.Format(System.Globalization.CultureInfo.InvariantCulture, StorePagePattern, Uri.EscapeDataString(id!)) : null;

    /// <summary>Opens the store page of the package through the platform's address opener; an invalid name is refused (logged).</summary>
    public static void GoToAppUrl(string id)
    {
        if (StoreAddress(id) is not { } address)
        {
            Log.Warning("[CrossPromo] No store page is opened for \"" + id + "\": not a store package name.");
            return;
        }

        App.OpenAddress(address);
    }

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)*$", RegexOptions.CultureInvariant)]
    private static partial Regex PackageName();
}
