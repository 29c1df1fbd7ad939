using Engine;

namespace Cellarium.World;

/// <summary>
/// The species river: at every second the live cells are shared out over the height, each species' band holding its
/// own count and, nested inside it, the bands of its descendants. A species' own share is split in two, half below
/// and half above its children's bands (which follow one another in the order they were born), so a child grows out
/// of the middle of its parent's band at the moment it appears. The lineage comes from the world's history; a counted
/// species the history does not know stands alone as a root.
/// </summary>
public sealed class CensusRiver
{
    private readonly List<CensusSeries?> series = new();
    private readonly List<string> keys = new();
    private readonly Dictionary<string, int> nodeOf = new(StringComparer.Ordinal);
    private int[] parent = Array.Empty<int>();
    private int[] counts = Array.Empty<int>();
    private double[] totals = Array.Empty<double>();
    private double[] lows = Array.Empty<double>();
    private double[] nextChild = Array.Empty<double>();
    private readonly CensusSampler sampler = new();
    private Census? census;
    private HistoryDNA? history;
    private int builtSpecies = -1, builtEntries = -1;

    /// <summary>Nodes in an order where every parent comes before its children (breadth first).</summary>
    public int Count => keys.Count;

    /// <summary>The sum of the live counts at the last laid-out second.</summary>
    public double Total { get; private set; }

    public string KeyOf(int node) => keys[node];

    public CensusSeries? SeriesOf(int node) => series[node];

    public int NodeOf(string key) => nodeOf.TryGetValue(key, out int node) ? node : -1;

    public int ParentOf(int node) => parent[node];

    /// <summary>The count laid out for a node at the last laid-out second.</summary>
    public int CountOf(int node) => counts[node];

    /// <summary>A node's whole band (its own share and its descendants') at the last laid-out second, as fractions 0..1.</summary>
    public (double low, double high) Band(int node)
        => Total <= 0 ? (0, 0) : (lows[node] / Total, (lows[node] + totals[node]) / Total);

    /// <summary>Takes the lineage and the series as they are now; cheap when neither gained an entry since the last call.</summary>
    public void Build(Census census, HistoryDNA history)
    {
        if (ReferenceEquals(census, this.census) && ReferenceEquals(history, this.history)
            && builtSpecies == census.Species.Count && builtEntries == history.dNAInfos.Count)
        {
            return;
        }
        this.census = census;
        this.history = history;
        builtSpecies = census.Species.Count;
        builtEntries = history.dNAInfos.Count;
        series.Clear();
        keys.Clear();
        nodeOf.Clear();
        var parents = new List<int>();
        foreach (var (_, parentPosition, info) in history.Display())
        {
            string key = info.Name ?? string.Empty;
            if (!nodeOf.TryAdd(key, keys.Count))
            {
                continue;
            }
            keys.Add(key);
            series.Add(census.Find(key));
            parents.Add(parentPosition);
        }
        foreach (CensusSeries s in census.Species)
        {
            if (nodeOf.TryAdd(s.key, keys.Count))
            {
                keys.Add(s.key);
                series.Add(s);
                parents.Add(-1);
            }
        }
        int n = keys.Count;
        parent = parents.ToArray();
        counts = new int[n];
        totals = new double[n];
        lows = new double[n];
        nextChild = new double[n];
        sampler.Use(series);
    }

    /// <summary>Lays out one second (any second: the series are searched).</summary>
    public void LayOut(int second)
    {
        for (int i = 0; i < counts.Length; i++)
        {
            counts[i] = series[i]?.ValueAt(second) ?? 0;
        }
        Nest();
    }

    /// <summary>Lays out seconds that only move forward from a <see cref="Restart"/> (a drawing's columns).</summary>
    public void LayOutForward(int second)
    {
        sampler.Sample(second, counts);
        Nest();
    }

    public void Restart() => sampler.Restart();

    private void Nest()
    {
        int n = counts.Length;
        for (int i = 0; i < n; i++)
        {
            totals[i] = counts[i];
        }
        // Children come after their parents, so walking backwards adds every subtree up before its root is reached.
        for (int i = n - 1; i >= 0; i--)
        {
            int p = parent[i];
            if (p >= 0)
            {
                totals[p] += totals[i];
            }
        }
        double roots = 0;
        for (int i = 0; i < n; i++)
        {
            int p = parent[i];
            if (p < 0)
            {
                lows[i] = roots;
                roots += totals[i];
            }
            else
            {
                lows[i] = nextChild[p];
                nextChild[p] += totals[i];
            }
            nextChild[i] = lows[i] + counts[i] * 0.5;
        }
        Total = roots;
    }

    /// <summary>The node whose own share holds the height <paramref name="fraction"/> (0..1) at the last laid-out second, or −1.</summary>
    public int NodeAt(double fraction)
    {
        if (Total <= 0)
        {
            return -1;
        }
        double at = fraction * Total;
        for (int i = 0; i < counts.Length; i++)
        {
            double half = counts[i] * 0.5;
            double low = lows[i], high = lows[i] + totals[i];
            if (half > 0 && ((at >= low && at < low + half) || (at >= high - half && at < high)))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Paints the seconds <paramref name="from"/> to <paramref name="to"/> into a picture of
    /// <paramref name="width"/> × <paramref name="height"/> (rows bottom-up), one column per sampled second; columns
    /// with no live cell get <paramref name="background"/>.
    /// </summary>
    public void Paint(Color32[] pixels, int width, int height, int from, int to, Color32 background)
    {
        Restart();
        for (int x = 0; x < width; x++)
        {
            LayOutForward(CensusAxis.SecondAt(x, width, from, to));
            if (Total <= 0)
            {
                Fill(pixels, width, x, 0, height, background);
                continue;
            }
            double scale = height / Total;
            for (int i = 0; i < counts.Length; i++)
            {
                if (counts[i] == 0)
                {
                    continue;
                }
                Color32 color = series[i]!.color;
                color.a = 255;
                double half = counts[i] * 0.5;
                double low = lows[i], high = lows[i] + totals[i];
                if (totals[i] > counts[i])
                {
                    Band(pixels, width, x, Row(low, scale), Row(low + half, scale), color);
                    Band(pixels, width, x, Row(high - half, scale), Row(high, scale), color);
                }
                else
                {
                    // No children between the halves: one piece.
                    Band(pixels, width, x, Row(low, scale), Row(high, scale), color);
                }
            }
        }
    }

    private static int Row(double value, double scale) => (int)(value * scale + 0.5);

    /// <summary>A band's piece of a column, its lowest row darker when it is tall enough, so that kin of like colours stay apart.</summary>
    internal static void Band(Color32[] pixels, int width, int x, int fromRow, int toRow, Color32 color)
    {
        Fill(pixels, width, x, fromRow, toRow, color);
        if (toRow - fromRow >= 3 && fromRow > 0)
        {
            pixels[fromRow * width + x] = new Color32((byte)(color.r * 3 / 5), (byte)(color.g * 3 / 5), (byte)(color.b * 3 / 5), 255);
        }
    }

    internal static void Fill(Color32[] pixels, int width, int x, int fromRow, int toRow, Color32 color)
    {
        for (int y = fromRow; y < toRow; y++)
        {
            pixels[y * width + x] = color;
        }
    }
}
