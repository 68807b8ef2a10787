using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Ui;

/// <summary>
/// Listeners raised in the order they were added. A listener added or removed while the event runs takes
/// effect from the next raise; a failing listener is logged and the others still run.
/// </summary>
public abstract class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> listeners = [];
    private TDelegate[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(TDelegate listener)
    {
        if (listeners.Remove(listener))
        {
            dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    /// <summary>The listeners as they were when this raise began.</summary>
    protected TDelegate[] Current()
    {
        if (dirty)
        { snapshot = [.. listeners]; dirty = false; }
        return snapshot;
    }

    protected static void Report(Exception e) => Log.Error("[UiEvent] A listener failed: " + e);
}

public sealed class UiEvent : ListenerList<Action>
{
    public void Invoke()
    {
        foreach (var l in Current())
        {
            try
            { l(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Report(e); }
        }
    }
}

public sealed class UiEvent<T> : ListenerList<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var l in Current())
        {
            try
            { l(value); }
            catch (Exception e) when (e is not OutOfMemoryException) { Report(e); }
        }
    }
}
