/*
 * Drives the banner strip and the full-screen countdown from state that the rest of the class
 * sets. OnUpdate runs UpdateCountdown and then UpdateBanner, and the methods that change an ad
 * call them too, so the screen follows at once. CloseAd asks Closable, which shares CloseDelay
 * with the countdown, so the label and the actual permission to close agree.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

/// <summary>How the desktop ad service keeps its cards on screen: the banner strip's size and the countdowns.</summary>
public sealed partial class MaxSdkStandIn
{
    private void UpdateBanner()
    {
        if (BannerCard == null)
        {
            return;
        }

        var visible = banner is { Loaded: true, Wanted: true };
        if (BannerCard.Object.Active != visible)
        {
            BannerCard.Object.Active = visible;
        }

        if (visible && BannerCard.GetComponent<UIRect>() is { } rect)
        {
            // Converts window pixels to canvas units: at 320 dpi the strip is 100 pixels, which at
            // scale 2 is a height of 50. A missing root or a scale of zero counts as 1, which
            // avoids dividing by zero.
            var scale = rect.Root?.ScaleFactor is > 0f and var s ? s : 1f;
            var height = BannerHeightInPixels() / scale;
            var top = banner!.Position == MaxBannerPosition.TopCenter;
            var anchorY = top ? 1f : 0f;
            if (rect.SizeDelta.Y != height || rect.AnchorMin.Y != anchorY)
            {
                rect.AnchorMin = new Vector2(0f, anchorY);
                rect.AnchorMax = new Vector2(1f, anchorY);
                rect.Pivot = new Vector2(0.5f, anchorY);
                rect.AnchoredPosition = Vector2.Zero;
                rect.SizeDelta = new Vector2(0f, height);
            }
        }
    }

    private bool Closable(FullScreen shown) => shown.Kind == MaxAdKind.Rewarded || Now - shown.ShownAt >= CloseDelay(shown.Kind);

    private static float CloseDelay(MaxAdKind kind) => kind == MaxAdKind.AppOpen ? Settings.AppOpenCloseDelay : Settings.InterstitialCloseDelay;

    private void UpdateCountdown()
    {
        if (showing is not { } shown)
        {
            return;
        }

        var elapsed = Now - shown.ShownAt;
        if (shown.Kind == MaxAdKind.Rewarded)
        {
            var left = Settings.RewardedDuration - elapsed;
            // The flag is set before the callback, so each showing grants one reward; closing
            // earlier clears showing, and none is granted.
            if (left <= 0 && !shown.Rewarded)
            {
                shown.Rewarded = true;
                var reward = new MaxReward(Settings.RewardLabel, Settings.RewardAmount);
                Log.Info(Tag + "Reward earned: " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Label);
                MaxSdkCallbacks.Rewarded.RaiseReceivedReward(shown.Unit, reward);
            }

            shown.Card.SetState(shown.Rewarded ? "Reward earned" : "Reward in " + Seconds(left), closable: true);
            return;
        }

        var wait = CloseDelay(shown.Kind) - elapsed;
        shown.Card.SetState(wait > 0 ? "Close in " + Seconds(wait) : "", closable: wait <= 0);
    }

    /// <summary>
    /// Rounds up, so 1.2 seconds left reads "2 s" and zero appears only when the wait is over.
    /// </summary>
    private static string Seconds(double left) => ((int)System.Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture) + " s";
}
