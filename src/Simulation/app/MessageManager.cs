using Engine;

namespace Cellarium.App;

/// <summary>
/// The event bus. Two independent tables: persistent events (listeners stay until removed) and temporary events
/// (every listener runs once at the next post and is dropped). Every event is a key of <see cref="MsgEvent"/> that
/// carries its payload type (<see cref="EventKey{T}"/>) or none (<see cref="EventKey"/>); the tables hold the events
/// by their names. Listeners are equal when made from the same target and method, so a caller removes a listener by
/// building a fresh delegate from the same object and method. A combined listener is a multicast delegate: appending
/// and removing make a new one, and a post invokes the one stored when it began.
/// </summary>
public class MessageManager
{
    private readonly Dictionary<string, Delegate> msgDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Delegate> tempMsgDic = new(StringComparer.Ordinal);

    // The mini-map task registers its one-shot main-thread listener from the background; only the temporary
    // table is shared that way, so only it is locked.
    private readonly object tempLock = new();

    /// <summary>Registers a persistent listener; registering it again moves it to the end instead of doubling it.</summary>
    public void AddEvent<T>(EventKey<T> key, Action<T> callback) => Add(key.Name, Exact(callback));

    /// <inheritdoc cref="AddEvent{T}(EventKey{T}, Action{T})"/>
    public void AddEvent(EventKey key, Action callback) => Add(key.Name, callback);

    /// <summary>Removes the last listener equal to <paramref name="callback"/>; an event with no entry is reported.</summary>
    public void RemoveEvent<T>(EventKey<T> key, Action<T> callback) => Remove(key.Name, Exact(callback));

    /// <inheritdoc cref="RemoveEvent{T}(EventKey{T}, Action{T})"/>
    public void RemoveEvent(EventKey key, Action callback) => Remove(key.Name, callback);

    public void RemoveAllEvent<T>(EventKey<T> key) => msgDic.Remove(key.Name);

    /// <summary>
    /// Invokes the event's listeners in order. A failing listener ends this post (later ones are skipped), is
    /// logged, and never reaches the poster: one bad listener must not stop the frame loop.
    /// </summary>
    public void PostEvent<T>(EventKey<T> key, T arg) => PostEvent(key, arg, out _);

    /// <inheritdoc cref="PostEvent{T}(EventKey{T}, T)"/>
    public void PostEvent(EventKey key) => PostEvent(key, out _);

    /// <summary>
    /// Posts as <see cref="PostEvent{T}(EventKey{T}, T)"/> does (the failure is logged the same way) and hands the
    /// failing listener's error back, null when every listener ran: a poster that must know whether the work was
    /// done asks here instead of reading the log.
    /// </summary>
    public void PostEvent<T>(EventKey<T> key, T arg, out Exception? failure)
    {
        failure = null;
        if (!msgDic.TryGetValue(key.Name, out var entry))
        {
            return;
        }
        try
        {
            ((Action<T>)entry)(arg);
        }
        catch (Exception e)
        {
            failure = Logged(key.Name, e);
        }
    }

    /// <inheritdoc cref="PostEvent{T}(EventKey{T}, T, out Exception?)"/>
    public void PostEvent(EventKey key, out Exception? failure)
    {
        failure = null;
        if (!msgDic.TryGetValue(key.Name, out var entry))
        {
            return;
        }
        try
        {
            ((Action)entry)();
        }
        catch (Exception e)
        {
            failure = Logged(key.Name, e);
        }
    }

    /// <summary>Adds a one-shot listener (duplicates each run once). Safe to call from a background task.</summary>
    public void AddTemEvent<T>(EventKey<T> key, Action<T> callback) => AddTemp(key.Name, Exact(callback));

    /// <inheritdoc cref="AddTemEvent{T}(EventKey{T}, Action{T})"/>
    public void AddTemEvent(EventKey key, Action callback) => AddTemp(key.Name, callback);

    /// <summary>
    /// Runs the event's one-shot listeners once and drops them all, including any added during this post. A
    /// failing listener propagates to the poster and leaves the entry in place, so it is tried again next post.
    /// A registration from another thread waits for the post and lands in a fresh entry for the next one.
    /// </summary>
    public void PostTempEvent<T>(EventKey<T> key, T arg)
    {
        lock (tempLock)
        {
            if (!tempMsgDic.TryGetValue(key.Name, out var entry))
            {
                return;
            }
            ((Action<T>)entry)(arg);
            tempMsgDic.Remove(key.Name);
        }
    }

    /// <inheritdoc cref="PostTempEvent{T}(EventKey{T}, T)"/>
    public void PostTempEvent(EventKey key)
    {
        lock (tempLock)
        {
            if (!tempMsgDic.TryGetValue(key.Name, out var entry))
            {
                return;
            }
            ((Action)entry)();
            tempMsgDic.Remove(key.Name);
        }
    }

    /// <summary>
    /// The listener as a delegate of exactly <c>Action&lt;T&gt;</c>. A listener of a wider payload (an
    /// <c>Action&lt;object?&gt;</c> given for an <c>Action&lt;string&gt;</c>) is accepted by the compiler but cannot be
    /// combined with the others; rebuilt from its target and method it can, and it stays equal to a fresh delegate of
    /// the same object and method.
    /// </summary>
    private static Delegate Exact<T>(Action<T> callback)
    {
        if (callback.GetType() == typeof(Action<T>))
        {
            return callback;
        }
        Delegate? exact = null;
        foreach (Delegate part in callback.GetInvocationList())
        {
            exact = Delegate.Combine(exact, Delegate.CreateDelegate(typeof(Action<T>), part.Target, part.Method));
        }
        return exact!;
    }

    private void Add(string eventName, Delegate callback)
    {
        if (msgDic.TryGetValue(eventName, out var entry))
        {
            var without = Delegate.Remove(entry, callback);
            msgDic[eventName] = without == null ? callback : Delegate.Combine(without, callback);
        }
        else
        {
            msgDic[eventName] = callback;
        }
    }

    private void Remove(string eventName, Delegate callback)
    {
        if (!msgDic.TryGetValue(eventName, out var entry))
        {
            Log.Error("未知事件" + eventName);
            return;
        }
        if (entry.Equals(callback))
        {
            msgDic.Remove(eventName);
            return;
        }
        var rest = Delegate.Remove(entry, callback);
        if (rest == null)
        {
            msgDic.Remove(eventName);
        }
        else
        {
            msgDic[eventName] = rest;
        }
    }

    private void AddTemp(string eventName, Delegate callback)
    {
        lock (tempLock)
        {
            tempMsgDic[eventName] = tempMsgDic.TryGetValue(eventName, out var entry) ? Delegate.Combine(entry, callback)! : callback;
        }
    }

    private static Exception Logged(string eventName, Exception e)
    {
        Log.Info(string.Format("[Event] {0} {1}", eventName, e));
        return e;
    }
}
