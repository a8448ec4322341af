using System.Globalization;
using Quorvel.Platform;

namespace Quorvel.Tessaline;

/// <summary>One palette swatch: its colour, its number, how many of its regions are left, and marks for selected and finished.</summary>
public sealed partial class ColorListItem : ClickableListItem
{
    private Image? colorImage;
    private Text? numberText;
    private SceneObject? completedObj;
    private SceneObject? selectedObj;
    private Text? regionsLeftText;

    /// <summary>The image showing the swatch colour.</summary>
    public Image? ColorImage
    {
        get => colorImage;
        set => colorImage = value;
    }

    /// <summary>The text showing the colour's number.</summary>
    public Text? NumberText
    {
        get => numberText;
        set => numberText = value;
    }

    /// <summary>Shown when every region of the colour is coloured.</summary>
    public SceneObject? CompletedObj
    {
        get => completedObj;
        set => completedObj = value;
    }

    /// <summary>Shown while the colour is selected.</summary>
    public SceneObject? SelectedObj
    {
        get => selectedObj;
        set => selectedObj = value;
    }

    /// <summary>The small text showing how many regions of the colour are left, or none.</summary>
    public Text? RegionsLeftText
    {
        get => regionsLeftText;
        set => regionsLeftText = value;
    }

    /// <summary>Whether the finished mark is shown.</summary>
    public bool IsCompleted => completedObj?.Active ?? false;

    /// <summary>Whether the selection mark is shown.</summary>
    public bool IsSelected => selectedObj?.Active ?? false;

    /// <summary>Shows a fresh swatch: the colour, the number, neither mark.</summary>
    public void Setup(Color color, int number)
    {
        SwatchColor = color;
        if (colorImage != null)
        {
            colorImage.Color = new Platform.Color(color.R, color.G, color.B, color.A);
        }

        if (numberText != null)
        {
            numberText.Value = number.ToString(CultureInfo.InvariantCulture);
            numberText.Enabled = true;
        }

        SetActive(selectedObj, false);
        SetActive(completedObj, false);
    }

    /// <summary>Shows the number of regions left; a finished colour shows none.</summary>
    public void SetRegionsLeft(int count)
    {
        if (regionsLeftText != null)
        {
            regionsLeftText.Value = count.ToString(CultureInfo.InvariantCulture);
            regionsLeftText.Enabled = count > 0;
        }
    }

    /// <summary>Shows or hides the selection mark.</summary>
    public void SetSelected(bool isSelected) => SetActive(selectedObj, isSelected);

    /// <summary>Hides the number and shows the finished mark.</summary>
    public void SetCompleted()
    {
        if (numberText != null)
        {
            numberText.Enabled = false;
        }

        SetActive(completedObj, true);
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o != null)
        {
            o.Active = active;
        }
    }
}
