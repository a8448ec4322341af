using Quorvel.Platform;

namespace Quorvel;

/// <summary>Tells the player a reward was given: its input data is [string title, string message].</summary>
public sealed class RewardAdGrantedPopup : Popup
{
    private Text? titleText;
    private Text? messageText;

    /// <summary>The title text.</summary>
    public Text? TitleText { get => titleText; set => titleText = value; }

    /// <summary>The message text.</summary>
    public Text? MessageText { get => messageText; set => messageText = value; }

    /// <inheritdoc/>
    protected override void OnShowing(object[]? inData)
    {
        // Elements that are not strings show nothing.
        if (titleText != null)
        {
            titleText.Value = inData is [string title, ..] ? title : string.Empty;
        }

        if (messageText != null)
        {
            messageText.Value = inData is [_, string message, ..] ? message : string.Empty;
        }
    }
}
