namespace Avtopark.Engine;

/// <summary>A list of listeners called in the order they were added (button clicks and other UI events).</summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the first registration of that listener, if any.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int listenerCount => listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        // A listener may add or remove listeners: call the ones registered when the event fired.
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
