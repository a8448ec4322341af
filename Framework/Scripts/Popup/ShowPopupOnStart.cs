using Quorvel.Platform;

namespace Quorvel;

/// <summary>Opens a popup when the scene starts, with strings as its input data: the test scenes of single popups use it.</summary>
public class ShowPopupOnStart : Component
{
    private string? popupId = string.Empty;
    private List<string>? inData = [];

    /// <summary>The popup opened.</summary>
    public string PopupId { get => popupId ?? string.Empty; set => popupId = value; }

    /// <summary>The input data, as strings.</summary>
    public List<string> InData { get => inData ??= []; set => inData = value; }

    /// <summary>The input data the popup is opened with.</summary>
    protected virtual object[]? BuildInData() => [.. InData];

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (PopupManager.Exists())
        {
            PopupManager.Instance!.Show(PopupId, BuildInData());
        }
    }
}
