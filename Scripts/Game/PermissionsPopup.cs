using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>Explains that a permission is missing; its input data is [string permission name].</summary>
public sealed class PermissionsPopup : Popup
{
    /// <summary>The message shown, with {0} for the permission's name.</summary>
    public const string Message = "The required permission has not been granted to this application.\n\nPlease open your device settings and give this application the required {0} permission. Thank you!";

    private Text? messageText;

    /// <summary>The message text.</summary>
    public Text? MessageText { get => messageText; set => messageText = value; }

    /// <inheritdoc/>
    protected override void OnShowing(object[]? inData)
    {
        if (messageText != null)
        {
            var name = inData is [{ } first, ..] ? Convert.ToString(first, System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
            messageText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, Message, name);
        }
    }
}
