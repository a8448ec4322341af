/*
 * Appends one text entry per handler call to a static list, so a test can compare the order of
 * calls across all cells.
 */
using Quorvel;

namespace Tessaline.Tests.UI;

/// <summary>A list cell that records what the handler asks of it.</summary>
public sealed class TestListItem : RecyclableListItem<ListEntry>
{
    public static List<string> Calls { get; } = [];

    public ListEntry? Shown { get; private set; }

    public override void Initialize(ListEntry dataObject) => Calls.Add("init " + dataObject.Number);

    public override void Setup(ListEntry dataObject)
    {
        Shown = dataObject;
        Calls.Add("setup " + dataObject.Number);
    }

    public override void Removed()
    {
        // Shown is read before it is cleared; without a preceding Setup the entry has no number.
        Calls.Add("removed " + Shown?.Number);
        Shown = null;
    }
}
