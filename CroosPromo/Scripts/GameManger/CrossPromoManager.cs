using System.Collections;
using Quorvel;
using Quorvel.Platform;
using Quorvel.Tessaline;

/// <summary>Promotes the maker's other apps: fetches the promotion document once per start and shows one app after a finished picture.</summary>
/// <remarks>
/// A finished picture is heard as the game's "LevelCompleted" event, whichever screen it was coloured on.
/// Offline, or with a document that cannot be read, the failure is logged and nothing is ever shown. Downloads have a
/// deadline and a size cap; apps whose package name is not a store package name are never shown.
/// </remarks>
public sealed class CrossPromoManager : OwnInstanceComponent<CrossPromoManager>
{
    /// <summary>The largest promotion document read, in bytes.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

    /// <summary>The largest promotion picture read, in bytes.</summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    private SceneObject? crossPromoCanvace;
    private Image? adsImage;
    private string jsonUrl = "";
    private float requestTimeout = 10f;
    private ItemPromo? itemData;
    private List<AppPromo> apps = [];
    private int index = -1;
    private AppPromo? selectedItem;
    private Texture2D? defaultPicture;
    private GameEventManager? events;

    /// <summary>Raised once the document is parsed.</summary>
    public static event Action<ItemPromo>? OnCrossPromoDataLoaded;

    /// <summary>The full-screen promotion layer.</summary>
    public SceneObject? CrossPromoCanvace { get => crossPromoCanvace; set => crossPromoCanvace = value; }

    /// <summary>The picture element showing the chosen app.</summary>
    public Image? AdsImage { get => adsImage; set => adsImage = value; }

    /// <summary>The address of the promotion document.</summary>
    public string JSONUrl { get => jsonUrl; set => jsonUrl = value ?? ""; }

    /// <summary>Seconds a download may take before it counts as failed.</summary>
    public float RequestTimeout { get => requestTimeout; set => requestTimeout = value; }

    /// <summary>The parsed document, or none.</summary>
    public ItemPromo? ItemData => itemData;

    /// <summary>The promoted apps of the document.</summary>
    public IReadOnlyList<AppPromo> Apps => apps;

    /// <summary>The index chosen by the last show, or -1.</summary>
    public int Index => index;

    /// <summary>The app chosen by the last show, or none.</summary>
    public AppPromo? SelectedItem => selectedItem;

    /// <summary>Whether the promotion layer is on screen.</summary>
    public bool IsShowing => crossPromoCanvace is { Active: true };

    /// <summary>The dice of the choice; tests seed it.</summary>
    internal Random Random { get; set; } = new();

    /// <summary>Shows one promoted app chosen at random, when the document allows and lists any.</summary>
    public void Show()
    {
        if (itemData is not { ShowCrossPromo: true } || apps.Count == 0)
        {
            return;
        }

        if (adsImage != null)
        {
            adsImage.Texture = defaultPicture;
        }

        index = Random.Next(apps.Count);
        selectedItem = apps[index];
        if (adsImage != null && selectedItem.Picture != null)
        {
            adsImage.Texture = selectedItem.Picture;
        }

        if (crossPromoCanvace != null)
        {
            crossPromoCanvace.Active = true;
            crossPromoCanvace.SetAsLastSibling();
        }
    }

    /// <summary>Opens the store page of the app shown; the layer stays.</summary>
    public void OpenAds()
    {
        foreach (var app in apps)
        {
            if (app == selectedItem)
            {
                Util.GoToAppUrl(app.PackegName);
            }
        }
    }

    /// <summary>Hides the promotion layer.</summary>
    public void Close()
    {
        if (crossPromoCanvace != null)
        {
            crossPromoCanvace.Active = false;
        }
    }

    /// <inheritdoc/>
    protected override void OnBecameInstance()
    {
        defaultPicture = adsImage?.Texture;
        Close();
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (!IsInstance)
        {
            return;
        }

        if (GameEventManager.Exists())
        {
            events = GameEventManager.Instance;
            events!.RegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelCompleted);
        }

        TimedWebRequest.GetText(jsonUrl, requestTimeout, MaxDocumentBytes, OnDocument);
    }

    /// <inheritdoc/>
    protected override void OnInstanceDestroyed()
    {
        events?.UnRegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelCompleted);
        events = null;
    }

    private void OnLevelCompleted(string eventId, object[] data) => Show();

    private bool Gone => Object == null || Object.IsDestroyed || !IsInstance;

    private void OnDocument(WebResult result)
    {
        if (Gone)
        {
            return;
        }

        // No promotion this run; offline this is the usual case, so it is only a warning.
        if (!result.Success)
        {
            Log.Warning(result.Error);
            return;
        }

        var parsed = ItemPromo.Parse(result.Text, out var error);
        if (parsed == null)
        {
            Log.Warning(error);
            return;
        }

        itemData = parsed;
        apps = parsed.ListAppPromo ?? [];
        OnCrossPromoDataLoaded?.Invoke(parsed);
        if (apps.Count > 0)
        {
            StartRoutine(DownloadPictures(App.Orientation == ScreenOrientation.Portrait));
        }
    }

    // One after another, in list order; the orientation at the start decides which picture each app gets.
    private IEnumerator DownloadPictures(bool portrait)
    {
        foreach (var app in apps.ToList())
        {
            var done = false;
            TimedWebRequest.GetTexture(portrait ? app.ImgP : app.ImgL, requestTimeout, MaxPictureBytes, result =>
            {
                done = true;
                if (result.Success && result.Texture != null)
                {
                    app.Picture = result.Texture;
                }
                else
                {
                    Log.Warning(result.Error);
                }
            });
            yield return new WaitUntil(() => done);
        }
    }
}
