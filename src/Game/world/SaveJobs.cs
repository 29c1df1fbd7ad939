namespace Cellarium.World;

/// <summary>
/// Lets a save's heavy writing leave the main thread. While <see cref="Collect"/> runs the save listeners, a listener
/// that has taken a copy of what it saves hands its writing to <see cref="Defer"/> instead of doing it; the caller runs
/// the collected writers later, on another thread. Outside a collection every listener writes at once.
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
}
