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

    // Each node's colour as drawn: its own, set apart from the bands drawn near it.
    private Color32[] colours = Array.Empty<Color32>();

    // The colours given out so far, by species: kept while the lineage grows, so bands do not change colour.
    private readonly Dictionary<string, Color32> given = new(StringComparer.Ordinal);

    /// <summary>How many nodes before a node (in breadth-first order, mostly its relatives) its colour keeps apart from.</summary>
    public const int ColourWindow = 24;
    private readonly Lane main = new();
    private Lane[] lanes = Array.Empty<Lane>();
    private Census? census;
    private HistoryDNA? history;
    private int builtSpecies = -1, builtEntries = -1, builtLived = -1;

    /// <summary>Nodes in an order where every parent comes before its children (breadth first).</summary>
    public int Count => keys.Count;

    /// <summary>The sum of the live counts at the last laid-out second.</summary>
    public double Total => main.Total;

    /// <summary>
    /// What laying out one second needs besides the lineage. A drawing gives each worker its own, so that columns are
    /// laid out side by side.
    /// </summary>
    private sealed class Lane
    {
        public int[] counts = Array.Empty<int>();
        public double[] totals = Array.Empty<double>();
        public double[] lows = Array.Empty<double>();
        public double[] nextChild = Array.Empty<double>();
        public readonly CensusSampler sampler = new();
        public double Total;

        public void Use(List<CensusSeries?> series)
        {
            int n = series.Count;
            counts = new int[n];
            totals = new double[n];
            lows = new double[n];
            nextChild = new double[n];
            Total = 0;
            sampler.Use(series);
        }
    }

    public string KeyOf(int node) => keys[node];

    public CensusSeries? SeriesOf(int node) => series[node];

    /// <summary>The colour a node's band is drawn in.</summary>
    public Color32 ColourOf(int node) => colours[node];

    public int NodeOf(string key) => nodeOf.TryGetValue(key, out int node) ? node : -1;

    public int ParentOf(int node) => parent[node];

    /// <summary>The count laid out for a node at the last laid-out second.</summary>
    public int CountOf(int node) => main.counts[node];

    /// <summary>A node's whole band (its own share and its descendants') at the last laid-out second, as fractions 0..1.</summary>
    public (double low, double high) Band(int node)
        => Total <= 0 ? (0, 0) : (main.lows[node] / Total, (main.lows[node] + main.totals[node]) / Total);

    /// <summary>Takes the lineage and the series as they are now; cheap when neither gained an entry since the last call.</summary>
    public void Build(Census census, HistoryDNA history)
    {
        int lived = 0;
        foreach (CensusSeries s in census.Species)
        {
            lived += s.Peak > 0 ? 1 : 0;
        }
        if (ReferenceEquals(census, this.census) && ReferenceEquals(history, this.history)
            && builtSpecies == census.Species.Count && builtEntries == history.dNAInfos.Count && builtLived == lived)
        {
            return;
        }
        builtLived = lived;
        if (!ReferenceEquals(census, this.census))
        {
            // Another world: its species start from their own colours.
            given.Clear();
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
        var own = new Color32[n];
        var skip = new bool[n];
        var kept = new bool[n];
        colours = new Color32[n];
        for (int i = 0; i < n; i++)
        {
            own[i] = series[i]?.color ?? default;
            own[i].a = 255;
            // Never drawn: a species that never had a cell takes no colour from the others.
            skip[i] = series[i] is not { Peak: > 0 };
            kept[i] = !skip[i] && given.TryGetValue(keys[i], out colours[i]);
        }
        SpeciesPalette.Assign(own, parent, ColourWindow, colours, new[] { SpeciesPalette.Ground }, skip, kept);
        for (int i = 0; i < n; i++)
        {
            if (!skip[i])
            {
                given[keys[i]] = colours[i];
            }
        }
        main.Use(series);
        lanes = new Lane[Math.Clamp(Environment.ProcessorCount, 1, 4)];
        for (int k = 0; k < lanes.Length; k++)
        {
            lanes[k] = new Lane();
            lanes[k].Use(series);
        }
    }

    /// <summary>Lays out one second (any second: the series are searched).</summary>
    public void LayOut(int second)
    {
        for (int i = 0; i < main.counts.Length; i++)
        {
            main.counts[i] = series[i]?.ValueAt(second) ?? 0;
        }
        Nest(main);
    }

    /// <summary>Lays out seconds that only move forward from a <see cref="Restart"/> (a drawing's columns).</summary>
    public void LayOutForward(int second)
    {
        main.sampler.Sample(second, main.counts);
        Nest(main);
    }

    public void Restart() => main.sampler.Restart();

    /// <summary>
    /// Nests the counts of one second: subtree totals, then each band's low edge. With <paramref name="pixels"/> the
    /// bands are painted into column <paramref name="x"/> in the same pass (a drawing lays out hundreds of columns).
    /// </summary>
    private void Nest(Lane lane, Color32[]? pixels = null, int width = 0, int x = 0, int height = 0)
    {
        int[] counts = lane.counts;
        double[] totals = lane.totals, nextChild = lane.nextChild, lows = lane.lows;
        int n = counts.Length;
        Array.Clear(totals, 0, n);
        double roots = 0;
        // Children come after their parents, so walking backwards adds every subtree up before its root is reached.
        for (int i = n - 1; i >= 0; i--)
        {
            double total = totals[i] + counts[i];
            totals[i] = total;
            int p = parent[i];
            if (p >= 0)
            {
                totals[p] += total;
            }
            else
            {
                roots += total;
            }
        }
        lane.Total = roots;
        double scale = roots > 0 ? height / roots : 0;
        double rootLow = 0;
        for (int i = 0; i < n; i++)
        {
            double total = totals[i];
            int p = parent[i];
            double low;
            if (p < 0)
            {
                low = rootLow;
                rootLow += total;
            }
            else
            {
                low = nextChild[p];
                nextChild[p] += total;
            }
            lows[i] = low;
            double half = counts[i] * 0.5;
            nextChild[i] = low + half;
            if (pixels != null && half > 0)
            {
                Color32 color = colours[i];
                if (total > counts[i])
                {
                    Band(pixels, width, x, Row(low, scale), Row(low + half, scale), color);
                    Band(pixels, width, x, Row(low + total - half, scale), Row(low + total, scale), color);
                }
                else
                {
                    // No children between the halves: one piece.
                    Band(pixels, width, x, Row(low, scale), Row(low + total, scale), color);
                }
            }
        }
    }

    /// <summary>The node whose own share holds the height <paramref name="fraction"/> (0..1) at the last laid-out second, or −1.</summary>
    public int NodeAt(double fraction)
    {
        if (Total <= 0)
        {
            return -1;
        }
        double at = fraction * Total;
        int[] counts = main.counts;
        for (int i = 0; i < counts.Length; i++)
        {
            double half = counts[i] * 0.5;
            double low = main.lows[i], high = main.lows[i] + main.totals[i];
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
        int chunk = (width + lanes.Length - 1) / Math.Max(1, lanes.Length);
        // Each worker lays out its own stretch of columns, left to right, into its own part of the picture.
        Parallel.For(0, lanes.Length, k =>
        {
            Lane lane = lanes[k];
            lane.sampler.Restart();
            for (int x = k * chunk; x < Math.Min(width, (k + 1) * chunk); x++)
            {
                lane.sampler.Sample(CensusAxis.SecondAt(x, width, from, to), lane.counts);
                Nest(lane, pixels, width, x, height);
                if (lane.Total <= 0)
                {
                    Fill(pixels, width, x, 0, height, background);
                }
            }
        });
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
