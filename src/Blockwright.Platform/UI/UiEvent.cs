namespace Blockwright.Platform.UI;

/// <summary>
/// A list of parameterless listeners, such as a button's click. Components that own one copy it
/// in OnCloned so that a clone's listeners never leak back into its template.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public UiEvent() { }

    public UiEvent(UiEvent other) => listeners.AddRange(other.listeners);

    public int listenerCount => listeners.Count;

    public void AddListener(Action call) => listeners.Add(call);

    /// <summary>Calls every listener in the order added; a listener added or removed meanwhile counts from the next call.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        if (listeners.Count == 1)
        {
            listeners[0]();
            return;
        }
        foreach (var call in listeners.ToArray()) call();
    }
}
