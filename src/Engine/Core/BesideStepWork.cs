namespace Engine;

/// <summary>
/// The work queued for the next physics step (see <see cref="IBesideStep"/>): handed to a few workers once the fixed
/// hooks are done, and joined before the step's reports, so whatever the reports and the rest of the frame read is
/// complete. The items are taken in chunks, since a single one is far too small to be worth a hand-off.
/// </summary>
internal sealed class BesideStepWork : IChunkWork
{
    private const int ChunkSize = 64;

    /// <summary>A few workers are enough to finish well within a crowded world's step; the stepping thread joins last.</summary>
    private readonly WorkerCrew crew = new(maxHelpers: 4);

    // Two arrays that trade places at each start: the queue of a crowded world's step holds thousands of items, and
    // copying them out would cost the stepping thread more than handing them over. Slots past the count keep their
    // last items until written again; those are bodies that live on anyway.
    private IBesideStep[] queued = new IBesideStep[64];
    private int queuedCount;
    private IBesideStep[] running = new IBesideStep[64];
    private int runningCount;

    public void Queue(IBesideStep work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (queuedCount == queued.Length)
        {
            // The other array grows with it, so the step after the next does not grow again. It holds nothing now:
            // items are queued by fixed hooks, after the last step's work was joined.
            Array.Resize(ref queued, queuedCount * 2);
            running = new IBesideStep[queued.Length];
        }
        queued[queuedCount++] = work;
    }

    /// <summary>Hands what was queued to the workers; false when nothing was.</summary>
    public bool Start()
    {
        if (queuedCount == 0)
        {
            return false;
        }
        (queued, running) = (running, queued);
        runningCount = queuedCount;
        queuedCount = 0;
        return crew.Start(this, runningCount, ChunkSize);
    }

    /// <summary>Waits for the work (taking on what no worker began); a failure in any item surfaces here.</summary>
    public void Join(bool started)
    {
        if (!started)
        {
            return;
        }
        try
        {
            crew.Join(started);
        }
        finally
        {
            runningCount = 0;
        }
    }

    void IChunkWork.RunChunk(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            running[i].RunBesideStep();
        }
    }
}
