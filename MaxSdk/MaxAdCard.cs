using Quorvel.Platform;

/// <summary>One ad view of the desktop ad service: a card or strip with a title, a message, a countdown and a close button.</summary>
public sealed class MaxAdCard : Component
{
    /// <summary>The headline.</summary>
    public Text? Title { get; set; }

    /// <summary>The line under it.</summary>
    public Text? Message { get; set; }

    /// <summary>The countdown line.</summary>
    public Text? Countdown { get; set; }

    /// <summary>The close button's object, shown when the card may be closed.</summary>
    public SceneObject? CloseButton { get; set; }

    /// <summary>The graphic tinted with the banner's background colour.</summary>
    public Graphic? Background { get; set; }

    /// <summary>Whether the card is on screen.</summary>
    public bool IsShown => Object.Active;

    /// <summary>Puts the content on the card and shows it.</summary>
    public void Show(MaxAdContent content)
    {
        SetText(Title, content.Title);
        SetText(Message, content.Message);
        Object.Active = true;
    }

    /// <summary>Takes the card off screen.</summary>
    public void Hide() => Object.Active = false;

    /// <summary>Sets the countdown line and whether the close button shows.</summary>
    public void SetState(string countdown, bool closable)
    {
        SetText(Countdown, countdown);
        if (CloseButton != null)
        {
            CloseButton.Active = closable;
        }
    }

    private static void SetText(Text? target, string value)
    {
        if (target != null && target.Value != value)
        {
            target.Value = value;
        }
    }
}
