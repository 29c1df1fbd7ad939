namespace Cellarium.World;

/// <summary>
/// Reads many series at seconds that only move forward (the columns of a chart, the rows of a table), each in
/// amortised constant time: a cursor per series walks its runs instead of searching them.
/// </summary>
public sealed class CensusSampler
{
    private CensusSeries?[] series = Array.Empty<CensusSeries?>();
    private int[] cursors = Array.Empty<int>();
    private int count;

    /// <summary>The series to read (null entries read as 0); the cursors start over.</summary>
    public void Use(IReadOnlyList<CensusSeries?> list)
    {
        count = list.Count;
        if (series.Length < count)
        {
            series = new CensusSeries?[count];
            cursors = new int[count];
        }
        for (int i = 0; i < count; i++)
        {
            series[i] = list[i];
        }
        Restart();
    }

    /// <summary>Back to the start, for a pass from an earlier second.</summary>
    public void Restart() => Array.Clear(cursors, 0, count);

    public int Count => count;

    /// <summary>Every series' value at <paramref name="second"/>, no earlier than the previous call's since the restart.</summary>
    public void Sample(int second, Span<int> into)
    {
        for (int i = 0; i < count; i++)
        {
            into[i] = Value(i, second);
        }
    }

    /// <summary>One series' value at <paramref name="second"/> (forward-only, like <see cref="Sample"/>).</summary>
    public int Value(int i, int second)
    {
        CensusSeries? s = series[i];
        if (s == null || second < s.First || second > s.Last)
        {
            return 0;
        }
        int run = cursors[i];
        int runs = s.RunCount;
        while (run + 1 < runs && s.RunStart(run + 1) <= second)
        {
            run++;
        }
        cursors[i] = run;
        return s.RunValue(run);
    }
}
