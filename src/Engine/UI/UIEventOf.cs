namespace Engine.UI;

/// <summary>A list of callbacks with one argument, invoked in the order they were added.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    /// <summary>Number of callbacks.</summary>
    public int Count => listeners.Count;

    public void AddListener(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        listeners.Add(callback);
    }

    public void RemoveListener(Action<T> callback) => listeners.Remove(callback);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every callback with the value.</summary>
    public void Invoke(T value)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                UIEventFailure.Report(e);
            }
        }
    }
}
