using Quorvel.Platform;

namespace Quorvel;

/// <summary>Opens a popup by id with no data, for a button wired in the scene.</summary>
public sealed class PopupOpener : Component
{
    private string? popupId = string.Empty;

    /// <summary>The id of the popup opened.</summary>
    public string PopupId { get => popupId ?? string.Empty; set => popupId = value; }

    /// <summary>Opens the popup.</summary>
    public void Open()
    {
        if (PopupManager.Exists())
        {
            PopupManager.Instance!.Show(PopupId);
        }
        else
        {
            Logger.LogError("[PopupOpener] There is no popup manager to open " + PopupId);
        }
    }
}
