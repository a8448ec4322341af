using Quorvel.Platform;

namespace Quorvel;

/// <summary>Opens a web address in the default browser when the button on the same object is clicked.</summary>
public sealed class OpenLinkButton : Component
{
    private string? url = string.Empty;
    private Button? button;

    /// <summary>The address opened.</summary>
    public string Url { get => url ?? string.Empty; set => url = value; }

    /// <summary>Opens the address (what a click does); false when it was refused or failed.</summary>
    public bool Open() => App.OpenAddress(Url);

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OpenOnClick);
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => button?.OnClick.RemoveListener(OpenOnClick);

    private void OpenOnClick() => Open();
}
