using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Picture;

/// <summary>A headless host whose canvas matches the 540 x 960 screen one to one, with helpers to build pictures.</summary>
/// <remarks>Screen pixel (270 + x, 480 - y) is canvas point (x, y) from the canvas centre.</remarks>
internal sealed class PictureFixture : IDisposable
{
    public const float ScreenCentreX = 270f;
    public const float ScreenCentreY = 480f;

    private readonly TestWorld world = new();

    public PictureFixture()
    {
        File.Copy(Path.Combine(RepositoryPaths.Resources, "Fonts", "DejaVuSans.ttf"), Path.Combine(Directory.CreateDirectory(Path.Combine(world.ResourcesPath, "Fonts")).FullName, "DejaVuSans.ttf"));
        Host = world.Start();
        Root = new SceneObject("canvas");
        var root = Root.AddComponent<UIRoot>();
        root.ReferenceWidth = 540f;
        root.ReferenceHeight = 960f;
        Host.Scene.Add(Root);
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    /// <summary>The screen point of a canvas point given from the canvas centre.</summary>
    public static Vector2 Screen(float x, float y) => new(ScreenCentreX + x, ScreenCentreY - y);

    /// <summary>A centred child rectangle of the given size.</summary>
    public static UIRect AddRect(SceneObject parent, string name, float width, float height)
    {
        var o = new SceneObject(name);
        var rect = o.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(width, height);
        o.SetParent(parent);
        return rect;
    }

    /// <summary>A 400 x 400 view at the canvas centre with a scroll area over a content of the given size.</summary>
    public PictureScrollArea AddScrollArea(float contentWidth = 400f, float contentHeight = 400f, Action<PictureScrollArea>? configure = null)
    {
        var view = new SceneObject("view");
        view.AddComponent<UIRect>().SizeDelta = new Vector2(400f, 400f);
        view.AddComponent<Image>().Color = new Quorvel.Platform.Color(0f, 0f, 0f, 0f);
        var area = view.AddComponent<PictureScrollArea>();
        var content = new SceneObject("content");
        var contentRect = content.AddComponent<UIRect>();
        contentRect.SizeDelta = new Vector2(contentWidth, contentHeight);
        content.SetParent(view);
        area.Content = contentRect;
        configure?.Invoke(area);
        view.SetParent(Root);
        Host.Step();
        return area;
    }

    /// <summary>A region covering a rectangle of the picture with a fan of triangles over <paramref name="points"/> points.</summary>
    /// <remarks>Extra points lie on the bottom edge, so the region's area stays the rectangle whatever the point count.</remarks>
    public static Region Box(int id, int colorIndex, int x, int y, int width, int height, int points = 4, int numberSize = 20)
    {
        var list = new List<Vector2> { new(0, 0) };
        var bottom = System.Math.Max(1, points - 3);
        for (var i = 1; i <= bottom; i++)
        {
            list.Add(new Vector2(width * i / (float)bottom, 0));
        }

        list.Add(new Vector2(width, height));
        list.Add(new Vector2(0, height));
        var triangles = new List<int>();
        for (var i = 1; i + 1 < list.Count; i++)
        {
            triangles.AddRange([0, i, i + 1]);
        }

        return new Region
        {
            Id = id,
            ColorIndex = colorIndex,
            Bounds = new RegionBounds(x, y, x + width - 1, y + height - 1),
            NumberX = x + (width / 2),
            NumberY = y + (height / 2),
            NumberSize = numberSize,
            Points = list,
            Triangles = triangles,
        };
    }

    /// <summary>A loaded picture of the given size and regions, with a palette of <paramref name="colors"/> colours.</summary>
    public static LevelData Level(int width, int height, int colors, params Region[] regions)
    {
        var palette = new List<Quorvel.Platform.Color>();
        for (var i = 0; i < colors; i++)
        {
            palette.Add(new Quorvel.Platform.Color((i + 1) / (float)(colors + 1), 0.25f, 0.5f, 1f));
        }

        return new LevelData
        {
            LevelFileData = new LevelFileData { ImageWidth = width, ImageHeight = height, Colors = palette, Regions = [.. regions] },
        };
    }

    public void Dispose() => world.Dispose();
}
