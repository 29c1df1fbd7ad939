namespace OrvikMethod;

/// <summary>
/// Keeps one instance for reuse between a taker and a thread that hands it back when done: <see cref="Take"/> gives
/// the kept instance, or a new one while it is still out, so two uses never share one.
/// </summary>
public sealed class Spare<T>
    where T : class, new()
{
    private T? kept;

    public T Take() => Interlocked.Exchange(ref kept, null) ?? new T();

    /// <summary>Keeps <paramref name="item"/> for the next <see cref="Take"/>; the caller no longer uses it.</summary>
    public void Give(T item) => Volatile.Write(ref kept, item);
}
