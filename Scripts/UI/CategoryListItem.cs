using Quorvel.Platform;
using UIColor = Quorvel.Platform.Color;

namespace Quorvel.Tessaline;

/// <summary>One category tab of the library: its label and an underline shown while it is selected.</summary>
public sealed class CategoryListItem : ClickableListItem
{
    /// <summary>The tab's label.</summary>
    public Text? CategoryText { get; set; }

    /// <summary>The underline image, shown only when selected.</summary>
    public Graphic? UnderlineObject { get; set; }

    /// <summary>Label and underline colour when not selected.</summary>
    public UIColor NormalColor { get; set; } = UIColor.White;

    /// <summary>Label and underline colour when selected.</summary>
    public UIColor SelectedColor { get; set; } = UIColor.White;

    /// <summary>Space left of and right of the label when the tab sizes itself to it; 0 keeps the tab's own width.</summary>
    public float LabelPadding { get; set; }

    /// <summary>Whether the tab shows as selected.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>Sets the label.</summary>
    public void Setup(string displayText)
    {
        if (CategoryText != null)
        {
            CategoryText.Value = displayText ?? string.Empty;
            if (LabelPadding > 0f && RectT is { } rect)
            {
                rect.Width = CategoryText.PreferredWidth + (2f * LabelPadding);
            }
        }
    }

    /// <summary>Colours the label and underline for the state and shows the underline only when selected.</summary>
    public void SetSelected(bool isSelected)
    {
        IsSelected = isSelected;
        var color = isSelected ? SelectedColor : NormalColor;
        if (CategoryText != null)
        {
            CategoryText.Color = color;
        }

        if (UnderlineObject != null)
        {
            UnderlineObject.Color = color;
            UnderlineObject.Object.Active = isSelected;
        }
    }
}
