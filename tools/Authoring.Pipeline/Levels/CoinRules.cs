namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>Coin values of pictures: awards grow with the picture's size so that long pictures feel worth it.</summary>
internal static class CoinRules
{
    /// <summary>Coins for completing a picture of that many colourable regions: 10 plus one per 8 regions, in steps of 5.</summary>
    public static int Award(int colourableRegions)
    {
        var raw = 10 + (colourableRegions / 8.0);
        return System.Math.Max(10, (int)(System.Math.Round(raw / 5.0, MidpointRounding.AwayFromZero) * 5));
    }

    /// <summary>The unlock price of a locked picture: about six completions of its own size, in steps of 25.</summary>
    /// <remarks>Finishing every free picture pays for all the locked ones; a small one opens after a handful.</remarks>
    public static int Price(int colourableRegions)
    {
        var raw = 6 * Award(colourableRegions);
        return System.Math.Clamp((int)(System.Math.Round(raw / 25.0, MidpointRounding.AwayFromZero) * 25), 75, 1500);
    }
}
