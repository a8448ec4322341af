using System.Numerics;
using Quorvel.Platform;
using PlatformColor = Quorvel.Platform.Color;

namespace Quorvel.Tessaline;

/// <summary>The colouring surface: shows the active picture inside the pan-and-zoom area and turns taps into picture pixels.</summary>
/// <remarks>
/// It builds its objects once ("picture_container" with the mesh images and the numbers layer) inside the scroll
/// area's content, fits each new picture to the available space, zooms to a region for a hint and back out when
/// the picture is finished, and lowers the numbers' show threshold as the player zooms in.
/// </remarks>
public sealed partial class PictureArea : Component
{
    private PictureScrollArea? pictureScrollArea;
    private float edgePadding;
    private float maxScale = 1f;
    private Texture2D? regionBackground;
    private string regionBackgroundName = "";
    private float borderSize = 1f;
    private PlatformColor borderColor = PlatformColor.White;
    private Font? numberTextFont;
    private string numberTextFontName = Text.DefaultFontName;
    private PlatformColor numberTextColor = PlatformColor.White;
    private float maxNumberSize = 100f;
    private float minNumberSize = 10f;
    private float digitSpacing;
    private float numberPadding;
    private float numberStartAppearing;
    private float numberEndAppearing;
    private float maxFitScale = 1f;
    private PlatformColor wrongTapColor = new(0.86f, 0.2f, 0.2f, 0.45f);
    private float wrongTapSeconds = 0.35f;
    private PlatformColor hintColor = new(1f, 1f, 1f, 0.8f);
    private float hintSeconds = 1.2f;
    private int hintPulses = 2;

    private UIRect? pictureContainer;
    private PictureCreator? pictureCreator;
    private ColorNumbersText? colorNumbersText;
    private RegionHighlight? regionHighlight;
    private bool initialized;
    private Vector2 fittedViewSize;

    /// <summary>Raised with the pixel under a tap that falls inside the picture; one handler, replaced by assignment.</summary>
    public PixelClickedHandler? OnPixelClicked { get; set; }

    /// <summary>The pan-and-zoom area whose content holds the picture.</summary>
    public PictureScrollArea? ScrollArea
    {
        get => pictureScrollArea;
        set => pictureScrollArea = value;
    }

    /// <summary>The repeating pattern of uncoloured regions of the selected colour.</summary>
    public Texture2D? RegionBackground
    {
        get => regionBackground;
        set => regionBackground = value;
    }

    /// <summary>Margin kept free on each side of the picture when it is fitted, in UI units.</summary>
    public float EdgePadding
    {
        get => edgePadding;
        set => edgePadding = value;
    }

    /// <summary>Input to the maximum zoom of each picture.</summary>
    public float MaxScale
    {
        get => maxScale;
        set => maxScale = value;
    }

    /// <summary>Width of the frame around the picture; 0 or less means none (read by <see cref="Initialize"/>).</summary>
    public float BorderSize
    {
        get => borderSize;
        set => borderSize = value;
    }

    /// <summary>Fraction of the zoom range at which numbers start to appear.</summary>
    public float NumberStartAppearing
    {
        get => numberStartAppearing;
        set => numberStartAppearing = value;
    }

    /// <summary>Fraction of the zoom range at the top where every number is shown.</summary>
    public float NumberEndAppearing
    {
        get => numberEndAppearing;
        set => numberEndAppearing = value;
    }

    /// <summary>The largest scale a picture is fitted with: 1 never enlarges a picture, more lets a small one fill a large view.</summary>
    public float MaxFitScale
    {
        get => maxFitScale;
        set => maxFitScale = value;
    }

    /// <summary>The colour a region flashes in after a tap with another colour selected; its alpha is the flash's peak.</summary>
    public PlatformColor WrongTapColor
    {
        get => wrongTapColor;
        set => wrongTapColor = value;
    }

    /// <summary>How long the wrong-tap flash lasts, in seconds.</summary>
    public float WrongTapSeconds
    {
        get => wrongTapSeconds;
        set => wrongTapSeconds = value;
    }

    /// <summary>The colour a hinted region pulses in; its alpha is the pulses' peak.</summary>
    public PlatformColor HintColor
    {
        get => hintColor;
        set => hintColor = value;
    }

    /// <summary>How long a hinted region pulses, in seconds, counted from the end of the zoom to it.</summary>
    public float HintSeconds
    {
        get => hintSeconds;
        set => hintSeconds = value;
    }

    /// <summary>How many times a hinted region pulses.</summary>
    public int HintPulses
    {
        get => hintPulses;
        set => hintPulses = value;
    }

    /// <summary>Gap between the digits of one number, passed to the numbers layer (read by <see cref="Initialize"/>).</summary>
    public float DigitSpacing
    {
        get => digitSpacing;
        set => digitSpacing = value;
    }

    /// <summary>Margin around a number's digits, passed to the numbers layer (read by <see cref="Initialize"/>).</summary>
    public float NumberPadding
    {
        get => numberPadding;
        set => numberPadding = value;
    }

    /// <summary>The picture's container: one local unit is one picture pixel.</summary>
    public UIRect? PictureContainer => pictureContainer;

    /// <summary>The mesh images' owner.</summary>
    public PictureCreator? PictureCreator => pictureCreator;

    /// <summary>The numbers layer.</summary>
    public ColorNumbersText? ColorNumbersText => colorNumbersText;

    /// <summary>The layer that lights one region after a wrong tap or a hint.</summary>
    public RegionHighlight? RegionHighlight => regionHighlight;

    /// <summary>Builds the picture objects and subscribes to the scroll area; called once before any picture is shown.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;

        // The UI is drawn as a screen overlay, so there is no UI camera to look up.
        if (regionBackground == null && regionBackgroundName.Length > 0)
        {
            regionBackground = App.Host.UI.LoadTexture(regionBackgroundName);
        }

        if (regionBackground != null)
        {
            // The pattern's UVs run past 0..1 on purpose.
            regionBackground.Wrap = TextureWrap.Repeat;
        }

        if (numberTextFont == null && numberTextFontName.Length > 0)
        {
            numberTextFont = App.Host.UI.LoadFont(numberTextFontName);
        }

        CreatePictureObjects();
        if (pictureScrollArea != null)
        {
            pictureScrollArea.OnClick.AddListener(OnPictureAreaClicked);
            pictureScrollArea.OnZoom.AddListener(OnPictureAreaZoomed);
            SubscribePaint(pictureScrollArea);
        }
        else
        {
            Log.Error("[PictureArea] Initialize | No pictureScrollArea is configured.");
        }
    }

    /// <summary>Shows the game's active picture with the given palette colour selected.</summary>
    public void Setup(int selectedColorIndex)
    {
        Clear();
        var level = GameManager.Exists() ? GameManager.Instance?.ActiveLevelData : null;
        var data = level?.LevelFileData;
        if (level == null || data == null || pictureContainer == null || pictureCreator == null || colorNumbersText == null)
        {
            return;
        }

        Fit(data);
        colorNumbersText.LevelData = level;
        UpdateColorNumbersText();
        colorNumbersText.Enabled = true;
        pictureCreator.Setup(level, regionBackground);
        pictureCreator.SetSelectedColor(selectedColorIndex);
        pictureContainer.Object.Active = true;
    }

    /// <summary>Hides the picture and resets the view and the touch lock.</summary>
    public void Clear()
    {
        pictureCreator?.Clear();
        regionHighlight?.Hide();
        if (colorNumbersText != null)
        {
            colorNumbersText.Enabled = false;
        }

        if (pictureScrollArea != null)
        {
            pictureScrollArea.DisableTouch = false;
            pictureScrollArea.ResetObj();
        }

        if (pictureContainer != null)
        {
            pictureContainer.Object.Active = false;
        }
    }

    /// <summary>Gives the selected colour's uncoloured regions the pattern.</summary>
    public void SetSelectedRegion(int colorIndex) => pictureCreator?.SetSelectedColor(colorIndex);

    /// <summary>Animates the view to the largest zoom centred on the region's number position.</summary>
    public void ZoomInOnRegion(Region region)
    {
        ArgumentNullException.ThrowIfNull(region);
        if (pictureScrollArea == null || pictureContainer == null)
        {
            return;
        }

        var z = pictureScrollArea.UpperZoom;
        var s = pictureContainer.LocalScale.X;
        var size = pictureContainer.SizeDelta;
        pictureScrollArea.ZoomTo(-(region.NumberX - (size.X / 2f)) * s * z, -(region.NumberY - (size.Y / 2f)) * s * z, z);
    }

    /// <summary>Flashes a region softly after a tap that found it with another colour selected.</summary>
    public void FlashWrongRegion(Region region)
    {
        ArgumentNullException.ThrowIfNull(region);
        regionHighlight?.Show(region, wrongTapColor, wrongTapSeconds, 1);
    }

    /// <summary>Pulses a region a few times once the zoom to it has ended, so the eye finds the region a hint went to.</summary>
    public void PulseRegion(Region region)
    {
        ArgumentNullException.ThrowIfNull(region);
        regionHighlight?.Show(region, hintColor, hintSeconds, hintPulses, PictureScrollArea.ZoomDuration);
    }

    /// <summary>Redraws the numbers and every mesh image after a region was coloured.</summary>
    public void NotifyRegionColored()
    {
        colorNumbersText?.SetDirty();
        pictureCreator?.SetAllDirty();
    }

    /// <summary>Zooms back out to the whole picture and locks touch input until the next <see cref="Clear"/>.</summary>
    public void NotifyLevelCompleted()
    {
        if (pictureScrollArea == null)
        {
            return;
        }

        pictureScrollArea.ZoomTo(0f, 0f, pictureScrollArea.MinZoom);
        pictureScrollArea.DisableTouch = true;
    }

    /// <summary>Maps a tap's screen position to a picture pixel and raises <see cref="OnPixelClicked"/> when it is inside.</summary>
    internal void OnPictureAreaClicked(Vector2 screenPosition)
    {
        if (!TryScreenToPicture(screenPosition, out var p, out var size) || p.X < 0f || p.Y < 0f || p.X >= size.X || p.Y >= size.Y)
        {
            return;
        }

        OnPixelClicked?.Invoke((int)p.X, (int)p.Y);
    }

    // A screen point in picture pixels, (0, 0) at the picture's lower-left corner and y upward; it may lie outside.
    private bool TryScreenToPicture(Vector2 screenPosition, out Vector2 picturePoint, out Vector2 size)
    {
        picturePoint = default;
        size = default;
        if (pictureContainer == null || !pictureContainer.Object.ActiveInHierarchy
            || !pictureContainer.ScreenPointToLocal(screenPosition, out var local))
        {
            return false;
        }

        size = pictureContainer.SizeDelta;
        picturePoint = local + (size / 2f);
        return true;
    }

    /// <summary>Follows a zoom change with a new number threshold.</summary>
    internal void OnPictureAreaZoomed(Vector2 zoom) => UpdateColorNumbersText();

    /// <summary>Sets the numbers' show threshold for the current zoom and rebuilds them.</summary>
    internal void UpdateColorNumbersText()
    {
        if (colorNumbersText == null)
        {
            return;
        }

        var minZoom = pictureScrollArea?.MinZoom ?? 1f;
        var maxZoom = pictureScrollArea?.MaxZoom ?? 1f;
        var zoom = pictureScrollArea?.CurrentZoom ?? 1f;
        var range = maxZoom - minZoom;
        var startOffset = range * (1f - numberStartAppearing);
        var endOffset = range * numberEndAppearing;
        var span = range - startOffset - endOffset;

        // An empty interval shows every number once the zoom reaches it instead of dividing by zero.
        var t = span != 0f ? (zoom - minZoom - startOffset) / span : (zoom - minZoom - startOffset >= 0f ? 1f : 0f);
        t = System.Math.Clamp(float.IsNaN(t) ? 0f : t, 0f, 1f);
        colorNumbersText.MinSizeToShow = maxNumberSize + (t * (minNumberSize - maxNumberSize));
        colorNumbersText.SetDirty();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // A resized window (or a turn to landscape) gives the view a new size: fit the picture to it again.
        var data = pictureContainer is { Object.Active: true } && GameManager.Exists() ? GameManager.Instance?.ActiveLevelData?.LevelFileData : null;
        if (data != null && ViewSize() != fittedViewSize && pictureScrollArea is { IsAnimating: false })
        {
            pictureScrollArea.ResetObj();
            Fit(data);
            UpdateColorNumbersText();
        }
    }

    private Vector2 ViewSize() => pictureScrollArea?.Content?.Rect.Size ?? Vector2.Zero;

    // Sizes the container to the picture and scales it to fit the view, and sets the zoom range to match.
    private void Fit(LevelFileData data)
    {
        if (pictureContainer == null)
        {
            return;
        }

        ResetPictureContainer();
        fittedViewSize = ViewSize();
        float w = data.ImageWidth;
        float h = data.ImageHeight;
        var size = pictureContainer.Rect.Size;
        var scale = System.Math.Min(System.Math.Min(w > 0 ? size.X / w : 1f, h > 0 ? size.Y / h : 1f), System.Math.Max(maxFitScale, 1f));
        pictureContainer.SizeDelta = new Vector2(w, h);
        pictureContainer.LocalScale = new Vector3(scale, scale, 1f);
        if (pictureScrollArea != null)
        {
            pictureScrollArea.Enabled = true;
            pictureScrollArea.CurrentZoom = 1f;
            pictureScrollArea.MaxZoom = scale < 1f ? maxScale + (1f / scale) : maxScale - scale;
        }
    }

    private void ResetPictureContainer()
    {
        if (pictureContainer == null)
        {
            return;
        }

        var contentSize = pictureScrollArea?.Content?.Rect.Size ?? Vector2.Zero;
        pictureContainer.AnchoredPosition = Vector2.Zero;
        pictureContainer.LocalScale = Vector3.One;
        pictureContainer.SizeDelta = new Vector2(contentSize.X - (2f * edgePadding), contentSize.Y - (2f * edgePadding));
    }

    private void CreatePictureObjects()
    {
        var parent = pictureScrollArea?.Content?.Object ?? Object;
        var container = new SceneObject("picture_container");
        pictureContainer = container.AddComponent<UIRect>();
        if (borderSize > 0f)
        {
            var fill = container.AddComponent<Image>();
            fill.Color = PlatformColor.White;
            var outline = container.AddComponent<Outline>();
            outline.EffectDistance = new Vector2(borderSize, borderSize);
            outline.EffectColor = borderColor;
        }

        var creatorObj = CreateContainerObj("picture_creator", container);
        pictureCreator = creatorObj.AddComponent<PictureCreator>();
        var numbersObj = CreateContainerObj("color_numbers_text", container);
        var numbers = numbersObj.AddComponent<ColorNumbersText>();
        numbers.Value = ColorNumbersText.Digits;
        if (numberTextFont != null)
        {
            numbers.Font = numberTextFont;
        }

        numbers.FontSize = 300f;
        numbers.Color = numberTextColor;
        numbers.RectT.Pivot = Vector2.Zero;
        numbers.WordWrap = false;
        numbers.TakesInput = false;
        numbers.LetterSpacing = digitSpacing;
        numbers.MaxNumberSize = maxNumberSize;
        numbers.MinNumberSize = minNumberSize;
        numbers.Padding = numberPadding;
        numbers.Enabled = false;
        colorNumbersText = numbers;
        var highlightObj = CreateContainerObj("region_highlight", container);
        regionHighlight = highlightObj.AddComponent<RegionHighlight>();
        regionHighlight.Enabled = false;
        container.Active = false;
        container.SetParent(parent);
    }

    private static SceneObject CreateContainerObj(string containerName, SceneObject parent)
    {
        var obj = new SceneObject(containerName);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchoredPosition = Vector2.Zero;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        obj.SetParent(parent);
        return obj;
    }
}
