namespace Cellarium.App;

/// <summary>
/// An event of the bus that carries a payload of type <typeparamref name="T"/>. The key is the event: posters and
/// listeners name the same key object, so the compiler checks every payload and a search for the key finds every
/// poster and listener. <see cref="Name"/> is the event's name on the bus and in log lines.
/// </summary>
public sealed class EventKey<T>
{
    public EventKey(string name) => Name = name;

    public string Name { get; }

    /// <summary>The listener bound to this event, for an owner that starts and stops a set of listeners together.</summary>
    public EventListener Bind(Action<T> callback)
        => new(bus => bus.AddEvent(this, callback), bus => bus.RemoveEvent(this, callback));

    public override string ToString() => Name;
}

/// <summary>An event of the bus that carries nothing: that it happened is all it says.</summary>
public sealed class EventKey
{
    public EventKey(string name) => Name = name;

    public string Name { get; }

    /// <summary>The listener bound to this event, for an owner that starts and stops a set of listeners together.</summary>
    public EventListener Bind(Action callback)
        => new(bus => bus.AddEvent(this, callback), bus => bus.RemoveEvent(this, callback));

    public override string ToString() => Name;
}
