namespace OrvikMethod;

/// <summary>
/// A growable list of values whose storage is kept when it is cleared, so filling it again to the same length
/// allocates nothing. Values are filled in place through <see cref="Add"/> and read back as a span.
/// </summary>
public sealed class ReusedList<T>
    where T : struct
{
    private T[] items = Array.Empty<T>();

    public int Count { get; private set; }

    public ReadOnlySpan<T> Items => items.AsSpan(0, Count);

    /// <summary>Empties the list, keeping its storage.</summary>
    public void Clear() => Count = 0;

    /// <summary>A new last value (default-filled) to be set in place.</summary>
    public ref T Add()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, System.Math.Max(16, items.Length * 2));
        }
        ref T item = ref items[Count++];
        item = default;
        return ref item;
    }
}
