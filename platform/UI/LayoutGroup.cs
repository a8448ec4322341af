namespace Quorvel.Platform;

/// <summary>
/// A layout of its object's active children, passed again in the frame's layout stage when the container's size or
/// the number of its active children changes.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutPass, IRectSizeListener
{
    private int lastActiveCount = -1;

    /// <summary>Asks for a pass in this frame's layout stage.</summary>
    public void SetDirty()
    {
        if (App.IsRunning)
        {
            App.Host.UI.QueueLayout(this);
        }
    }

    /// <inheritdoc/>
    public void OnRectSizeChanged() => SetDirty();

    /// <summary>Places every active child now.</summary>
    public void LayoutNow()
    {
        var rect = GetComponent<UIRect>();
        if (rect == null)
        {
            return;
        }

        Place(rect);
        lastActiveCount = ActiveChildCount();
    }

    /// <summary>Places the active children inside the container's rectangle.</summary>
    protected abstract void Place(UIRect rect);

    /// <inheritdoc/>
    protected override void OnEnabled() => SetDirty();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // Children appearing, disappearing or being switched on or off need a new pass.
        if (ActiveChildCount() != lastActiveCount)
        {
            SetDirty();
        }
    }

    private int ActiveChildCount()
    {
        var active = 0;
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            active += children[i].Active ? 1 : 0;
        }

        return active;
    }
}
