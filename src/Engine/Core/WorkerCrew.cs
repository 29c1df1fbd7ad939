using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// Runs the chunks of an <see cref="IChunkWork"/> on thread-pool workers and on the thread that joins, which takes
/// on every chunk no worker has begun: a busy pool costs the work nothing but its own time, and with one worker the
/// whole work runs on the calling thread. Which thread ran a chunk never shows in the result, as long as each chunk
/// keeps to its own items. The workers are made once: running work allocates nothing. One crew runs one work at a
/// time.
/// </summary>
public sealed class WorkerCrew
{
    private static int workers = Math.Max(1, Environment.ProcessorCount);

    /// <summary>
    /// Threads that may work side by side, the joining one included (1: everything on the calling thread). Every
    /// crew follows it from its next work on; tests and the benchmark change it to compare 1, 2 and all.
    /// </summary>
    public static int Workers
    {
        get => workers;
        set => workers = Math.Max(1, value);
    }

    /// <summary>All the threads this machine has.</summary>
    public static int AllWorkers => Math.Max(1, Environment.ProcessorCount);

    private readonly Worker[] helpers;
    private readonly int maxHelpers;
    private IChunkWork? work;
    private int count;
    private int chunkSize;
    private int chunkCount;
    private int nextChunk;
    /// <summary>1 while workers may take chunks: set once a work is in place, cleared when the join closes it.</summary>
    private int open;
    /// <summary>Workers between their entry and their exit; the join waits only for these.</summary>
    private int inside;
    private Exception? failure;
    /// <summary>Helpers queued to the pool that have not started yet.</summary>
    private int waiting;

    /// <param name="maxHelpers">At most this many pool threads help the joining one, whatever <see cref="Workers"/> allows.</param>
    public WorkerCrew(int maxHelpers = int.MaxValue)
    {
        this.maxHelpers = Math.Max(0, Math.Min(maxHelpers, AllWorkers - 1));
        helpers = new Worker[this.maxHelpers];
        for (int i = 0; i < helpers.Length; i++)
        {
            helpers[i] = new Worker(this);
        }
    }

    /// <summary>Starts <paramref name="items"/> items of <paramref name="chunkWork"/> in chunks of <paramref name="chunk"/>; false when there is nothing to do.</summary>
    public bool Start(IChunkWork chunkWork, int items, int chunk)
    {
        if (items <= 0)
        {
            return false;
        }
        work = chunkWork;
        count = items;
        chunkSize = Math.Max(1, chunk);
        chunkCount = (items + chunkSize - 1) / chunkSize;
        nextChunk = 0;
        failure = null;
        Volatile.Write(ref open, 1);
        // Helpers queued for an earlier work that the pool has not started yet will take this one's chunks: only
        // the missing ones are queued, so works that end before their helpers start never pile up in the pool.
        int wanted = Math.Min(Math.Min(maxHelpers, Workers - 1), chunkCount);
        for (int i = Volatile.Read(ref waiting); i < wanted; i++)
        {
            Interlocked.Increment(ref waiting);
            ThreadPool.UnsafeQueueUserWorkItem(helpers[i], preferLocal: false);
        }
        return true;
    }

    /// <summary>
    /// Takes on the chunks no worker has begun, then waits for the chunks in progress; a failure in any surfaces
    /// here, on the calling thread. Workers that the pool has not started by then are not waited for: they find the
    /// work closed and leave.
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
        // Chunks in progress end within microseconds: the wait never sleeps (a sleep would cost a millisecond or more).
        var spin = new SpinWait();
        while (Volatile.Read(ref inside) != 0)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
        work = null;
        if (failure is { } e)
        {
            failure = null;
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    /// <summary>Runs the whole work side by side and returns when it is done.</summary>
    public void Run(IChunkWork chunkWork, int items, int chunk) => Join(Start(chunkWork, items, chunk));

    /// <summary>Takes chunks until none is left; the first failure is kept and stops nobody else.</summary>
    private void RunChunks()
    {
        int chunk;
        while ((chunk = Interlocked.Increment(ref nextChunk) - 1) < chunkCount)
        {
            try
            {
                work!.RunChunk(chunk * chunkSize, Math.Min(count, (chunk + 1) * chunkSize));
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
    /// from an earlier work) either finds the work closed or joins the work that is open.
    /// </summary>
    private void Work()
    {
        Interlocked.Decrement(ref waiting);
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

    private sealed class Worker(WorkerCrew owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.Work();
    }
}
