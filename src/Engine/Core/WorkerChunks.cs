using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>One piece of work cut into numbered chunks that may run on any thread, in any order, several at once.</summary>
internal interface IChunkWork
{
    void RunChunk(int chunk);
}

/// <summary>
/// Runs the chunks of a piece of work on a few thread-pool workers and on the thread that joins: the joining thread
/// takes on every chunk no worker has begun, then waits only for the chunks in progress, so a busy pool costs nothing
/// but the work itself. A failure in any chunk surfaces from the join. The workers are made once: a run allocates
/// nothing.
/// </summary>
internal sealed class WorkerChunks
{
    /// <summary>A few workers are enough for the work of a crowded world's step.</summary>
    private static readonly int WorkerCount = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    private readonly Worker[] workers;
    private IChunkWork? work;
    private int chunkCount;
    private int nextChunk;
    /// <summary>1 while workers may take chunks: set once the work is in place, cleared by the join.</summary>
    private int open;
    /// <summary>Workers between their entry and their exit; the join waits only for these.</summary>
    private int inside;
    private Exception? failure;

    public WorkerChunks()
    {
        workers = new Worker[WorkerCount];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = new Worker(this);
        }
    }

    /// <summary>
    /// Opens <paramref name="chunks"/> chunks of <paramref name="piece"/> to at most <paramref name="helpers"/> workers
    /// (and the joining thread). Every start needs its join before the next.
    /// </summary>
    public void Start(IChunkWork piece, int chunks, int helpers)
    {
        work = piece;
        chunkCount = chunks;
        nextChunk = 0;
        failure = null;
        Volatile.Write(ref open, 1);
        int wanted = Math.Min(workers.Length, helpers);
        for (int i = 0; i < wanted; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(workers[i], preferLocal: false);
        }
    }

    /// <summary>Runs every chunk of <paramref name="piece"/>, on this thread and the workers, and returns when all are done.</summary>
    public void Run(IChunkWork piece, int chunks)
    {
        if (chunks <= 1)
        {
            // One chunk is not worth waking anyone for.
            if (chunks == 1)
            {
                piece.RunChunk(0);
            }
            return;
        }
        Start(piece, chunks, chunks - 1);
        Join();
    }

    /// <summary>Takes on the chunks no worker has begun, waits for those in progress and rethrows the first failure.</summary>
    public void Join()
    {
        RunChunks();
        // A full fence: the closing must be seen before the count is read, as a worker counts itself in before it
        // reads whether the work is open.
        Interlocked.Exchange(ref open, 0);
        var spin = new SpinWait();
        while (Volatile.Read(ref inside) != 0)
        {
            // Never a sleep of a whole millisecond: the chunks in progress end within microseconds.
            spin.SpinOnce(sleep1Threshold: -1);
        }
        work = null;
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
            try
            {
                work!.RunChunk(chunk);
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
    /// from an earlier run) either finds the work closed or joins the run that is open.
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

    private sealed class Worker(WorkerChunks owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.Work();
    }
}
