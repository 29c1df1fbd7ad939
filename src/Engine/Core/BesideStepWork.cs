using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// The work queued for the next physics step (see <see cref="IBesideStep"/>): handed to a few thread-pool workers
/// once the fixed hooks are done, and joined before the step's reports, so whatever the reports and the rest of the
/// frame read is complete. The items are taken in chunks, since a single one is far too small to be worth a
/// hand-off. The workers are made once: a step allocates nothing.
/// </summary>
internal sealed class BesideStepWork
{
    private const int ChunkSize = 64;

    /// <summary>A few workers are enough to finish well within a crowded world's step.</summary>
    private static readonly int WorkerCount = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    private readonly List<IBesideStep> queued = new();
    private readonly Worker[] workers;
    private IBesideStep[] running = Array.Empty<IBesideStep>();
    private int runningCount;
    private int chunkCount;
    private int nextChunk;
    /// <summary>1 while workers may take chunks: set once a step's work is in place, cleared when it is all taken.</summary>
    private int open;
    /// <summary>Workers between their entry and their exit; the join waits only for these.</summary>
    private int inside;
    private Exception? failure;

    public BesideStepWork()
    {
        workers = new Worker[WorkerCount];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = new Worker(this);
        }
    }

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
        chunkCount = (n + ChunkSize - 1) / ChunkSize;
        nextChunk = 0;
        failure = null;
        Volatile.Write(ref open, 1);
        int wanted = Math.Min(workers.Length, chunkCount);
        for (int i = 0; i < wanted; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(workers[i], preferLocal: false);
        }
        return true;
    }

    /// <summary>
    /// Takes on the chunks no worker has begun, then waits for the chunks in progress; a failure in any surfaces
    /// here, on the calling thread. Workers that the pool has not started by then are not waited for: they find the
    /// work closed and leave, so a busy pool costs a step nothing but the work itself.
    /// </summary>
    public void Join(bool started)
    {
        if (!started)
        {
            return;
        }
        RunChunks();
        // A full fence: the closing must be seen before the count is read, as a worker counts itself in before it
        // reads whether the work is open.
        Interlocked.Exchange(ref open, 0);
        var spin = new SpinWait();
        while (Volatile.Read(ref inside) != 0)
        {
            spin.SpinOnce();
        }
        Array.Clear(running, 0, runningCount);
        runningCount = 0;
        if (failure is { } e)
        {
            failure = null;
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    /// <summary>Takes chunks until none is left; the first failure is kept and stops nobody else.</summary>
    private void RunChunks()
    {
        int chunk;
        while ((chunk = Interlocked.Increment(ref nextChunk) - 1) < chunkCount)
        {
            int end = Math.Min(runningCount, (chunk + 1) * ChunkSize);
            try
            {
                for (int i = chunk * ChunkSize; i < end; i++)
                {
                    running[i].RunBesideStep();
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }
    }

    /// <summary>
    /// A worker counts itself in before it looks whether the work is open, so the join, which closes the work before
    /// it waits for the count to fall to zero, never misses one that is taking chunks. One that comes late (even
    /// from an earlier step) either finds the work closed or joins the step that is open.
    /// </summary>
    private void Work()
    {
        Interlocked.Increment(ref inside);
        try
        {
            if (Volatile.Read(ref open) == 1)
            {
                RunChunks();
            }
        }
        finally
        {
            Interlocked.Decrement(ref inside);
        }
    }

    private sealed class Worker(BesideStepWork owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.Work();
    }
}
