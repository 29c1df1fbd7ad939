using Engine;

namespace Cellarium.World;

/// <summary>
/// One value per world second, kept as runs: a run starts at a second and holds its value until the next run starts
/// or the series ends. A second that is not recorded between two recorded ones counts as 0 (the species was not
/// registered then). Runs are only ever appended; thinning (<see cref="Thinned"/>) builds a new array, so a
/// <see cref="Part"/> taken for a save stays valid while the world records on.
/// </summary>
public sealed class CensusSeries
{
    private int[] runs;
    private int runCount;

    public CensusSeries(string key, Color32 color)
    {
        this.key = key;
        this.color = color;
        runs = new int[8];
        First = -1;
        Last = -1;
    }

    /// <summary>The species key (empty for the world's own series).</summary>
    public string key { get; }

    /// <summary>The species' colour as last recorded; extinct species keep theirs for the chart.</summary>
    public Color32 color;

    /// <summary>The first and the last recorded second; −1 while nothing is recorded.</summary>
    public int First { get; private set; }

    public int Last { get; private set; }

    /// <summary>The largest value recorded (kept exact through thinning).</summary>
    public int Peak { get; private set; }

    public int RunCount => runCount;

    /// <summary>Bytes the runs take, capacity included.</summary>
    public long Bytes => (long)runs.Length * sizeof(int);

    public int RunStart(int run) => runs[run * 2];

    public int RunValue(int run) => runs[run * 2 + 1];

    /// <summary>The value at the end of the series, or 0 when it is empty.</summary>
    public int LastValue => runCount == 0 ? 0 : runs[runCount * 2 - 1];

    /// <summary>Records the value of a second after <see cref="Last"/>; earlier seconds are already history and ignored.</summary>
    /// <returns>The runs added (0, 1 or 2).</returns>
    public int Record(int second, int value)
    {
        if (runCount > 0 && second <= Last)
        {
            return 0;
        }
        if (value > Peak)
        {
            Peak = value;
        }
        if (runCount == 0)
        {
            First = second;
            Last = second;
            Append(second, value);
            return 1;
        }
        int added = 0;
        if (second > Last + 1 && LastValue != 0)
        {
            Append(Last + 1, 0);
            added++;
        }
        if (value != LastValue)
        {
            Append(second, value);
            added++;
        }
        Last = second;
        return added;
    }

    private void Append(int second, int value)
    {
        if (runs.Length < runCount * 2 + 2)
        {
            Array.Resize(ref runs, runs.Length * 2);
        }
        runs[runCount * 2] = second;
        runs[runCount * 2 + 1] = value;
        runCount++;
    }

    /// <summary>The index of the run holding <paramref name="second"/>, or −1 before the first run.</summary>
    public int RunAt(int second)
    {
        int lo = 0, hi = runCount - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (runs[mid * 2] <= second)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found;
    }

    /// <summary>The value of a second; 0 outside the recorded span.</summary>
    public int ValueAt(int second)
    {
        if (second < First || second > Last)
        {
            return 0;
        }
        int run = RunAt(second);
        return run < 0 ? 0 : runs[run * 2 + 1];
    }

    /// <summary>What a save writes: the runs as they are now (the array is never changed below this count).</summary>
    public Part Snapshot() => new(key, color, runs, runCount, First, Last, Peak);

    /// <summary>A frozen view of a series' runs.</summary>
    public readonly record struct Part(string key, Color32 color, int[] runs, int runCount, int first, int last, int peak);

    /// <summary>Builds a series from checked runs (a save being read).</summary>
    internal static CensusSeries FromRuns(string key, Color32 color, int[] runs, int runCount, int last, int peak)
    {
        var series = new CensusSeries(key, color) { runs = runs, runCount = runCount, Last = last, Peak = peak };
        series.First = runCount > 0 ? runs[0] : -1;
        if (runCount == 0)
        {
            series.Last = -1;
        }
        return series;
    }

    /// <summary>Drops what was recorded after <paramref name="second"/> (a save whose census ran ahead of its world).</summary>
    internal void TrimAfter(int second)
    {
        if (runCount == 0 || Last <= second)
        {
            return;
        }
        int keep = RunAt(second) + 1;
        if (keep <= 0)
        {
            runCount = 0;
            First = -1;
            Last = -1;
            return;
        }
        runCount = keep;
        Last = second;
    }

    /// <summary>
    /// The series sampled every <paramref name="step"/> seconds (at multiples of it) before <paramref name="until"/>,
    /// exact from there on; its first and last second stay exact. Returns the runs removed.
    /// </summary>
    internal int Thinned(int step, int until)
    {
        if (runCount <= 2 || step <= 1)
        {
            return 0;
        }
        var fresh = new int[Math.Max(8, runCount * 2)];
        int count = 0;
        void Put(int second, int value)
        {
            if (count > 0 && fresh[count * 2 - 1] == value)
            {
                return;
            }
            fresh[count * 2] = second;
            fresh[count * 2 + 1] = value;
            count++;
        }
        int end = Math.Min(until, Last);
        int run = 0;
        Put(First, runs[1]);
        for (long t = ((long)First / step + 1) * step; t < end; t += step)
        {
            while (run + 1 < runCount && runs[(run + 1) * 2] <= t)
            {
                run++;
            }
            Put((int)t, runs[run * 2 + 1]);
            // The value holds until the next run: go straight to the last sample before it.
            long next = run + 1 < runCount ? runs[(run + 1) * 2] : end;
            t = Math.Max(t, (next - 1) / step * step);
        }
        // From the cut on the runs are kept as they are, starting with the value the cut falls in.
        if (end > First)
        {
            int at = RunAt(end);
            Put(end, runs[at * 2 + 1]);
            for (int r = at + 1; r < runCount; r++)
            {
                Put(runs[r * 2], runs[r * 2 + 1]);
            }
        }
        int removed = runCount - count;
        if (removed <= 0)
        {
            return 0;
        }
        runs = fresh.Length > count * 4 ? fresh[..Math.Max(8, count * 2)] : fresh;
        runCount = count;
        return removed;
    }
}
