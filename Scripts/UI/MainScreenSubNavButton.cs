using Quorvel.Platform;
using UIColor = Quorvel.Platform.Color;

namespace Quorvel.Tessaline;

/// <summary>A button of the main screen's bottom bar: shows its page, and looks selected while that page is shown.</summary>
public sealed class MainScreenSubNavButton : Component
{
    private Image? buttonIcon;
    private Image? buttonIcon1;
    private Text? buttonText;
    private UIColor normalColor = UIColor.White;
    private UIColor selectedColor = UIColor.White;
    private string? subScreenId = string.Empty;
    private bool isSelected;

    /// <summary>The icon shown when not selected.</summary>
    public Image? ButtonIcon { get => buttonIcon; set => buttonIcon = value; }

    /// <summary>The icon shown when selected.</summary>
    public Image? ButtonIcon1 { get => buttonIcon1; set => buttonIcon1 = value; }

    /// <summary>The label.</summary>
    public Text? ButtonText { get => buttonText; set => buttonText = value; }

    /// <summary>The icon and label colour when not selected.</summary>
    public UIColor NormalColor { get => normalColor; set => normalColor = value; }

    /// <summary>The icon and label colour when selected.</summary>
    public UIColor SelectedColor { get => selectedColor; set => selectedColor = value; }

    /// <summary>The id of the page this button shows.</summary>
    public string SubScreenId { get => subScreenId ?? string.Empty; set => subScreenId = value; }

    /// <summary>Whether the button looks selected.</summary>
    public bool IsSelected => isSelected;

    /// <summary>Shows this button's page on the enclosing main screen (what a click does).</summary>
    public void ShowSubScreen() => Object.GetComponentInParent<MainScreen>()?.ShowSubScreen(SubScreenId);

    /// <summary>Colours the icon and label and swaps the icons for the selected or normal look.</summary>
    public void SetSelected(bool selected)
    {
        isSelected = selected;
        var color = selected ? selectedColor : normalColor;
        if (buttonIcon != null)
        {
            buttonIcon.Color = color;
            buttonIcon.Object.Active = !selected;
        }

        if (buttonIcon1 != null)
        {
            buttonIcon1.Color = color;
            buttonIcon1.Object.Active = selected;
        }

        if (buttonText != null)
        {
            buttonText.Color = color;
        }
    }
}
