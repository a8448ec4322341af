using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Draws a picture from its triangulated regions by spreading them over child <see cref="PictureImage"/>s.</summary>
/// <remarks>
/// One local unit of the creator's rectangle is one picture pixel; callers size it to the picture and scale it
/// as a whole. Images are kept and reused across pictures: the list only grows, and unused images are cleared.
/// </remarks>
public class PictureCreator : Component
{
    /// <summary>The most region vertices placed in one image.</summary>
    public const int MaxVertsPerPictureImage = 60000;

    private readonly List<PictureImage> pictureImages = [];
    private bool isInitialized;

    /// <summary>The creator's own rectangle; callers set its size and scale through it.</summary>
    public UIRect RectT => GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();

    /// <summary>Whether the image list exists.</summary>
    public bool IsInitialized => isInitialized;

    /// <summary>The images in drawing order, used or cleared.</summary>
    public IReadOnlyList<PictureImage> PictureImages => pictureImages;

    /// <summary>Creates the image list with its first image; images of an earlier list are destroyed.</summary>
    public void Initialize()
    {
        // Forgetting them alone would leave them in the scene, drawing the old picture under the new one.
        foreach (var image in pictureImages)
        {
            image.Object.Active = false;
            image.Object.Destroy();
        }

        pictureImages.Clear();
        pictureImages.Add(CreatePictureImage());
        isInitialized = true;
    }

    /// <summary>Spreads the picture's regions over images; with a pattern texture the last image draws the selected colour's pattern.</summary>
    public void Setup(LevelData levelData, Texture2D? selectedRegionImage)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        if (!isInitialized)
        {
            Initialize();
        }

        var regions = levelData.LevelFileData?.Regions ?? [];
        var lists = Split(regions);
        var next = 0;
        var offset = 0;
        for (var i = 0; i < lists.Count; i++)
        {
            var image = ImageAt(next++);
            image.Texture = null;
            image.Setup(levelData, lists[i], offset, i == 0, false);
            offset += lists[i].Count;
        }

        if (selectedRegionImage != null)
        {
            // A single pattern image would exceed the mesh's vertex limit once a selected colour holds more
            // than that many vertices, so large pictures get one pattern image per region slice, all on top.
            if (lists.Count == 1)
            {
                var image = ImageAt(next++);
                image.Texture = selectedRegionImage;
                image.Setup(levelData, regions, 0, false, true);
            }
            else
            {
                offset = 0;
                for (var i = 0; i < lists.Count; i++)
                {
                    var image = ImageAt(next++);
                    image.Texture = selectedRegionImage;
                    image.Setup(levelData, lists[i], offset, false, true);
                    offset += lists[i].Count;
                }
            }
        }

        for (var i = next; i < pictureImages.Count; i++)
        {
            pictureImages[i].Clear();
            pictureImages[i].Enabled = false;
        }
    }

    /// <summary>Tells every image which palette colour is selected; nothing before <see cref="Initialize"/>.</summary>
    public void SetSelectedColor(int colorIndex)
    {
        if (!isInitialized)
        {
            return;
        }

        foreach (var image in pictureImages)
        {
            image.SetSelectedColor(colorIndex);
        }
    }

    /// <summary>Draws these region ids as coloured instead of the level's progress (none restores it); nothing before <see cref="Initialize"/>.</summary>
    public void SetColoredRegions(HashSet<int>? coloredRegions)
    {
        if (!isInitialized)
        {
            return;
        }

        foreach (var image in pictureImages)
        {
            image.ColoredRegionsOverride = coloredRegions;
        }
    }

    /// <summary>Marks every image for a rebuild (after a region was coloured); nothing before <see cref="Initialize"/>.</summary>
    public void SetAllDirty()
    {
        if (!isInitialized)
        {
            return;
        }

        foreach (var image in pictureImages)
        {
            image.SetDirty();
        }
    }

    /// <summary>Clears every image; nothing before <see cref="Initialize"/>.</summary>
    public void Clear()
    {
        if (!isInitialized)
        {
            return;
        }

        foreach (var image in pictureImages)
        {
            image.Clear();
        }
    }

    /// <summary>Creates a "picture_image" child stretched over the creator with a <see cref="PictureImage"/>; the caller lists it.</summary>
    public PictureImage CreatePictureImage()
    {
        var child = new SceneObject("picture_image");
        var rect = child.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var image = child.AddComponent<PictureImage>();
        child.SetParent(Object);
        return image;
    }

    /// <summary>Splits regions in file order into lists of at most <see cref="MaxVertsPerPictureImage"/> points; a region is never split.</summary>
    public static List<List<Region>> Split(IReadOnlyList<Region> regions)
    {
        ArgumentNullException.ThrowIfNull(regions);

        // The usual picture fits one image: its own list serves, uncopied.
        if (regions is List<Region> whole)
        {
            var total = 0;
            foreach (var region in whole)
            {
                total += region.Points.Count;
            }

            if (total <= MaxVertsPerPictureImage)
            {
                return [whole];
            }
        }

        var lists = new List<List<Region>> { new() };
        var count = 0;
        foreach (var region in regions)
        {
            var points = region.Points.Count;
            if (count + points > MaxVertsPerPictureImage)
            {
                lists.Add([]);
                count = 0;
            }

            lists[^1].Add(region);
            count += points;
        }

        return lists;
    }

    private PictureImage ImageAt(int index)
    {
        if (index == pictureImages.Count)
        {
            pictureImages.Add(CreatePictureImage());
        }

        return pictureImages[index];
    }
}
