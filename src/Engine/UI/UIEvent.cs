namespace Engine.UI;

/// <summary>A list of callbacks invoked in the order they were added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = [];

    /// <summary>Number of callbacks.</summary>
    public int Count => listeners.Count;

    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        listeners.Add(callback);
    }

    public void RemoveListener(Action callback) => listeners.Remove(callback);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every callback; one added or removed during the call takes effect next time.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var l in listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                UIEventFailure.Report(e);
            }
        }
    }
}
