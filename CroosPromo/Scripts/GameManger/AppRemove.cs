using Quorvel;
using Quorvel.Platform;

/// <summary>Shows the app-removed popup when the promotion document says this app is no longer live; its button opens the replacement's store page.</summary>
public sealed class AppRemove : OwnInstanceComponent<AppRemove>
{
    private SceneObject? canvacePopUp;
    private bool listening;

    /// <summary>The app-removed popup.</summary>
    public SceneObject? CanvacePopUp { get => canvacePopUp; set => canvacePopUp = value; }

    /// <summary>The document received, or none.</summary>
    public ItemPromo? ItemPromo { get; private set; }

    /// <summary>Opens the store page of the app that replaces this one.</summary>
    public void GoToAppURL()
    {
        if (ItemPromo != null)
        {
            Util.GoToAppUrl(ItemPromo.NewPackgename);
        }
    }

    /// <summary>Hides the popup.</summary>
    public void ClosePopup()
    {
        if (canvacePopUp != null)
        {
            canvacePopUp.Active = false;
        }
    }

    /// <inheritdoc/>
    protected override void OnBecameInstance() => ClosePopup();

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (IsInstance)
        {
            listening = true;
            CrossPromoManager.OnCrossPromoDataLoaded += OnDataLoaded;
        }
    }

    /// <inheritdoc/>
    protected override void OnInstanceDestroyed()
    {
        if (listening)
        {
            CrossPromoManager.OnCrossPromoDataLoaded -= OnDataLoaded;
        }
    }

    private void OnDataLoaded(ItemPromo itemData)
    {
        ItemPromo = itemData;
        if (!itemData.IsLive && canvacePopUp != null)
        {
            canvacePopUp.Active = true;
            canvacePopUp.SetAsLastSibling();
        }

        Log.Info("aaaaaaaaaaaaaaaaa" + itemData.NewPackgename);
    }
}
