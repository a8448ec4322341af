namespace Quorvel;

/// <summary>The base of the cells a <see cref="RecyclableListHandler{T}"/> hands to its visible placeholders.</summary>
/// <typeparam name="T">The data type the cells show.</typeparam>
public abstract class RecyclableListItem<T> : ClickableListItem
{
    /// <summary>Runs once, when the cell has just been cloned.</summary>
    public abstract void Initialize(T dataObject);

    /// <summary>Runs every time the cell is given a data object, and on refresh.</summary>
    public abstract void Setup(T dataObject);

    /// <summary>Runs every time the cell goes back to the pool.</summary>
    public abstract void Removed();
}
