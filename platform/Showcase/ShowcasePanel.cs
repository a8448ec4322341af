namespace Quorvel.Platform;

/// <summary>The showcase's button handlers: change the mesh graphic, switch the title's outline, count clicks.</summary>
public sealed class ShowcasePanel : Component
{
    private int clicks;

    /// <summary>The mesh graphic the first button changes.</summary>
    public PolygonGraphic? Shape { get; set; }

    /// <summary>The outline the second button switches.</summary>
    public Outline? TitleOutline { get; set; }

    /// <summary>The text the third button counts on.</summary>
    public Text? Counter { get; set; }

    /// <summary>Adds a point to the star (up to 12, then back to 3).</summary>
    public void AddPoint()
    {
        if (Shape != null)
        {
            Shape.Sides = Shape.Sides >= 12 ? 3 : Shape.Sides + 1;
        }
    }

    /// <summary>Switches the title outline on or off.</summary>
    public void ToggleOutline()
    {
        if (TitleOutline != null)
        {
            TitleOutline.Enabled = !TitleOutline.Enabled;
        }
    }

    /// <summary>Counts a click on the counter text.</summary>
    public void CountClick()
    {
        clicks++;
        if (Counter != null)
        {
            Counter.Value = "Clicks: " + clicks;
        }
    }
}
