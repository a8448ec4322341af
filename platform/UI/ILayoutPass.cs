namespace Quorvel.Platform;

/// <summary>A component that places the rectangles of its children (a grid, for example).</summary>
public interface ILayoutPass
{
    /// <summary>Places the children now.</summary>
    void LayoutNow();
}
