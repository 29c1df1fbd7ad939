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

    private readonly List<IBesideStep> queued = new();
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
        return crew.Start(this, n, ChunkSize);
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
            Array.Clear(running, 0, runningCount);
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
