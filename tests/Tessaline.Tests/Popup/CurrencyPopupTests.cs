/*
 * Shows the not-enough-coins popup through a real PopupManager and CurrencyManager, with FakeAds
 * installed as the static AdCalls.Current. Build makes the object tree and must run before
 * anything touches the popup. Each test then sets the ad state, opens the popup with Settings and
 * reads the result from Shown, the balance or the popup states. Dispose clears the static again so
 * that the fake does not outlive its test.
 */
using Quorvel;
using Quorvel.Platform;
using Tessaline.Tests.Screens;
using Tessaline.Tests.UI;

namespace Tessaline.Tests.Popup;

/// <summary>The not-enough-coins popup against an ad manager stand-in: when the reward video is offered, and what watching it gives.</summary>
public sealed class CurrencyPopupTests : IDisposable
{
    private readonly UITestScene scene = new();
    private readonly FakeAds ads = new() { AreRewardAdsEnabled = true };
    /// <summary>
    /// Both popups are null until Build has run.
    /// </summary>
    private NotEnoughCurrencyPopup popup = null!;
    private Quorvel.Popup granted = null!;

    public CurrencyPopupTests() => AdCalls.Current = ads;

    public void Dispose()
    {
        AdCalls.Current = null!;
        scene.Dispose();
    }

    /// <summary>
    /// The amounts fit together: Build starts the player with 5 coins, so a reward of 25 must leave
    /// 30.
    /// </summary>
    private CurrencyManager.Settings Settings(bool store, bool reward) => new()
    {
        PopupTitleText = "Out of coins",
        PopupHasStoreButton = store,
        PopupHasRewardAdButton = reward,
        RewardCurrencyId = "coins",
        RewardAmount = 25,
        RewardAdGrantedPopupId = "granted",
        RewardAdGrantedPopupTitle = "Coins added",
        RewardAdGrantedPopupMessage = "25 coins",
    };

    private void Build()
    {
        var root = new SceneObject("Game");
        var currencies = root.AddComponent<CurrencyManager>();
        currencies.CurrencyInfos = [new CurrencyManager.CurrencyInfo { Id = "coins", StartingAmount = 5 }];
        var manager = root.AddComponent<PopupManager>();
        var o = new SceneObject("NotEnough");
        popup = o.AddComponent<NotEnoughCurrencyPopup>();
        T Part<T>(string name, SceneObject parent) where T : Component, new()
        {
            var p = new SceneObject(name);
            p.SetParent(parent);
            return p.AddComponent<T>();
        }

        // The two buttons sit inside the container, so hiding the row hides them as well, but each
        // also keeps an active flag of its own, which Shown reads.
        popup.ButtonsContainer = Part<UIRect>("Buttons", o);
        popup.RewardAdButton = Part<Button>("Reward", popup.ButtonsContainer.Object);
        popup.StoreButton = Part<Button>("Store", popup.ButtonsContainer.Object);
        o.SetParent(root);
        var g = new SceneObject("Granted");
        granted = g.AddComponent<RewardAdGrantedPopup>();
        g.SetParent(root);
        manager.PopupInfos.Add(new() { PopupId = "not_enough", Popup = popup });
        manager.PopupInfos.Add(new() { PopupId = "granted", Popup = granted });
        // The tree joins the scene last, when the parts are wired and both popups are registered
        // under their ids.
        scene.Host.Scene.Add(root);
    }

    private string Shown() => string.Concat(
        new Component[] { popup.ButtonsContainer!, popup.RewardAdButton!, popup.StoreButton! }.Select(c => c.Object.Active ? "x" : "-"));

    // Row, reward button, store button.
    [Theory]
    [InlineData(false, false, true, false, "---")]
    [InlineData(false, true, false, true, "---")]
    [InlineData(true, false, true, false, "x-x")]
    [InlineData(false, true, true, false, "x--")]
    [InlineData(false, true, true, true, "xx-")]
    public void TheRowAndButtonsFollowTheSettingsAndTheAdManager(bool store, bool reward, bool enabled, bool loaded, string expected)
    {
        Build();
        ads.AreRewardAdsEnabled = enabled;
        ads.IsRewardAdLoaded = loaded;
        PopupManager.Instance!.Show("not_enough", [Settings(store, reward)]);
        Assert.Equal(expected, Shown());
    }

    /// <summary>
    /// No frame is stepped between the changes, so the open popup must react to the ad manager
    /// directly and not by polling. After RemoveAds a newly loaded video must not bring the button
    /// back.
    /// </summary>
    [Fact]
    public void TheRewardButtonAppearsWhenAVideoLoadsAndGoesWhenAdsAreRemoved()
    {
        Build();
        PopupManager.Instance!.Show("not_enough", [Settings(false, true)]);
        Assert.Equal("x--", Shown());
        ads.LoadReward();
        Assert.Equal("xx-", Shown());
        ads.RemoveAds();
        Assert.Equal("x--", Shown());
        ads.LoadReward();
        Assert.Equal("x--", Shown());
    }

    [Fact]
    public void WatchingTheVideoClosesThePopupAtOnceAndTheRewardGivesCoinsAndOpensTheGrantedPopup()
    {
        Build();
        ads.IsRewardAdLoaded = true;
        PopupManager.Instance!.Show("not_enough", [Settings(false, true)]);
        scene.Host.Step();
        popup.OnRewardAdButtonClick();
        Assert.Equal(1, ads.RewardShows);
        Assert.Equal(Quorvel.Popup.State.Hidding, popup.CurrentState);

        // The reward arrives when the popup is already hiding, so its handling must not depend on
        // the popup still being open.
        ads.FinishReward();
        Assert.Equal(30, CurrencyManager.Instance!.GetAmount("coins"));
        Assert.Equal(Quorvel.Popup.State.Showing, granted.CurrentState);
        Assert.False(popup.RewardAdButton!.Object.Active);
    }

    [Fact]
    public void AClickWithNoVideoLoadedHidesTheButtonLogsAndKeepsThePopup()
    {
        Build();
        ads.IsRewardAdLoaded = true;
        PopupManager.Instance!.Show("not_enough", [Settings(false, true)]);
        // The video goes away after the popup opened with its button on show, so the click has to
        // check again for itself. It must then neither show an ad nor close the popup.
        ads.IsRewardAdLoaded = false;
        popup.OnRewardAdButtonClick();
        Assert.Equal(["[NotEnoughCurrencyPopup] The reward button was clicked but there is no ad loaded to show."], scene.Log.Messages(LogLevel.Error));
        Assert.False(popup.RewardAdButton!.Object.Active);
        Assert.Equal(Quorvel.Popup.State.Showing, popup.CurrentState);
        Assert.Equal(0, ads.RewardShows);
    }
}
