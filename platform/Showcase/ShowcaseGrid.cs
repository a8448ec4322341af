namespace Quorvel.Platform;

/// <summary>Fills its object with numbered, coloured clones of a cell template; a click on a cell is reported.</summary>
/// <remarks>Part of the platform showcase scene: it shows a large scrolling grid without writing every cell in data.</remarks>
public sealed class ShowcaseGrid : Component
{
    /// <summary>The cell to clone (scene data: a template).</summary>
    public SceneObject? CellTemplate { get; set; }

    /// <summary>How many cells to make.</summary>
    public int Count { get; set; } = 500;

    /// <summary>Shows which cell was clicked last, if set.</summary>
    public Text? Report { get; set; }

    /// <summary>The cell clicked last, or -1.</summary>
    public int LastClicked { get; private set; } = -1;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (CellTemplate == null)
        {
            Log.Error("[ShowcaseGrid] No cell template is set on " + Object.Path);
            return;
        }

        for (var i = 0; i < Count; i++)
        {
            var cell = SceneLoader.Clone(CellTemplate, Object);
            cell.Name = "cell" + i;
            var index = i;
            if (cell.GetComponent<Graphic>() is { } g)
            {
                g.Color = Hue(i / (float)Count);
            }

            if (cell.GetComponentInChildren<Text>() is { } label)
            {
                label.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            cell.GetComponent<Button>()?.OnClick.AddListener(() => Clicked(index));
        }
    }

    private static Color Hue(float h)
    {
        var k = h * 6f;
        var x = 1f - MathF.Abs((k % 2f) - 1f);
        var (r, g, b) = (int)k switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        return new Color(0.35f + (0.55f * r), 0.35f + (0.55f * g), 0.35f + (0.55f * b));
    }

    private void Clicked(int index)
    {
        LastClicked = index;
        if (Report != null)
        {
            Report.Value = "Cell " + (index + 1) + " clicked";
        }
    }
}
