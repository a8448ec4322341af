using Quorvel.Platform;

namespace Quorvel;

/// <summary>Knows every popup by id, opens them on request, keeps the stack of open popups and closes the top one on back.</summary>
public sealed class PopupManager : SingletonComponent<PopupManager>, IKeyHandler
{
    private List<PopupInfo>? popupInfos = [];
    private List<Popup> activePopups = [];

    /// <summary>The registry: popups by id, set up with the scene.</summary>
    public List<PopupInfo> PopupInfos
    {
        get => popupInfos ??= [];
        set => popupInfos = value;
    }

    /// <summary>The popups opened through the manager that have not started hiding; the last is topmost.</summary>
    public IReadOnlyList<Popup> ActivePopups => activePopups;

    /// <summary>Opens the popup with that id, with no data and no callback.</summary>
    public void Show(string id) => Show(id, null, null);

    /// <summary>Opens the popup with that id and input data, with no callback.</summary>
    public void Show(string id, object[]? inData) => Show(id, inData, null);

    /// <summary>Opens the popup with that id; a popup that is not hidden ignores the request and its callback.</summary>
    public void Show(string id, object[]? inData, PopupClosed? popupClosed)
    {
        var popup = GetPopupById(id);
        if (popup == null)
        {
            Logger.LogError($"[PopupController] Popup with id {id} does not exist");
            return;
        }

        if (popup.Show(inData, popupClosed))
        {
            activePopups.Add(popup);
        }
    }

    /// <summary>Closes the topmost open popup if the back key may close it; called when the back key is pressed.</summary>
    /// <returns>Whether a popup was open, so the key is taken even by a popup that refuses to close.</returns>
    public bool CloseActivePopup()
    {
        if (activePopups.Count == 0)
        {
            return false;
        }

        var top = activePopups[^1];
        if (top.CanAndroidBackClosePopup)
        {
            top.Hide(true);
        }

        return true;
    }

    /// <summary>Takes a popup that starts hiding off the list of open popups.</summary>
    public void OnPopupHiding(Popup popup)
    {
        var index = activePopups.LastIndexOf(popup);
        if (index >= 0)
        {
            activePopups.RemoveAt(index);
        }
    }

    /// <summary>The popup of the first registry entry with that id, or none.</summary>
    public Popup? GetPopupById(string id)
    {
        foreach (var info in PopupInfos)
        {
            if (info?.PopupId == id)
            {
                return info!.Popup;
            }
        }

        return null;
    }

    /// <summary>The back key closes the topmost popup; any open popup takes it.</summary>
    public bool OnKeyPressed(Key key) => key == Key.Escape && CloseActivePopup();

    /// <inheritdoc/>
    protected override void OnEnabled() => App.Host.UI.AddKeyHandler(this, KeyLayer.Popups);

    /// <inheritdoc/>
    protected override void OnDisabled() => App.Host.UI.RemoveKeyHandler(this);

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        activePopups = [];
        foreach (var info in PopupInfos)
        {
            info?.Popup?.Initialize();
        }
    }

    /// <summary>One registry entry: a popup and its id.</summary>
    public sealed class PopupInfo
    {
        private string? popupId = string.Empty;
        private Popup? popup;

        /// <summary>The id the popup is opened by.</summary>
        public string PopupId
        {
            get => popupId ?? string.Empty;
            set => popupId = value;
        }

        /// <summary>The popup.</summary>
        public Popup? Popup
        {
            get => popup;
            set => popup = value;
        }
    }
}
