using Quorvel.Platform;

namespace Quorvel;

/// <summary>Fits its rectangle's top and bottom edges to the display's safe area, or clears them for the banner ad.</summary>
/// <remarks>
/// The top edge comes down by the inset above the safe area and the bottom edge goes up by the inset below it, in
/// UI units of the enclosing root. With only <see cref="AdjustForBannerAd"/> set both vertical offsets become 0,
/// fitted again when the ad manager initialises or ads are removed.
/// </remarks>
public class AdjustRectForSafeArea : UIWidget
{
    private bool adjustForSafeArea;
    private bool adjustForBannerAd;
    private bool listensForRemoval;
    private bool listensForInit;

    /// <summary>Whether the rectangle is fitted to the safe area.</summary>
    public bool AdjustForSafeArea { get => adjustForSafeArea; set => adjustForSafeArea = value; }

    /// <summary>Whether the rectangle is refitted when the banner ad comes or goes.</summary>
    public bool AdjustForBannerAd { get => adjustForBannerAd; set => adjustForBannerAd = value; }

    /// <summary>The safe area in display pixels, top-left origin.</summary>
    protected virtual Rect SafeAreaPixels => App.SafeArea;

    /// <summary>Fits the rectangle now (see the class remarks); nothing happens when neither flag is set.</summary>
    public void Fit()
    {
        if (RectT is not { } rect)
        {
            return;
        }

        float topInset;
        float bottomInset;
        var screenHeight = (float)App.ScreenHeight;
        if (adjustForSafeArea)
        {
            var safe = SafeAreaPixels;
            topInset = System.Math.Max(0f, safe.Y);
            bottomInset = System.Math.Max(0f, screenHeight - (safe.Y + safe.Height));
        }
        else if (adjustForBannerAd)
        {
            topInset = 0f;
            bottomInset = 0f;
        }
        else
        {
            return;
        }

        var scale = Object.GetComponentInParent<UIRoot>()?.ScaleFactor ?? 1f;
        var s = scale > 0f ? 1f / scale : 1f;
        rect.OffsetMax = new System.Numerics.Vector2(rect.OffsetMax.X, -topInset * s);
        rect.OffsetMin = new System.Numerics.Vector2(rect.OffsetMin.X, bottomInset * s);
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        Fit();
        if (!adjustForBannerAd)
        {
            return;
        }

        var ads = AdCalls.Current;
        if (ads.IsInitialized)
        {
            ads.OnAdsRemoved += Fit;
            listensForRemoval = true;
        }
        else
        {
            ads.OnInitialized += FitOnceInitialized;
            listensForInit = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (listensForRemoval)
        {
            AdCalls.Current.OnAdsRemoved -= Fit;
        }

        if (listensForInit)
        {
            AdCalls.Current.OnInitialized -= FitOnceInitialized;
        }
    }

    private void FitOnceInitialized()
    {
        AdCalls.Current.OnInitialized -= FitOnceInitialized;
        listensForInit = false;
        Fit();
    }
}
