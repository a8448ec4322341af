/*
 * Checks how popups are shown, hidden and tracked by a popup manager, running against a headless
 * host on a temporary folder. Each test calls Build to make a small scene with one manager and its
 * popups, then drives them through Show, Hide or CloseActivePopup. Close callbacks made by
 * Recorder append to the shared closes list, so its contents show both which callbacks ran and in
 * what order. Time moves only when a test calls host.Step, which lets a test look at the state
 * between the start of a fade and its end.
 */
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Popup;

public sealed class PopupManagerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tess-popup-").FullName;
    private readonly HeadlessHost host;
    /// <summary>
    /// Field initializers run before the constructor body, so the recorder exists before the host
    /// is created.
    /// </summary>
    private readonly LogRecorder log = new();
    private readonly List<string> closes = [];

    public PopupManagerTests()
    {
        host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = dir });
    }

    public void Dispose()
    {
        // The host goes first because it was started over this folder; the folder is deleted only
        // once nothing here is still running on it.
        host.Dispose();
        log.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>A popup whose animations run until the test finishes them.</summary>
    private sealed class SlowPopup : Quorvel.Popup
    {
        /// <summary>
        /// Holds the callback that StartShowAnimation was given. It stays null until the popup is
        /// shown, and the show animation counts as finished only when a test invokes it.
        /// </summary>
        public Action? FinishShow { get; private set; }

        public Action? FinishHide { get; private set; }

        public List<string> Calls { get; } = [];

        /// <summary>
        /// The count tells missing data from empty data: null gives "showing " with nothing after
        /// it, an empty array gives "showing 0".
        /// </summary>
        protected override void OnShowing(object[]? inData) => Calls.Add("showing " + inData?.Length);

        protected override void OnHiding(bool cancelled)
        {
            base.OnHiding(cancelled);
            Calls.Add("hiding " + cancelled);
        }

        protected override void StartShowAnimation(Action finished) => FinishShow = finished;

        protected override void StopShowAnimation() => Calls.Add("stopped");

        protected override void StartHideAnimation(Action finished) => FinishHide = finished;
    }

    /// <summary>
    /// Builds the tree detached and adds it to the scene last, so the popups are configured and
    /// registered in PopupInfos before they go live. Popups come back in the order of the entries,
    /// which is why tests can index them or compare the whole array with ActivePopups.
    /// </summary>
    private (PopupManager Manager, T[] Popups) Build<T>(params (string Id, bool BackCloses)[] entries) where T : Quorvel.Popup, new()
    {
        var root = new SceneObject("Popups");
        var manager = root.AddComponent<PopupManager>();
        var popups = new T[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var child = new SceneObject(entries[i].Id);
            child.AddComponent<UIGroup>();
            popups[i] = child.AddComponent<T>();
            popups[i].CanAndroidBackClosePopup = entries[i].BackCloses;
            child.SetParent(root);
            manager.PopupInfos.Add(new() { PopupId = entries[i].Id, Popup = popups[i] });
        }

        host.Scene.Add(root);
        return (manager, popups);
    }

    /// <summary>
    /// Writes one line per close as name, cancelled flag and joined data. A back-key close of
    /// "second" gives "second:True:", with nothing after the last colon because null data is
    /// treated as empty, while HideWithAction("continue") on "first" gives "first:False:continue".
    /// </summary>
    private PopupClosed Recorder(string name) =>
        (cancelled, outData) => closes.Add($"{name}:{cancelled}:{string.Join(",", outData ?? [])}");

    [Fact]
    public void PopupsStartHiddenAndTheBackKeyClosesThemFromTheTop()
    {
        var (manager, popups) = Build<Quorvel.Popup>(("first", true), ("second", true));
        // No Step has run yet, so being hidden must be the result of going live and not of a
        // finished fade.
        Assert.All(popups, p => Assert.Equal(Quorvel.Popup.State.Hidden, p.CurrentState));
        Assert.All(popups, p => Assert.False(p.Object.Active));
        Assert.All(popups, p => Assert.Equal(0f, p.GetComponent<UIGroup>()!.Opacity));

        manager.Show("first", null, Recorder("first"));
        manager.Show("second", ["data"], Recorder("second"));
        host.Step();
        Assert.Equal(popups, manager.ActivePopups);
        Assert.All(popups, p => Assert.Equal(Quorvel.Popup.State.Shown, p.CurrentState));
        Assert.All(popups, p => Assert.True(p.Object.Active));
        Assert.All(popups, p => Assert.Equal(1f, p.GetComponent<UIGroup>()!.Opacity));

        Assert.True(manager.CloseActivePopup());
        // The callback is checked before the next Step: it runs inside the close call, while the
        // object turns inactive only after the frame.
        Assert.Equal(["second:True:"], closes);
        host.Step();
        Assert.False(popups[1].Object.Active);
        Assert.Equal(0f, popups[1].GetComponent<UIGroup>()!.Opacity);
        Assert.True(manager.CloseActivePopup());
        Assert.Equal(["second:True:", "first:True:"], closes);
        // No Step follows the second close, so the list must already be empty while that popup may
        // still be fading.
        Assert.False(manager.CloseActivePopup());
    }

    [Fact]
    public void APopupTheBackKeyMayNotCloseStillTakesTheKey()
    {
        var (manager, popups) = Build<Quorvel.Popup>(("below", true), ("sticky", false));
        manager.Show("below");
        manager.Show("sticky", null, Recorder("sticky"));
        host.Step();

        // The result says that the key was used, not that something closed. The sticky popup on
        // top takes it both times, and the press must not fall through to "below", which would
        // allow closing.
        Assert.True(manager.CloseActivePopup());
        Assert.True(manager.CloseActivePopup());
        Assert.Empty(closes);
        Assert.Equal(popups, manager.ActivePopups);
        Assert.Equal(Quorvel.Popup.State.Shown, popups[1].CurrentState);
    }

    [Fact]
    public void AnUnknownIdIsLoggedAndItsCallbackNeverRuns()
    {
        var (manager, _) = Build<Quorvel.Popup>(("known", true));
        manager.Show("missing", null, Recorder("missing"));

        Assert.Equal(["[PopupController] Popup with id missing does not exist"], log.Messages(LogLevel.Error));
        Assert.Empty(manager.ActivePopups);
        Assert.Empty(closes);
    }

    [Fact]
    public void OpeningAPopupThatIsNotHiddenIsRefusedWithItsDataAndCallback()
    {
        var (manager, popups) = Build<Quorvel.Popup>(("one", true));
        manager.Show("one", null, Recorder("first"));
        // The popup is already open, so this call must change nothing. Were its callback to
        // replace the first one, the close below would record "second" instead of "first".
        manager.Show("one", ["other"], Recorder("second"));
        Assert.Single(manager.ActivePopups);

        popups[0].HideWithAction("continue");
        Assert.Equal(["first:False:continue"], closes);
        Assert.Empty(manager.ActivePopups);
        // A second hide while the first is still under way must not call back again, so the count
        // stays at one.
        popups[0].Hide(true);
        Assert.Single(closes);
        // Lets the hide finish; until the popup is Hidden again, a new Show would be refused.
        host.Step();

        manager.Show("one", null, Recorder("again"));
        Assert.Same(popups[0], Assert.Single(manager.ActivePopups));
    }

    [Fact]
    public void HidingDuringTheShowAnimationCallsBackAtOnceAndLeavesTheListBeforeTheFadeEnds()
    {
        var (manager, popups) = Build<SlowPopup>(("slow", true));
        var popup = popups[0];
        manager.Show("slow", [1, 2], Recorder("slow"));
        Assert.Equal(Quorvel.Popup.State.Showing, popup.CurrentState);
        Assert.Equal(["showing 2"], popup.Calls);

        popup.Hide(true);
        Assert.Equal(["slow:True:"], closes);
        Assert.Equal(["showing 2", "stopped", "hiding True"], popup.Calls);
        Assert.Equal(Quorvel.Popup.State.Hidding, popup.CurrentState);
        Assert.Empty(manager.ActivePopups);
        Assert.True(popup.Object.Active);

        // This is the late end of a show animation that was already stopped. It must not turn the
        // state to Shown, or the popup would reappear in the middle of its hide.
        popup.FinishShow!();
        Assert.Equal(Quorvel.Popup.State.Hidding, popup.CurrentState);
        // Having left ActivePopups is not enough to be shown again: the state is still Hidding, so
        // the request is refused.
        manager.Show("slow");
        Assert.Empty(manager.ActivePopups);

        popup.FinishHide!();
        Assert.Equal(Quorvel.Popup.State.Hidden, popup.CurrentState);
        Assert.False(popup.Object.Active);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheNotEnoughCurrencyPopupShowsItsTextsAndTheButtonRowOnlyWithAStoreButton(bool hasStore, bool rowShown)
    {
        var (manager, popups) = Build<NotEnoughCurrencyPopup>(("not_enough", true));
        var popup = popups[0];
        // Makes a scene object named after the last path segment, under the parent given by the
        // rest. "Buttons/Reward/Label" becomes "Label" under "Buttons/Reward"; "Title" has no
        // slash, so LastIndexOf gives -1, the name starts at 0 and the popup itself is the parent.
        // Parents must therefore be made before their children.
        T Part<T>(string path) where T : Component, new()
        {
            var o = new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
            o.SetParent(path.Contains('/', StringComparison.Ordinal) ? popup.Object.Find(path[..path.LastIndexOf('/')]) : popup.Object);
            return o.AddComponent<T>();
        }

        popup.ButtonsContainer = Part<UIRect>("Buttons");
        popup.StoreButton = Part<Button>("Buttons/Store");
        popup.RewardAdButton = Part<Button>("Buttons/Reward");
        popup.TitleText = Part<Text>("Title");
        popup.MessageText = Part<Text>("Message");
        popup.RewardAdButtonText = Part<Text>("Buttons/Reward/Label");
        var settings = new CurrencyManager.Settings
        {
            PopupTitleText = "Out of coins",
            PopupMessageText = "Finish a picture to earn more.",
            RewardButtonText = "Watch",
            PopupHasStoreButton = hasStore,
            PopupHasRewardAdButton = true,
        };

        manager.Show("not_enough", [settings]);
        Assert.Equal(["Out of coins", "Finish a picture to earn more.", "Watch"], new[] { popup.TitleText.Value, popup.MessageText.Value, popup.RewardAdButtonText.Value });
        Assert.Equal(rowShown, popup.ButtonsContainer.Object.Active);
        Assert.Equal(hasStore, popup.StoreButton.Object.Active);
        // The settings ask for a reward button, yet it stays hidden in both cases. That is why the
        // row depends on the store button alone, although the reward label still gets its text.
        Assert.False(popup.RewardAdButton.Object.Active);
    }
}
