using Blockwright.Platform;

namespace Blockwright.Core;

/// <summary>
/// An event of the game that behaviours subscribe to in their own start-up (their Awake), so the one
/// raising it knows nothing of who listens. A subscription belongs to a behaviour and ends by itself
/// once that behaviour's object is destroyed, so a reload of the scenes leaves no listener behind;
/// <see cref="Clear"/> drops every one when the game flow starts in a new engine. Handlers run in
/// the order they subscribed.
/// </summary>
public sealed class GameEvent
{
    private readonly List<(Behaviour owner, Action handler)> handlers = new();

    public void Register(Behaviour owner, Action handler) => handlers.Add((owner, handler));

    public void Unregister(Behaviour owner) => handlers.RemoveAll(h => ReferenceEquals(h.owner, owner));

    public void Raise()
    {
        handlers.RemoveAll(h => h.owner.gameObject.IsDestroyed);
        // A copy: a handler may subscribe or leave while the event runs.
        foreach (var (_, handler) in handlers.ToArray()) handler();
    }

    public void Clear() => handlers.Clear();
}

/// <summary>An event that tells its listeners one value; see <see cref="GameEvent"/>.</summary>
public sealed class GameEvent<T>
{
    private readonly List<(Behaviour owner, Action<T> handler)> handlers = new();

    public void Register(Behaviour owner, Action<T> handler) => handlers.Add((owner, handler));

    public void Unregister(Behaviour owner) => handlers.RemoveAll(h => ReferenceEquals(h.owner, owner));

    public void Raise(T value)
    {
        handlers.RemoveAll(h => h.owner.gameObject.IsDestroyed);
        foreach (var (_, handler) in handlers.ToArray()) handler(value);
    }

    public void Clear() => handlers.Clear();
}
