namespace Quorvel.Platform;

/// <summary>A notification with any number of listeners, called in the order added; a failing listener is logged and skipped.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = [];

    /// <summary>The number of listeners.</summary>
    public int Count => listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes a listener (its first occurrence).</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Log.Error("[UIEvent] A listener failed: " + e);
            }
        }
    }
}
