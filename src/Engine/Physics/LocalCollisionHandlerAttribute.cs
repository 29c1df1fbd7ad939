namespace Engine;

/// <summary>
/// Marks a component type whose <see cref="Component.OnCollisionStay2D"/> changes only its own object (its own fields,
/// its object's cached pose) and reads nothing that another handler changes during the reports: it switches, makes
/// or destroys nothing and posts nothing. Such handlers receive a step's reports on worker threads after every other
/// handler has had them in the usual order, grouped by object: each object's handlers run on one thread and see that
/// object's reports in the order they would have come one by one, so the outcome is the same as a serial dispatch.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class LocalCollisionHandlerAttribute : Attribute
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Marked = new();

    /// <summary>Whether <paramref name="type"/> (or a type it derives from) carries the mark.</summary>
    internal static bool IsOn(Type type) => Marked.GetOrAdd(type, t => IsDefined(t, typeof(LocalCollisionHandlerAttribute), inherit: true));
}
