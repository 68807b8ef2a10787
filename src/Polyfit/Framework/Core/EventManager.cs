
namespace Polyfit.Framework.Core;

/// <summary>
/// Single-instance hub for string-named events whose payload is checked against the concrete hub's table.
/// Events sent before the hub's first frame are held and delivered, in order, on that frame.
/// </summary>
public abstract class EventManager<T> : SingletonComponent<T> where T : EventManager<T>
{
    public delegate void EventHandler(string eventId, object[] data);

    /// <summary>One event accepted before the first frame.</summary>
    public sealed class EarlyEvent
    {
        public string eventId = string.Empty;
        public object[] data = [];
    }

    private Dictionary<string, List<Type>> eventDataTypes = [];
    private Dictionary<string, List<EventHandler>> eventHandlers = [];
    private List<EarlyEvent> earlyEvents = [];
    private bool updateLoopStarted;

    /// <summary>The payload types of each event id; read once at creation.</summary>
    protected abstract Dictionary<string, List<Type>> GetEventDataTypes();

    protected override void Awake()
    {
        base.Awake();
        eventHandlers = [];
        earlyEvents = [];
        updateLoopStarted = false;
        eventDataTypes = GetEventDataTypes();
    }

    public void RegisterEventHandler(string eventId, EventHandler eventHandler)
    {
        if (!eventHandlers.TryGetValue(eventId, out var handlers))
        {
            handlers = [];
            eventHandlers[eventId] = handlers;
        }

        handlers.Add(eventHandler);
    }

    public void UnRegisterEventHandler(string eventId, EventHandler eventHandler)
    {
        if (eventHandlers.TryGetValue(eventId, out var handlers))
        {
            handlers.Remove(eventHandler);
        }
    }

    public void SendEvent(string eventId, object[] data)
    {
        data ??= [];

        // No handler ever registered for the id: dropped without a word, and not held for later.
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
            earlyEvents.Add(new EarlyEvent { eventId = eventId, data = data });
            return;
        }

        // The length is re-read on every step: handlers may add or remove handlers of this id meanwhile.
        for (var i = 0; i < handlers.Count; i++)
        {
            var handler = handlers[i];
            try
            {
                handler(eventId, data);
            }
#pragma warning disable CA1031 // a failing handler must not keep the others from running or reach the sender
            catch (Exception e)
#pragma warning restore CA1031
            {
                Logger.LogError("EventManager", "Handler failed for event " + eventId + ": " + e);
            }
        }
    }

    internal bool Check(string eventId, object[] data)
    {
        if (!eventDataTypes.TryGetValue(eventId, out var types))
        {
            Logger.LogError("EventManager", "Event Id does not exists in the data types dictionary, eventId: " + eventId);
            return false;
        }

        if (data.Length != types.Count)
        {
            Logger.LogError("EventManager", "Number of data items does not match number of types the event is expecting, eventId: " + eventId);
            return false;
        }

        for (var i = 0; i < data.Length; i++)
        {
            if (data[i]?.GetType() != types[i])
            {
                Logger.LogError("EventManager", "Mismatched data type for event, eventId: " + eventId);
                return false;
            }
        }

        return true;
    }

    protected override void Update()
    {
        if (updateLoopStarted)
        {
            return;
        }

        updateLoopStarted = true;
        for (var i = 0; i < earlyEvents.Count; i++)
        {
            SendEvent(earlyEvents[i].eventId, earlyEvents[i].data);
        }

        earlyEvents.Clear();
    }
}
