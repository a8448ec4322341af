namespace Quorvel.Platform;

/// <summary>A component told when the rectangle on its object changes size (graphics rebuild, layouts re-run).</summary>
public interface IRectSizeListener
{
    /// <summary>Runs after the rectangle's size changed.</summary>
    void OnRectSizeChanged();
}
