namespace Engine;

/// <summary>
/// The work queued for the next physics step (see <see cref="IBesideStep"/>): handed to a few thread-pool workers
/// once the fixed hooks are done, and joined before the step's reports, so whatever the reports and the rest of the
/// frame read is complete. The items are taken in chunks, since a single one is far too small to be worth a
/// hand-off. A step allocates nothing.
/// </summary>
internal sealed class BesideStepWork : IChunkWork
{
    private const int ChunkSize = 64;

    private readonly List<IBesideStep> queued = new();
    private readonly WorkerChunks workers = new();
    private IBesideStep[] running = Array.Empty<IBesideStep>();
    private int runningCount;

    public void Queue(IBesideStep work) => queued.Add(work ?? throw new ArgumentNullException(nameof(work)));

    /// <summary>Hands what was queued to the workers; false when nothing was.</summary>
    public bool Start()
    {
        int n = queued.Count;
        if (n == 0)
        {
            return false;
        }
        if (running.Length < n)
        {
            running = new IBesideStep[Math.Max(n, running.Length * 2)];
        }
        queued.CopyTo(running);
        queued.Clear();
        runningCount = n;
        int chunks = (n + ChunkSize - 1) / ChunkSize;
        // The calling thread steps the world meanwhile, so even a single chunk goes to a worker.
        workers.Start(this, chunks, chunks);
        return true;
    }

    /// <summary>
    /// Takes on the chunks no worker has begun, then waits for the chunks in progress; a failure in any surfaces
    /// here, on the calling thread.
    /// </summary>
    public void Join(bool started)
    {
        if (!started)
        {
            return;
        }
        try
        {
            workers.Join();
        }
        finally
        {
            Array.Clear(running, 0, runningCount);
            runningCount = 0;
        }
    }

    void IChunkWork.RunChunk(int chunk)
    {
        int end = Math.Min(runningCount, (chunk + 1) * ChunkSize);
        for (int i = chunk * ChunkSize; i < end; i++)
        {
            running[i].RunBesideStep();
        }
    }
}
