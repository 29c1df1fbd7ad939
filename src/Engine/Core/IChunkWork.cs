namespace Engine;

/// <summary>
/// Work over a range of items that a <see cref="WorkerCrew"/> splits into chunks and runs side by side. A chunk may
/// write only what belongs to its own items, and read only what nobody writes while the crew runs.
/// </summary>
public interface IChunkWork
{
    /// <summary>Does the work of items <paramref name="from"/> up to but excluding <paramref name="to"/>.</summary>
    void RunChunk(int from, int to);
}
