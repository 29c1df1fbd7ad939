namespace Engine;

/// <summary>
/// The work queued for the next physics step (see <see cref="IBesideStep"/>): started on the thread pool once the
/// fixed hooks are done, joined before the step's reports, so whatever the reports and the rest of the frame read
/// is complete. The items are split into chunks, since a single one is far too small to be worth a hand-off.
/// </summary>
internal sealed class BesideStepWork
{
    private const int ChunkSize = 64;

    private readonly List<IBesideStep> queued = new();
    private IBesideStep[] running = Array.Empty<IBesideStep>();
    private int runningCount;
    private readonly Action runAll;
    private readonly Action<int> runChunk;

    public BesideStepWork()
    {
        runAll = RunAll;
        runChunk = RunChunk;
    }

    public void Queue(IBesideStep work) => queued.Add(work ?? throw new ArgumentNullException(nameof(work)));

    /// <summary>Starts what was queued; null when nothing was.</summary>
    public Task? Start()
    {
        int n = queued.Count;
        if (n == 0)
        {
            return null;
        }
        if (running.Length < n)
        {
            running = new IBesideStep[Math.Max(n, running.Length * 2)];
        }
        queued.CopyTo(running);
        queued.Clear();
        runningCount = n;
        return Task.Run(runAll);
    }

    /// <summary>Waits for the started work; a failure in it surfaces here, on the calling thread.</summary>
    public void Join(Task? started)
    {
        if (started == null)
        {
            return;
        }
        try
        {
            started.GetAwaiter().GetResult();
        }
        finally
        {
            Array.Clear(running, 0, runningCount);
            runningCount = 0;
        }
    }

    private void RunAll() => Parallel.For(0, (runningCount + ChunkSize - 1) / ChunkSize, runChunk);

    private void RunChunk(int chunk)
    {
        int end = Math.Min(runningCount, (chunk + 1) * ChunkSize);
        for (int i = chunk * ChunkSize; i < end; i++)
        {
            running[i].RunBesideStep();
        }
    }
}
