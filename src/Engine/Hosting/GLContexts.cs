using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Engine;

/// <summary>
/// MonoGame does not delete a disposed GL context at once: it queues it, and the queue is emptied by the next turn of
/// a frame loop. A closing window shuts the windowing system down (closing its display connection) before any further
/// turn, so the deletion happens in the next window's loop, through the new display connection, on a context of the
/// old, closed one. The GL driver then crashes the process now and then. Several windows run
/// one after another in one process in tests, so every window deletes its context while it still exists, and a new
/// window forgets contexts still queued by a window that closed without doing so.
/// </summary>
internal static class GLContexts
{
    private const BindingFlags Statics = BindingFlags.NonPublic | BindingFlags.Static;

    private static readonly FieldInfo? QueueField = typeof(GraphicsDevice).GetField("_disposeContexts", Statics);
    private static readonly FieldInfo? LockField = typeof(GraphicsDevice).GetField("_disposeContextsLock", Statics);
    private static readonly MethodInfo? DeleteMethod = typeof(GraphicsDevice).GetMethod("DisposeContexts", Statics, Type.EmptyTypes);
    private static bool reported;

    /// <summary>Whether this MonoGame version has the context queue this class works on.</summary>
    public static bool Supported => Queue != null && LockField?.GetValue(null) != null && DeleteMethod != null;

    /// <summary>Contexts waiting for deletion.</summary>
    public static int Queued
    {
        get
        {
            var queue = Queue;
            if (queue == null || LockField?.GetValue(null) is not { } gate)
            {
                return 0;
            }
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    private static List<nint>? Queue => QueueField?.GetValue(null) as List<nint>;

    /// <summary>Deletes the queued contexts now; call while the window that made them (and its display) still exists.</summary>
    public static void DeleteQueued()
    {
        if (!Check())
        {
            return;
        }
        DeleteMethod!.Invoke(null, null);
    }

    /// <summary>
    /// Drops queued contexts without deleting them: when no window is open, they belong to a display connection that
    /// has been closed, which took them along. Returns how many were dropped.
    /// </summary>
    public static int ForgetClosed()
    {
        if (!Check())
        {
            return 0;
        }
        var queue = Queue!;
        lock (LockField!.GetValue(null)!)
        {
            int count = queue.Count;
            queue.Clear();
            return count;
        }
    }

    private static bool Check()
    {
        if (Supported)
        {
            return true;
        }
        if (!reported)
        {
            reported = true;
            Log.Error("[Render] MonoGame's GL context queue was not found; a second window in this process may crash");
        }
        return false;
    }
}
