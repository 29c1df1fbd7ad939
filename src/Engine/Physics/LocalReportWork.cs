namespace Engine;

/// <summary>
/// The step's reports for handlers marked <see cref="LocalCollisionHandlerAttribute"/>: set aside while the reports
/// go out one by one, grouped by the receiving object in the order they were set aside, then handed to workers one
/// group at a time. A group is one object, so each object's handlers see its reports in that order on one thread.
/// </summary>
internal sealed class LocalReportWork : IChunkWork
{
    /// <summary>Objects per chunk: a group is a few reports, far too little to be worth a hand-off alone.</summary>
    private const int ChunkSize = 32;

    /// <summary>Every dispatch takes a stamp of its own, so an object's group from an earlier one (of any world) never counts.</summary>
    private static int lastStamp;

    /// <summary>Each thread fills its own report, as the serial dispatch fills the world's.</summary>
    [ThreadStatic]
    private static Collision2D? threadReport;

    private readonly WorkerCrew crew = new();
    private List<ContactReport> reports = null!;
    private Entry[] entries = new Entry[256];
    private Entry[] grouped = new Entry[256];
    private int entryCount;
    /// <summary>Per group: its size while entries are set aside, then where it begins in <see cref="grouped"/>.</summary>
    private int[] groupStart = new int[64];
    private int groupCount;
    private int stamp;
    private SceneObject? settledParent;

    /// <summary>Whether this dispatch sets the local handlers' reports aside (else they are served in their turn).</summary>
    public bool SetsAside { get; private set; }

    /// <summary>Starts a dispatch over <paramref name="from"/>, setting reports aside when <paramref name="setAside"/>.</summary>
    public void Begin(List<ContactReport> from, bool setAside)
    {
        SetsAside = setAside;
        reports = from;
        stamp = Interlocked.Increment(ref lastStamp);
        entryCount = 0;
        groupCount = 0;
        settledParent = null;
    }

    /// <summary>Sets aside report <paramref name="report"/> for <paramref name="listener"/> on <paramref name="obj"/>, as side B when <paramref name="sideB"/>.</summary>
    public void Defer(SceneObject obj, Component listener, int report, bool sideB)
    {
        if (obj.reportStamp != stamp)
        {
            obj.reportStamp = stamp;
            obj.reportGroup = groupCount;
            if (groupCount + 1 >= groupStart.Length)
            {
                Array.Resize(ref groupStart, groupStart.Length * 2);
            }
            groupStart[groupCount++] = 0;
            // Handlers read their object's pose, which reads the parent's: worked out here, the parent is only read there.
            if (obj.Parent is { } parent && !ReferenceEquals(parent, settledParent))
            {
                parent.SettlePose();
                settledParent = parent;
            }
        }
        groupStart[obj.reportGroup]++;
        if (entryCount == entries.Length)
        {
            Array.Resize(ref entries, entryCount * 2);
        }
        entries[entryCount++] = new Entry(listener, obj.reportGroup, report * 2 + (sideB ? 1 : 0));
    }

    /// <summary>Sends what was set aside, side by side, and returns when every handler is done.</summary>
    public void Run()
    {
        if (entryCount == 0)
        {
            return;
        }
        // A stable counting sort: within a group the entries keep the order they were set aside in.
        int at = 0;
        for (int g = 0; g < groupCount; g++)
        {
            int size = groupStart[g];
            groupStart[g] = at;
            at += size;
        }
        groupStart[groupCount] = at;
        if (grouped.Length < entryCount)
        {
            grouped = new Entry[entries.Length];
        }
        for (int i = 0; i < entryCount; i++)
        {
            ref Entry e = ref entries[i];
            grouped[groupStart[e.group]++] = e;
        }
        // The scatter moved every start to the next group's; shift them back.
        for (int g = groupCount; g > 0; g--)
        {
            groupStart[g] = groupStart[g - 1];
        }
        groupStart[0] = 0;
        try
        {
            crew.Run(this, groupCount, ChunkSize);
        }
        finally
        {
            // No component is kept alive by a step that is over.
            Array.Clear(entries, 0, entryCount);
            Array.Clear(grouped, 0, entryCount);
            entryCount = 0;
            groupCount = 0;
            settledParent = null;
        }
    }

    void IChunkWork.RunChunk(int from, int to)
    {
        Collision2D report = threadReport ??= new Collision2D();
        for (int i = groupStart[from], end = groupStart[to]; i < end; i++)
        {
            Entry e = grouped[i];
            reports[e.reportSide >> 1].Fill(report, (e.reportSide & 1) == 1);
            e.listener.OnCollisionStay2D(report);
        }
        report.Forget();
    }

    /// <summary>A report set aside: its index times two, plus one for side B (small entries keep the step's caches for the library).</summary>
    private readonly record struct Entry(Component listener, int group, int reportSide);
}
