using Quorvel.Platform;

namespace Quorvel;

/// <summary>Closes the enclosing popup with an action, for a button wired in the scene.</summary>
public sealed class PopupAction : Component
{
    private string? action = string.Empty;

    /// <summary>The action the popup closes with.</summary>
    public string Action { get => action ?? string.Empty; set => action = value; }

    /// <summary>Closes the nearest popup above this object with <see cref="Action"/>.</summary>
    public void Send()
    {
        var popup = Object.GetComponentInParent<Popup>();
        if (popup == null)
        {
            Logger.LogError("[PopupAction] " + Object.Path + " is not inside a popup.");
            return;
        }

        popup.HideWithAction(Action);
    }
}
