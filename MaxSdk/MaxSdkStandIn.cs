using Quorvel;
using Quorvel.Platform;

/// <summary>The desktop ad service: loads with the configured delays, fill and failures, and draws its ads as cards in the window.</summary>
/// <remarks>
/// It advertises the game's own pictures, never third parties. The SDK key is checked for its shape and then dropped;
/// it is never logged. Times are host-clock seconds, so tests step them exactly.
/// </remarks>
public sealed partial class MaxSdkStandIn : Component, IKeyHandler
{
    private const string Tag = "[MaxSdk] ";

    /// <summary>The key layer of full-screen ads: above the popups, as the cards cover everything.</summary>
    public const int KeyLayerAds = KeyLayer.Popups + 100;

    /// <summary>A phone banner's height in density-independent points.</summary>
    private const float BannerHeightDp = 50f;

    private static MaxSdkStandIn? current;

    private readonly Dictionary<(MaxAdKind Kind, string Unit), UnitState> units = [];

    // The loads finishing this frame, gathered before any callback can ask for another load.
    private readonly List<((MaxAdKind Kind, string Unit) Key, UnitState State)> due = [];
    private Random random = Random.Shared;
    private bool keyValid;
    private double initializeAt = double.NaN;
    private FullScreen? showing;
    private BannerState? banner;

    /// <summary>The service of the running scene, or none.</summary>
    public static MaxSdkStandIn? Current => current;

    /// <summary>The banner strip.</summary>
    public MaxAdCard? BannerCard { get; set; }

    /// <summary>The interstitial card.</summary>
    public MaxAdCard? InterstitialCard { get; set; }

    /// <summary>The rewarded card.</summary>
    public MaxAdCard? RewardedCard { get; set; }

    /// <summary>The app-open card.</summary>
    public MaxAdCard? AppOpenCard { get; set; }

    /// <summary>Whether initialisation has finished.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad on screen, or none.</summary>
    public MaxAdKind? ShowingKind => showing?.Kind;

    /// <summary>Whether the banner strip is on screen.</summary>
    public bool IsBannerVisible => BannerCard is { IsShown: true };

    /// <summary>What the last shown ad advertised.</summary>
    public MaxAdContent LastContent { get; private set; }

    private static MaxSdkStandInSettings Settings => MaxSdkStandInSettings.Instance;

    /// <summary>Checks the key's shape: 86 letters, digits or "-". The key itself is not kept.</summary>
    public void SetSdkKey(string key) =>
        keyValid = key is { Length: 86 } && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>Starts initialising; the initialised notification follows after the configured delay.</summary>
    public void InitializeSdk()
    {
        if (!keyValid)
        {
            Log.Error(Tag + "The SDK key is missing or is not 86 letters, digits or '-'; ads stay off.");
            return;
        }

        if (!IsInitialized && double.IsNaN(initializeAt))
        {
            initializeAt = Now + Settings.InitializeDelay;
        }
    }

    /// <summary>Starts loading an ad of that kind for the unit, unless one is loading or ready.</summary>
    public void Load(MaxAdKind kind, string unit)
    {
        var state = Unit(kind, unit);
        if (state.Ready || state.LoadingUntil != null)
        {
            return;
        }

        state.LoadingUntil = Now + Settings.LoadDelay;
    }

    /// <summary>Whether an ad of that kind is ready for the unit.</summary>
    public bool IsReady(MaxAdKind kind, string unit) => units.TryGetValue((kind, unit), out var s) && s.Ready;

    /// <summary>Shows the ready full-screen ad of that kind; a display failure is reported when none can show.</summary>
    public void Show(MaxAdKind kind, string unit)
    {
        var callbacks = CallbacksOf(kind);
        if (!IsReady(kind, unit))
        {
            callbacks.RaiseDisplayFailed(unit, MaxErrorCode.FullscreenAdNotReady);
            return;
        }

        if (showing != null || CardOf(kind) is not { } card)
        {
            callbacks.RaiseDisplayFailed(unit, MaxErrorCode.FullscreenAdAlreadyShowing);
            return;
        }

        var state = units[(kind, unit)];
        state.Ready = false;
        showing = new FullScreen(kind, unit, card, Now);
        LastContent = state.Content;
        card.Show(state.Content);
        card.Object.SetAsLastSibling();
        UpdateCountdown();
        callbacks.RaiseDisplayed(unit);
        callbacks.RaiseRevenuePaid(unit);
    }

    /// <summary>Closes the full-screen ad on screen, when its close button is showing (the rewarded card's always is).</summary>
    public void CloseAd()
    {
        if (showing is not { } shown || !Closable(shown))
        {
            return;
        }

        showing = null;
        shown.Card.Hide();
        CallbacksOf(shown.Kind).RaiseHidden(shown.Unit);
    }

    /// <summary>The player clicked the ad on screen.</summary>
    public void ClickAd()
    {
        if (showing is { } shown)
        {
            CallbacksOf(shown.Kind).RaiseClicked(shown.Unit);
        }
        else if (banner is { Loaded: true } b)
        {
            MaxSdkCallbacks.Banner.RaiseClicked(b.Unit);
        }
    }

    /// <summary>Sets up the banner of the unit and starts loading it; it shows once loaded and asked to show.</summary>
    public void CreateBanner(string unit, MaxBannerPosition position)
    {
        banner = new BannerState(unit, position) { NextLoadAt = Now + Settings.LoadDelay };
    }

    /// <summary>Tints the banner strip.</summary>
    public void SetBannerBackgroundColor(string unit, Color color)
    {
        if (banner?.Unit == unit && BannerCard?.Background is { } background)
        {
            background.Color = color;
        }
    }

    /// <summary>Shows or hides the banner of the unit.</summary>
    public void SetBannerVisible(string unit, bool visible)
    {
        if (banner?.Unit == unit)
        {
            banner.Wanted = visible;
            UpdateBanner();
        }
    }

    /// <summary>While a full-screen ad is on screen it takes every key; Escape closes it once its close button shows.</summary>
    public bool OnKeyPressed(Key key)
    {
        if (showing == null)
        {
            return false;
        }

        if (key == Key.Escape)
        {
            CloseAd();
        }

        return true;
    }

    /// <summary>The banner's height in window pixels: 50 points at the display's density.</summary>
    public static float BannerHeightInPixels() => BannerHeightDp * (App.IsRunning ? App.Dpi : 160f) / 160f;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (current != null && current != this)
        {
            Log.Warning(Tag + "A second ad service in the scene is ignored.");
            Enabled = false;
            return;
        }

        current = this;
        random = Settings.Seed != 0 ? new Random(Settings.Seed) : new Random();
        foreach (var card in new[] { BannerCard, InterstitialCard, RewardedCard, AppOpenCard })
        {
            card?.Hide();
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (current == this)
        {
            App.Host.UI.AddKeyHandler(this, KeyLayerAds);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => App.Host.UI.RemoveKeyHandler(this);

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!double.IsNaN(initializeAt) && Now >= initializeAt)
        {
            initializeAt = double.NaN;
            IsInitialized = true;
            Log.Info(Tag + "Initialised");
            MaxSdkCallbacks.RaiseSdkInitialized();
        }

        FinishDueLoads();
        RefreshBannerWhenDue();
        UpdateCountdown();
        UpdateBanner();
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (current == this)
        {
            current = null;
            MaxSdkCallbacks.Clear();
        }
    }

    private static double Now => App.Time.Time;

    private static bool ValidUnit(string unit)
    {
        if (unit is not { Length: 16 })
        {
            return false;
        }

        foreach (var c in unit)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static MaxAdCallbacks CallbacksOf(MaxAdKind kind) => kind switch
    {
        MaxAdKind.Banner => MaxSdkCallbacks.Banner,
        MaxAdKind.Interstitial => MaxSdkCallbacks.Interstitial,
        MaxAdKind.Rewarded => MaxSdkCallbacks.Rewarded,
        _ => MaxSdkCallbacks.AppOpen,
    };

    private MaxAdCard? CardOf(MaxAdKind kind) => kind switch
    {
        MaxAdKind.Interstitial => InterstitialCard,
        MaxAdKind.Rewarded => RewardedCard,
        MaxAdKind.AppOpen => AppOpenCard,
        _ => null,
    };

    private UnitState Unit(MaxAdKind kind, string unit)
    {
        if (!units.TryGetValue((kind, unit), out var state))
        {
            state = new UnitState();
            units.Add((kind, unit), state);
        }

        return state;
    }

    /// <summary>Rolls the dice of one load: an error, no fill, or an ad.</summary>
    private MaxErrorCode? Roll(string unit)
    {
        if (!IsInitialized)
        {
            return MaxErrorCode.SdkNotInitialized;
        }

        if (!ValidUnit(unit))
        {
            return MaxErrorCode.InvalidAdUnitId;
        }

        if (random.NextDouble() < Settings.FailureRate)
        {
            return MaxErrorCode.NetworkError;
        }

        return random.NextDouble() < Settings.FillRate ? null : MaxErrorCode.NoFill;
    }

    private void FinishDueLoads()
    {
        var now = Now;
        due.Clear();
        foreach (var (key, state) in units)
        {
            if (state.LoadingUntil is { } t && now >= t)
            {
                due.Add((key, state));
            }
        }

        foreach (var ((kind, unit), state) in due)
        {
            state.LoadingUntil = null;
            var error = Roll(unit);
            if (error is { } code)
            {
                CallbacksOf(kind).RaiseLoadFailed(unit, code);
                continue;
            }

            state.Ready = true;
            state.Content = MaxAdContent.Pick(random);
            CallbacksOf(kind).RaiseLoaded(unit);
        }
    }

    private void RefreshBannerWhenDue()
    {
        if (banner is not { } b || Now < b.NextLoadAt)
        {
            return;
        }

        b.NextLoadAt = Now + Settings.BannerRefreshInterval;
        if (Roll(b.Unit) is { } code)
        {
            MaxSdkCallbacks.Banner.RaiseLoadFailed(b.Unit, code);
            return;
        }

        b.Loaded = true;
        b.Content = MaxAdContent.Pick(random);
        BannerCard?.Show(b.Content);
        UpdateBanner();
        MaxSdkCallbacks.Banner.RaiseLoaded(b.Unit);
        MaxSdkCallbacks.Banner.RaiseRevenuePaid(b.Unit);
    }

    private sealed class UnitState
    {
        public double? LoadingUntil { get; set; }

        public bool Ready { get; set; }

        public MaxAdContent Content { get; set; }
    }

    private sealed class FullScreen(MaxAdKind kind, string unit, MaxAdCard card, double shownAt)
    {
        public MaxAdKind Kind { get; } = kind;

        public string Unit { get; } = unit;

        public MaxAdCard Card { get; } = card;

        public double ShownAt { get; } = shownAt;

        public bool Rewarded { get; set; }
    }

    private sealed class BannerState(string unit, MaxBannerPosition position)
    {
        public string Unit { get; } = unit;

        public MaxBannerPosition Position { get; } = position;

        public double NextLoadAt { get; set; }

        public bool Loaded { get; set; }

        public bool Wanted { get; set; }

        public MaxAdContent Content { get; set; }
    }
}
