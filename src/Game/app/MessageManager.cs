using Engine;

namespace Cellarium.App;

/// <summary>
/// The string-keyed event bus. Three independent tables: persistent events (listeners stay until removed),
/// temporary events (every listener runs once at the next post and is dropped) and per-listener-object events.
/// Listeners are equal when made from the same target and method, so a caller removes a listener by building a
/// fresh delegate from the same object and method. A combined listener is a multicast delegate: appending and
/// removing make a new one, and a post invokes the one stored when it began.
/// </summary>
public class MessageManager
{
    /// <summary>A listener that does nothing, for callers that need a placeholder.</summary>
    public static readonly Action<object?> Empty = static _ => { };

    private readonly Dictionary<string, Action<object?>> msgDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<object?>> tempMsgDic = new(StringComparer.Ordinal);
    private readonly Dictionary<object, Dictionary<string, Action<object?>>> objMsgDic = new();

    // The mini-map task registers its one-shot main-thread listener from the background; only the temporary
    // table is shared that way, so only it is locked.
    private readonly object tempLock = new();

    /// <summary>Registers a persistent listener; registering it again moves it to the end instead of doubling it.</summary>
    public void AddEvent(string eventName, Action<object?> callback)
    {
        if (msgDic.TryGetValue(eventName, out var entry))
        {
            var without = (Action<object?>?)Delegate.Remove(entry, callback);
            msgDic[eventName] = without == null ? callback : without + callback;
        }
        else
        {
            msgDic[eventName] = callback;
        }
    }

    /// <summary>Removes the last listener equal to <paramref name="callback"/>; an event with no entry is reported.</summary>
    public void RemoveEvent(string eventName, Action<object?> callback)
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
        var rest = (Action<object?>?)Delegate.Remove(entry, callback);
        if (rest == null)
        {
            msgDic.Remove(eventName);
        }
        else
        {
            msgDic[eventName] = rest;
        }
    }

    public void RemoveAllEvent(string eventName) => msgDic.Remove(eventName);

    /// <summary>
    /// Invokes the event's listeners in order. A failing listener ends this post (later ones are skipped), is
    /// logged, and never reaches the poster: one bad listener must not stop the frame loop.
    /// </summary>
    public void PostEvent(string eventName, object? arg) => PostEvent(eventName, arg, out _);

    /// <summary>
    /// Posts as <see cref="PostEvent(string, object?)"/> does (the failure is logged the same way) and hands the
    /// failing listener's error back, null when every listener ran: a poster that must know whether the work was
    /// done asks here instead of reading the log.
    /// </summary>
    public void PostEvent(string eventName, object? arg, out Exception? failure)
    {
        failure = null;
        if (!msgDic.TryGetValue(eventName, out var entry))
        {
            return;
        }
        try
        {
            entry(arg);
        }
        catch (Exception e)
        {
            failure = e;
            Log.Info(string.Format("[Event] {0} {1}", eventName, e));
        }
    }

    /// <summary>Adds a one-shot listener (duplicates each run once). Safe to call from a background task.</summary>
    public void AddTemEvent(string eventName, Action<object?> callback)
    {
        lock (tempLock)
        {
            tempMsgDic[eventName] = tempMsgDic.TryGetValue(eventName, out var entry) ? entry + callback : callback;
        }
    }

    /// <summary>
    /// Runs the event's one-shot listeners once and drops them all, including any added during this post. A
    /// failing listener propagates to the poster and leaves the entry in place, so it is tried again next post.
    /// A registration from another thread waits for the post and lands in a fresh entry for the next one.
    /// </summary>
    public void PostTempEvent(string eventName, object? arg)
    {
        lock (tempLock)
        {
            if (!tempMsgDic.TryGetValue(eventName, out var entry))
            {
                return;
            }
            entry(arg);
            tempMsgDic.Remove(eventName);
        }
    }

    public void RemoveAllTempEvent(string eventName)
    {
        lock (tempLock)
        {
            tempMsgDic.Remove(eventName);
        }
    }

    /// <summary>Adds a listener to the object's own event (duplicates kept).</summary>
    public void AddEvent(object listenerObj, string eventName, Action<object?> callback)
    {
        if (!objMsgDic.TryGetValue(listenerObj, out var events))
        {
            events = new Dictionary<string, Action<object?>>(StringComparer.Ordinal);
            objMsgDic[listenerObj] = events;
        }
        events[eventName] = events.TryGetValue(eventName, out var entry) ? entry + callback : callback;
    }

    /// <summary>Invokes the object's listeners of the event; failures reach the poster.</summary>
    public void PostEvent(object listenerObj, string eventName, object? arg)
    {
        if (objMsgDic.TryGetValue(listenerObj, out var events) && events.TryGetValue(eventName, out var entry))
        {
            entry(arg);
        }
    }

    public void RemoveObjectEvent(object listenerObj, string eventName, Action<object?> callback)
    {
        if (!objMsgDic.TryGetValue(listenerObj, out var events) || !events.TryGetValue(eventName, out var entry))
        {
            return;
        }
        var rest = (Action<object?>?)Delegate.Remove(entry, callback);
        if (rest != null)
        {
            events[eventName] = rest;
            return;
        }
        events.Remove(eventName);
        if (events.Count == 0)
        {
            objMsgDic.Remove(listenerObj);
        }
    }

    public void RemoveAllObjectEvent(object listenerObj) => objMsgDic.Remove(listenerObj);
}
