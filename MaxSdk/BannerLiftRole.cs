/// <summary>The bars the banner lifts.</summary>
public enum BannerLiftRole
{
    /// <summary>The game screen's palette strip.</summary>
    ColorList,

    /// <summary>The main screen's bottom navigation bar.</summary>
    BottomNavigation,

    /// <summary>Any other control standing on the bottom edge, such as the hint button beside the palette.</summary>
    Other,
}
