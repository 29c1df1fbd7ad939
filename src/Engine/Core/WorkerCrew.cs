using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// Runs the chunks of an <see cref="IChunkWork"/> on the engine's helper threads (<see cref="CrewThreads"/>) and on
/// the thread that joins, which takes on every chunk no helper has begun: busy helpers cost the work nothing but its
/// own time, and with one worker the whole work runs on the calling thread. Which thread ran a chunk never shows in
/// the result, as long as each chunk keeps to its own items. Running work allocates nothing. One crew runs one work
/// at a time; several crews may run at once (each test's world has its own).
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

    private readonly int maxHelpers;
    private IChunkWork? work;
    private int count;
    private int chunkSize;
    private int chunkCount;
    private int nextChunk;
    /// <summary>1 while helpers may take chunks: set once a work is in place, cleared when the join closes it.</summary>
    private int open;
    /// <summary>Helpers between their entry and their exit; the join waits only for these.</summary>
    private int inside;
    /// <summary>Helpers the current work takes, and how many have come so far.</summary>
    private int helpersWanted;
    private int helpersCame;
    private Exception? failure;
    /// <summary>Where the current work is offered to the helper threads (-1: it is not).</summary>
    internal int boardSlot = -1;

    /// <param name="maxHelpers">At most this many helper threads help the joining one, whatever <see cref="Workers"/> allows.</param>
    public WorkerCrew(int maxHelpers = int.MaxValue)
    {
        this.maxHelpers = Math.Max(0, Math.Min(maxHelpers, AllWorkers - 1));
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
        // The joining thread takes one chunk at least, so one chunk wants no helper.
        helpersWanted = Math.Min(Math.Min(maxHelpers, Workers - 1), chunkCount - 1);
        helpersCame = 0;
        Volatile.Write(ref open, 1);
        if (helpersWanted > 0)
        {
            CrewThreads.Offer(this, helpersWanted);
        }
        return true;
    }

    /// <summary>
    /// Takes on the chunks no helper has begun, then waits for the chunks in progress; a failure in any surfaces
    /// here, on the calling thread.
    /// </summary>
    public void Join(bool started)
    {
        if (!started)
        {
            return;
        }
        RunChunks();
        // A full fence: the closing must be seen before the count is read, as a helper counts itself in before it
        // reads whether the work is open.
        Interlocked.Exchange(ref open, 0);
        CrewThreads.Withdraw(this);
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

    /// <summary>
    /// Gets helper threads looking for work ahead of works that are about to start (as many as the works lately
    /// wanted, none while works want none): a helper that slept takes longer to wake than a small work lasts. The
    /// scene calls it as each physics step and each tick's hooks begin.
    /// </summary>
    public static void GetReady() => CrewThreads.Prime();

    /// <summary>Runs the whole work side by side and returns when it is done.</summary>
    public void Run(IChunkWork chunkWork, int items, int chunk) => Join(Start(chunkWork, items, chunk));

    /// <summary>Whether the work is open with chunks left and fewer helpers than it takes (a hint: it may change at once).</summary>
    internal bool WantsHelp => Volatile.Read(ref open) == 1 && Volatile.Read(ref helpersCame) < helpersWanted
        && Volatile.Read(ref nextChunk) < chunkCount;

    /// <summary>
    /// A helper thread's visit: it counts itself in before it looks whether the work is open, so the join, which
    /// closes the work before it waits for the count to fall to zero, never misses one that is taking chunks. One
    /// that comes late (even from an earlier work) either finds the work closed or joins the work that is open.
    /// </summary>
    internal void Help()
    {
        Interlocked.Increment(ref inside);
        try
        {
            if (Volatile.Read(ref open) == 1 && Interlocked.Increment(ref helpersCame) <= helpersWanted)
            {
                RunChunks();
            }
        }
        finally
        {
            Interlocked.Decrement(ref inside);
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
                work!.RunChunk(chunk * chunkSize, Math.Min(count, (chunk + 1) * chunkSize));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }
    }
}
