using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to start fetching an object a walk will reach a few steps later. A walk over thousands of
/// small objects spends most of its time waiting for each one to arrive from memory; fetched ahead, they arrive
/// while the earlier ones are worked on. A hint only: it changes no value, and does nothing where it is not
/// supported.
/// </summary>
public static class MemoryHint
{
    /// <summary>Starts fetching the cache lines that hold the bytes from <paramref name="from"/> up to <paramref name="to"/> of <paramref name="target"/>.</summary>
    public static unsafe void Prefetch(object? target, int from = 0, int to = 64)
    {
        if (target != null)
        {
            // The object's address as it is now: should the collector move the object right after, the hint is
            // merely wasted, as a prefetch never faults.
            byte* address = *(byte**)Unsafe.AsPointer(ref target);
            Lines(address + from, to - from);
        }
    }

    /// <summary>Starts fetching the first <paramref name="bytes"/> bytes of the items <paramref name="list"/> holds.</summary>
    public static unsafe void PrefetchItems<T>(List<T>? list, int bytes = 64)
    {
        if (list != null && list.Count > 0)
        {
            Lines((byte*)Unsafe.AsPointer(ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[0]), bytes);
        }
    }

    private static unsafe void Lines(byte* address, int bytes)
    {
        if (!Sse.IsSupported)
        {
            return;
        }
        byte* end = address + bytes;
        for (byte* line = (byte*)((nuint)address & ~(nuint)63); line < end; line += 64)
        {
            Sse.Prefetch0(line);
        }
    }
}
