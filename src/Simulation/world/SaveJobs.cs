using System.Collections.Concurrent;

namespace Cellarium.World;

/// <summary>
/// Lets a save's heavy work leave the main thread. While <see cref="Collect"/> runs the save listeners, a listener
/// that has taken a copy of what it saves hands its writing to <see cref="Defer"/> instead of doing it; the caller runs
/// the collected writers later, on another thread. Outside a collection every listener writes at once. A listener
/// touches no file itself while a collection runs: the folder it is given may not exist until the writers run.
/// </summary>
public static class SaveJobs
{
    [ThreadStatic]
    private static List<Action>? collecting;

    /// <summary>Runs <paramref name="write"/> now, or keeps it for later while a collection runs on this thread.</summary>
    public static void Defer(Action write)
    {
        if (collecting != null)
        {
            collecting.Add(write);
        }
        else
        {
            write();
        }
    }

    /// <summary>Runs <paramref name="post"/> (the save listeners) and returns the writers they handed over.</summary>
    public static List<Action> Collect(Action post)
    {
        var writers = new List<Action>();
        collecting = writers;
        try
        {
            post();
        }
        finally
        {
            collecting = null;
        }
        return writers;
    }

    /// <summary>
    /// A whole save of <paramref name="folder"/> as <see cref="SaveSwap.Replace"/> makes it, with only the copying on
    /// this thread: <paramref name="post"/> runs the save listeners (collected) for the staging folder and returns
    /// their failure or null; the staging folder, the documents, the files and the swap are made on the writer thread.
    /// Saves handed over are written one after another. The task gives the failure, or null; it does not fault.
    /// </summary>
    public static Task<string?> ReplaceInBackground(string folder, Func<string, string?> post)
    {
        string staging = SaveSwap.StagingFolderOf(folder);
        string? failure = null;
        List<Action> writers = Collect(() => failure = post(staging));
        var done = new TaskCompletionSource<string?>();
        Writer.Add(() => done.SetResult(Write(folder, failure, writers)));
        return done.Task;
    }

    // One thread for every background save, started with the first: starting a thread waits until it runs, which
    // would cost the saving frame a scheduling delay each time.
    private static readonly Lazy<BlockingCollection<Action>> WriterQueue = new(StartWriter);

    private static BlockingCollection<Action> Writer => WriterQueue.Value;

    private static BlockingCollection<Action> StartWriter()
    {
        var queue = new BlockingCollection<Action>();
        var thread = new Thread(() =>
        {
            foreach (Action job in queue.GetConsumingEnumerable())
            {
                job();
            }
        })
        {
            IsBackground = true,
            // Beside the frames, not in their way: where the system honours it, the world's threads get the cores first.
            Priority = ThreadPriority.BelowNormal,
            Name = "Save writer",
        };
        thread.Start();
        return queue;
    }

    private static string? Write(string folder, string? failure, List<Action> writers)
    {
        try
        {
            if (failure != null)
            {
                return failure;
            }
            failure = SaveSwap.Begin(folder, out string staging);
            if (failure != null)
            {
                return failure;
            }
            try
            {
                foreach (Action write in writers)
                {
                    write();
                }
            }
            catch (Exception e)
            {
                failure = e.Message;
            }
            return SaveSwap.Finish(folder, staging, failure);
        }
        catch (Exception e)
        {
            // Whatever broke, the caller hears of it: an autosave that never reports would block the next save.
            return e.Message;
        }
    }
}
