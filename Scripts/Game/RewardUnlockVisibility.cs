using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Shows the level popup's "watch a video to unlock" button only beside the coin unlock and only while a reward video is ready.</summary>
/// <remarks>
/// The popup leaves that button's visibility to the scene; without this it would either never show or offer an
/// unlock that no video could pay for.
/// </remarks>
public sealed class RewardUnlockVisibility : Component
{
    private UIRect? unlockButton;
    private UIRect? rewardButton;

    /// <summary>The coin unlock button, shown by the popup for locked pictures only.</summary>
    public UIRect? UnlockButton { get => unlockButton; set => unlockButton = value; }

    /// <summary>The reward unlock button this component shows and hides.</summary>
    public UIRect? RewardButton { get => rewardButton; set => rewardButton = value; }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (unlockButton == null || rewardButton == null)
        {
            return;
        }

        var ads = AdCalls.Current;
        var show = unlockButton.Object.Active && ads.AreRewardAdsEnabled && ads.IsRewardAdLoaded;
        if (rewardButton.Object.Active != show)
        {
            rewardButton.Object.Active = show;
        }
    }
}
