using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// The work queued for the next physics step (see <see cref="IBesideStep"/>): handed to a few thread-pool workers
/// once the fixed hooks are done, and joined before the step's reports, so whatever the reports and the rest of the
/// frame read is complete. The items are taken in chunks, since a single one is far too small to be worth a
/// hand-off. The workers and their signal are made once: a step allocates nothing.
/// </summary>
internal sealed class BesideStepWork
{
    private const int ChunkSize = 64;

    /// <summary>A few workers are enough to finish well within a crowded world's step.</summary>
    private static readonly int WorkerCount = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    private readonly List<IBesideStep> queued = new();
    private readonly Worker[] workers;
    private readonly ManualResetEventSlim allDone = new(true);
    private IBesideStep[] running = Array.Empty<IBesideStep>();
    private int runningCount;
    private int chunkCount;
    private int nextChunk;
    private int workersLeft;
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
        int started = Math.Min(workers.Length, chunkCount);
        workersLeft = started;
        allDone.Reset();
        for (int i = 0; i < started; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(workers[i], preferLocal: false);
        }
        return true;
    }

    /// <summary>
    /// Waits for the started work, taking on the chunks no worker has begun yet; a failure in it surfaces here, on
    /// the calling thread.
    /// </summary>
    public void Join(bool started)
    {
        if (!started)
        {
            return;
        }
        RunChunks();
        allDone.Wait();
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

    private void WorkerDone()
    {
        if (Interlocked.Decrement(ref workersLeft) == 0)
        {
            allDone.Set();
        }
    }

    private sealed class Worker(BesideStepWork owner) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try
            {
                owner.RunChunks();
            }
            finally
            {
                owner.WorkerDone();
            }
        }
    }
}
