namespace Quorvel;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Top centre.</summary>
    Top = 0,

    /// <summary>Top left.</summary>
    TopLeft = 1,

    /// <summary>Top right.</summary>
    TopRight = 2,

    /// <summary>Bottom centre.</summary>
    Bottom = 3,

    /// <summary>Bottom left.</summary>
    BottomLeft = 4,

    /// <summary>Bottom right.</summary>
    BottomRight = 5,
}
