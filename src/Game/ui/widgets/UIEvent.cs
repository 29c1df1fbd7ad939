namespace Cellarium.UI;

/// <summary>
/// An event without arguments that its owner can empty: pooled rows are handed from one use to the next, and a row
/// must not keep running the handlers of an earlier list.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the listeners registered when the call began; a listener may change the list as it runs.</summary>
    public void Invoke()
    {
        switch (listeners.Count)
        {
            case 0:
                return;
            case 1:
                listeners[0]();
                return;
        }
        foreach (var listener in listeners.ToArray())
        {
            listener();
        }
    }
}
