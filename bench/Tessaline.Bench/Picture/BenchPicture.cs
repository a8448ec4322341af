/*
 * Builds, from constants alone, a synthetic level and the scene that shows it, so each benchmark
 * works on the same picture. Level() makes the palette and asks Cell for one polygon per grid
 * cell; BuildView then takes that level, publishes it through the GameManager and assembles the
 * view around it. Callers create the host first, pass its scene in, and step frames or run layout
 * afterwards.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline;

namespace Tessaline.Bench.Picture;

/// <summary>The benchmark picture and the colouring view around it, built in code.</summary>
/// <remarks>
/// 5,000 regions in a 100 x 50 grid of 20-pixel cells (a 2000 x 1000 picture), each a 50-point polygon on its cell's
/// border inset by one pixel, fanned into 48 triangles: 250,000 region vertices, 16 palette colours in a pattern.
/// </remarks>
internal static class BenchPicture
{
    public const int Columns = 100;
    public const int Rows = 50;
    public const int CellSize = 20;
    public const int PointsPerRegion = 50;
    public const int ColorCount = 16;
    public const int RegionCount = Columns * Rows;
    /// <summary>
    /// 5,000 x 50 = 250,000; the flat-array baseline sizes its buffer from this, so both sides
    /// handle equal vertex counts.
    /// </summary>
    public const int TotalVertices = RegionCount * PointsPerRegion;

    public static LevelData Level()
    {
        var colors = new List<Quorvel.Platform.Color>();
        for (var i = 0; i < ColorCount; i++)
        {
            // 37, 11 and 5 are odd, so each channel runs through all 16 levels without repeating;
            // index 1 gives 5/15, 11/15, 5/15.
            colors.Add(new Quorvel.Platform.Color((i * 37 % 16) / 15f, (i * 11 % 16) / 15f, (i * 5 % 16) / 15f, 1f));
        }

        var regions = new List<Region>(RegionCount);
        for (var i = 0; i < RegionCount; i++)
        {
            // Row-major order: region 4,999 lands at x = 99 * 20 = 1980, y = 49 * 20 = 980, and is
            // the last one a hit test reaches.
            var x = i % Columns * CellSize;
            var y = i / Columns * CellSize;
            regions.Add(Cell(i, (i * 7) % ColorCount, x, y));
        }

        return new LevelData
        {
            LevelFile = "bench",
            LevelFileData = new LevelFileData { ImageWidth = Columns * CellSize, ImageHeight = Rows * CellSize, Colors = colors, Regions = regions },
        };
    }

    /// <summary>A root with the colouring view of the game's scene (1040 x 1400 view), set up on the bench picture.</summary>
    public static PictureArea BuildView(Scene scene, LevelData level)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameManager>();
        scene.Add(managers);
        // The level reaches the view only through this singleton, so it must be set before Setup
        // below.
        GameManager.Instance!.ActiveLevelData = level;

        var root = new SceneObject("Root");
        root.AddComponent<UIRect>();
        root.AddComponent<UIRoot>();
        var view = new SceneObject("Picture");
        var viewRect = view.AddComponent<UIRect>();
        viewRect.AnchorMin = new Vector2(0.5f, 1f);
        viewRect.AnchorMax = new Vector2(0.5f, 1f);
        viewRect.Pivot = new Vector2(0.5f, 1f);
        viewRect.SizeDelta = new Vector2(1040f, 1400f);
        viewRect.AnchoredPosition = new Vector2(0f, -40f);
        // This fill has to stay the first thing drawn: the bare baseline keeps draw command 0
        // still and moves the rest.
        view.AddComponent<Image>().Color = new Quorvel.Platform.Color(0.8f, 0.8f, 0.8f, 1f);
        view.AddComponent<ClipArea>();
        var scroll = view.AddComponent<PictureScrollArea>();
        var content = new SceneObject("Content");
        var contentRect = content.AddComponent<UIRect>();
        contentRect.SizeDelta = new Vector2(1040f, 1400f);
        content.SetParent(view);
        scroll.Content = contentRect;
        var area = view.AddComponent<PictureArea>();
        area.ScrollArea = scroll;
        area.MaxScale = 3f;
        area.EdgePadding = 20f;
        area.NumberStartAppearing = 1f;
        area.RegionBackground = Pattern();
        view.SetParent(root);
        scene.Add(root);
        area.Initialize();
        area.Setup(0);
        return area;
    }

    private static Texture2D Pattern()
    {
        var t = new Texture2D(32, 32) { Wrap = TextureWrap.Repeat, Name = "bench_pattern" };
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                // Diagonal stripes eight texels wide; the 16-texel period divides 32, so repeated
                // tiles join without a seam.
                var v = (byte)((x + y) % 16 < 8 ? 255 : 190);
                t.SetPixel(x, y, new Color32(v, v, v, 255));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// Points are relative to the cell's corner, while the bounds and number position are in
    /// picture pixels.
    /// </summary>
    private static Region Cell(int id, int colorIndex, int x, int y)
    {
        // 50 points evenly around the border of an 18 x 18 square inside the cell, fanned from the first.
        var points = new List<Vector2>(PointsPerRegion);
        const float side = CellSize - 2f;
        for (var k = 0; k < PointsPerRegion; k++)
        {
            // Distance along the 72-pixel border in steps of 1.44: k = 13 gives 18.72, so the
            // point is (18, 0.72) before the one-pixel inset.
            var t = 4f * side * k / PointsPerRegion;
            var p = t < side ? new Vector2(t, 0f)
                : t < 2f * side ? new Vector2(side, t - side)
                : t < 3f * side ? new Vector2(side - (t - (2f * side)), side)
                : new Vector2(0f, side - (t - (3f * side)));
            points.Add(p + Vector2.One);
        }

        var triangles = new List<int>((PointsPerRegion - 2) * 3);
        // k runs from 1 to 48, giving 48 triangles; the first and last 11 have no area, as their
        // points share an edge with point 0.
        for (var k = 1; k + 1 < PointsPerRegion; k++)
        {
            triangles.AddRange([0, k, k + 1]);
        }

        return new Region
        {
            Id = id,
            ColorIndex = colorIndex,
            Bounds = new RegionBounds(x, y, x + CellSize - 1, y + CellSize - 1),
            NumberX = x + (CellSize / 2),
            NumberY = y + (CellSize / 2),
            NumberSize = 12 + (id % 9),
            Points = points,
            Triangles = triangles,
        };
    }
}
