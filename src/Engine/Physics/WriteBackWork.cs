namespace Engine;

/// <summary>
/// After a step, every body's pose is written back to its object, side by side in chunks of bodies: a sound body
/// whose object's pose is its own to write (see <see cref="Rigidbody2D.WritesBackAlone"/>) is written in its chunk;
/// the others (one to put back inside its region or at its last good place, which moves the library's shared tree,
/// one whose moves someone listens to, one under a body) wait, and the stepping thread then does them in the bodies'
/// order. The two passes run in this order for any number of workers, so the world never shows how many there were.
/// </summary>
internal sealed class WriteBackWork : IChunkWork
{
    /// <summary>Bodies per chunk: a write-back is a few fetches, too little to hand over alone.</summary>
    private const int ChunkSize = 128;

    private readonly WorkerCrew crew = new();
    private List<Rigidbody2D> bodies = null!;
    private ConvexRegion? region;

    /// <summary>Per chunk, the bodies it left for the stepping thread, in its own part of the array: chunks never share a slot.</summary>
    private int[] waiting = new int[ChunkSize];
    private int[] waitingCount = new int[1];

    /// <summary>
    /// Writes every body back; returns how many had broken numbers and were put back. Fewer bodies than
    /// <paramref name="sideBySideFrom"/> are written on the calling thread, in the same two passes: handing a few chunks
    /// over costs more than it saves (measured: fast-forward at 1000 cells was slower side by side).
    /// </summary>
    public int Run(List<Rigidbody2D> all, ConvexRegion? keepIn, int sideBySideFrom)
    {
        int n = all.Count;
        if (n == 0)
        {
            return 0;
        }
        int chunks = (n + ChunkSize - 1) / ChunkSize;
        if (waiting.Length < chunks * ChunkSize)
        {
            waiting = new int[chunks * ChunkSize * 2];
            waitingCount = new int[chunks * 2];
        }
        bodies = all;
        region = keepIn;
        if (n >= sideBySideFrom)
        {
            crew.Run(this, n, ChunkSize);
        }
        else
        {
            for (int c = 0; c < chunks; c++)
            {
                ((IChunkWork)this).RunChunk(c * ChunkSize, Math.Min(n, (c + 1) * ChunkSize));
            }
        }
        int unsound = 0;
        for (int c = 0; c < chunks; c++)
        {
            for (int k = 0, at = c * ChunkSize; k < waitingCount[c]; k++)
            {
                Rigidbody2D body = all[waiting[at + k]];
                if (body.KeepSound(keepIn))
                {
                    unsound++;
                }
                body.WriteBack();
            }
        }
        bodies = null!;
        return unsound;
    }

    void IChunkWork.RunChunk(int from, int to)
    {
        int chunk = from / ChunkSize;
        int left = 0;
        for (int i = from; i < to; i++)
        {
            Rigidbody2D body = bodies[i];
            if (body.WritesBackAlone(region))
            {
                body.WriteBack();
            }
            else
            {
                waiting[chunk * ChunkSize + left++] = i;
            }
        }
        waitingCount[chunk] = left;
    }
}
