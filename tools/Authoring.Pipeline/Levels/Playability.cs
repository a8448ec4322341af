namespace Quorvel.Tessaline.Authoring.Levels;

/// <summary>Whether a picture can be played: every region big enough to tap, every number inside its region.</summary>
/// <remarks>The view figures are those of the colouring scene (Resources/Scenes/colouring.json) in the narrowest
/// window the game supports (540 pixels wide, less the picture's edge padding on both sides).</remarks>
internal static class Playability
{
    /// <summary>The picture view's shorter side in screen pixels in the narrowest window.</summary>
    public const float SmallestView = 500f;

    /// <summary>The picture view's zoom beyond fitting the picture (its MaxScale).</summary>
    public const float MaxScale = 3f;

    /// <summary>The smallest size a number is drawn at, in picture pixels (the view's minNumberSize).</summary>
    public const int MinNumberSize = 10;

    /// <summary>The largest size a number is drawn at, in picture pixels (the view's maxNumberSize).</summary>
    public const int MaxNumberSize = 100;

    /// <summary>The smallest side in screen pixels of a square every colourable region must hold at the largest zoom.</summary>
    public const float MinScreenSide = 12f;

    /// <summary>Screen pixels per picture pixel at the view's largest zoom, as the view sets it for this picture size.</summary>
    public static float LargestZoomScale(int width, int height)
    {
        var fit = System.Math.Min(System.Math.Min(SmallestView / width, SmallestView / height), 1f);
        var maxZoom = fit < 1f ? MaxScale + (1f / fit) : MaxScale - fit;
        return fit * System.Math.Max(1f, maxZoom);
    }

    /// <summary>The side in picture pixels of the smallest square a colourable region must hold.</summary>
    public static float MinSide(int width, int height) => MinScreenSide / LargestZoomScale(width, height);

    /// <summary>The problems found: regions too small to tap and numbers that spill out of their regions.</summary>
    public static List<string> Check(LevelPicture picture)
    {
        var problems = new List<string>();
        var minSide = MinSide(picture.Width, picture.Height);
        var scale = LargestZoomScale(picture.Width, picture.Height);
        for (var id = 0; id < picture.Regions.Count; id++)
        {
            var region = picture.Regions[id];
            if (region.ColorIndex < 0)
            {
                continue;
            }

            if (region.NumberSize < minSide)
            {
                problems.Add($"region {id}: too small to tap: it holds no {MinScreenSide:0} x {MinScreenSide:0} screen pixel square at the largest zoom (its number square is {region.NumberSize * scale:0.#} screen pixels)");
                continue;
            }

            if (!HoldsSquare(region, region.NumberSize))
            {
                problems.Add($"region {id}: its number square of {region.NumberSize} pixels at ({region.NumberX}, {region.NumberY}) is not inside the region");
                continue;
            }

            var drawn = System.Math.Clamp(region.NumberSize, MinNumberSize, MaxNumberSize);
            if (!HoldsSquare(region, drawn))
            {
                problems.Add($"region {id}: its number, drawn {drawn} pixels wide at ({region.NumberX}, {region.NumberY}), spills out of the region");
            }
        }

        return problems;
    }

    /// <summary>Whether the square of that side centred on the region's number position lies in the region.</summary>
    /// <remarks>Tested on a grid of points over the square (the edges a hair inside), which catches a corner or a
    /// notch of a neighbour reaching into it.</remarks>
    public static bool HoldsSquare(LevelRegion region, float side)
    {
        const int Steps = 6;
        var half = (side / 2f) - 0.02f;
        var cx = region.NumberX - region.X;
        var cy = region.NumberY - region.Y;
        for (var i = 0; i <= Steps; i++)
        {
            for (var j = 0; j <= Steps; j++)
            {
                var x = cx - half + (2f * half * i / Steps);
                var y = cy - half + (2f * half * j / Steps);
                if (!LevelGeometry.Contains(region, x, y))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
