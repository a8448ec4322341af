namespace Quorvel;

/// <summary>A component on the same object that displays a text, such as a UI text.</summary>
public interface ITextTarget
{
    /// <summary>The text shown.</summary>
    string Text { get; set; }
}
