namespace Quorvel;

/// <summary>A string-keyed event bus whose events carry data checked against declared types.</summary>
/// <remarks>
/// Events sent before the first frame are held back and delivered on it, so managers created together can send
/// events before every receiver has registered. After that, handlers run inside <see cref="SendEvent"/>.
/// </remarks>
public abstract class EventManager<T> : SingletonComponent<T> where T : EventManager<T>
{
    private readonly Dictionary<string, List<EventHandler>> eventHandlers = [];
    private Dictionary<string, List<Type>>? eventDataTypes;
    private List<EarlyEvent> earlyEvents = [];
    private bool updateLoopStarted;

    /// <summary>Receives an event: its id and its data.</summary>
    public delegate void EventHandler(string eventId, object[] data);

    /// <summary>The declared data types of every known event, in order.</summary>
    public abstract Dictionary<string, List<Type>> GetEventDataTypes();

    /// <summary>Adds a handler for the event; a handler added twice runs twice.</summary>
    public void RegisterEventHandler(string eventId, EventHandler handler)
    {
        if (!eventHandlers.TryGetValue(eventId, out var handlers))
        {
            handlers = [];
            eventHandlers.Add(eventId, handlers);
        }

        handlers.Add(handler);
    }

    /// <summary>Removes the first registration of the handler for the event, if any.</summary>
    public void UnRegisterEventHandler(string eventId, EventHandler handler)
    {
        if (eventHandlers.TryGetValue(eventId, out var handlers))
        {
            handlers.Remove(handler);
        }
    }

    /// <summary>Delivers the event to its handlers, or holds it back until the first frame.</summary>
    /// <remarks>An event that no handler has ever registered for is dropped, also before the first frame.</remarks>
    public void SendEvent(string eventId, params object[] data)
    {
        data ??= [];
        if (!eventHandlers.TryGetValue(eventId, out var handlers))
        {
            return;
        }

        if (!Check(eventId, data))
        {
            return;
        }

        if (!updateLoopStarted)
        {
            earlyEvents.Add(new EarlyEvent(eventId, data));
            return;
        }

        // By position on the live list: a handler added during the dispatch is called in it too.
        for (var i = 0; i < handlers.Count; i++)
        {
            handlers[i](eventId, data);
        }
    }

    /// <summary>Whether the data matches the event's declared types exactly; a mismatch is logged.</summary>
    public bool Check(string eventId, object[] data)
    {
        // Receivers created in the same batch may send before this component's creation hook has run.
        eventDataTypes ??= GetEventDataTypes();
        if (!eventDataTypes.TryGetValue(eventId, out var types))
        {
            Logger.LogError("[EventManager] Event Id does not exists in the data types dictionary, eventId: " + eventId);
            return false;
        }

        if (data.Length != types.Count)
        {
            Logger.LogError("[EventManager] Number of data items does not match number of types the event is expecting, eventId: " + eventId);
            return false;
        }

        for (var i = 0; i < data.Length; i++)
        {
            if (data[i]?.GetType() != types[i])
            {
                Logger.LogError("[EventManager] Mismatched data type for event, eventId: " + eventId);
                return false;
            }
        }

        return true;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        eventDataTypes ??= GetEventDataTypes();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (updateLoopStarted)
        {
            return;
        }

        updateLoopStarted = true;
        var held = earlyEvents;
        earlyEvents = [];
        foreach (var e in held)
        {
            SendEvent(e.EventId, e.Data);
        }
    }

    private readonly record struct EarlyEvent(string EventId, object[] Data);
}
