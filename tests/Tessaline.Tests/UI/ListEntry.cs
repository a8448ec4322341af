namespace Tessaline.Tests.UI;

/// <summary>A data object for list tests.</summary>
public sealed class ListEntry(int number)
{
    public int Number { get; } = number;

    public string State { get; set; } = "";
}
