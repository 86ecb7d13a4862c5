namespace Avtopark.Engine;

/// <summary>A list of listeners taking one value (toggle states, slider values, edited text).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the first registration of that listener, if any.</summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int listenerCount => listeners.Count;

    /// <summary>Calls every listener with the value; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
