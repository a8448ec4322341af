using Quorvel.Platform;

namespace Quorvel;

/// <summary>A list cell with a button: a click reports the cell's index and data to its owner's callback.</summary>
public class ClickableListItem : UIWidget
{
    private Button? uiButton;
    private bool subscribed;

    /// <summary>The button on the same object, looked up on first use, or none.</summary>
    public Button? UIButton => uiButton ??= GetComponent<Button>();

    /// <summary>The cell's position in its list.</summary>
    public int Index { get; set; }

    /// <summary>The data object the cell shows, passed back on click.</summary>
    public object? Data { get; set; }

    /// <summary>Called with (<see cref="Index"/>, <see cref="Data"/>) when the cell is clicked; one owner, replaced by assignment.</summary>
    public Action<int, object?>? OnListItemClicked { get; set; }

    /// <summary>Reports a click to <see cref="OnListItemClicked"/>, or warns when nobody set it.</summary>
    public void OnButtonClicked()
    {
        if (OnListItemClicked != null)
        {
            OnListItemClicked(Index, Data);
        }
        else
        {
            Logger.LogWarning("[ClickableListItem] OnListItemClicked has not been set on object " + Object.Name);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();

        // A cell cloned during a frame takes that frame's clicks and keys, before its first update.
        Subscribe();
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (!Subscribe())
        {
            Logger.LogError($"[ClickableListItem] The object {Object.Name} has no button, so it cannot be clicked.");
        }
    }

    private bool Subscribe()
    {
        if (UIButton == null)
        {
            return false;
        }

        if (!subscribed)
        {
            UIButton.OnClick.AddListener(OnButtonClicked);
            subscribed = true;
        }

        return true;
    }
}
