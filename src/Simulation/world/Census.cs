using Engine;

namespace Cellarium.World;

/// <summary>
/// The world's history, one sample per world second for its whole life: every registered species' live count, the
/// food energy in the dish and the sun. Counts are kept as runs of unchanged values; when the runs pass
/// <see cref="RunBudget"/>, the history recorded so far is sampled sparser (every <see cref="Step"/> seconds) so that
/// a world of many hours and thousands of species stays within a few megabytes. Main thread only; a save takes a
/// <see cref="Snapshot"/> and writes it elsewhere.
/// </summary>
public sealed class Census
{
    /// <summary>Runs kept before older history is thinned: 8 bytes each, so the store stays far below 20 MB.</summary>
    public const int RunBudget = 800_000;

    private readonly Dictionary<string, CensusSeries> byKey = new(StringComparer.Ordinal);
    private readonly List<CensusSeries> species = new();
    private long runs;

    public Census()
    {
        Food = new CensusSeries(string.Empty, default);
        Sun = new CensusSeries(string.Empty, default);
    }

    internal Census(List<CensusSeries> species, CensusSeries food, CensusSeries sun, int step,
        IEnumerable<EnvironmentChange>? changes = null)
    {
        if (changes != null)
        {
            environment.AddRange(changes);
        }
        Food = food;
        Sun = sun;
        Step = step;
        foreach (CensusSeries series in species)
        {
            Add(series);
        }
        runs += food.RunCount + sun.RunCount;
        Last = Math.Max(food.Last, sun.Last);
        foreach (CensusSeries series in species)
        {
            Last = Math.Max(Last, series.Last);
        }
    }

    /// <summary>Every species ever counted, in the order they first appeared.</summary>
    public IReadOnlyList<CensusSeries> Species => species;

    /// <summary>The food energy lying in the dish.</summary>
    public CensusSeries Food { get; }

    /// <summary>The sun's value.</summary>
    public CensusSeries Sun { get; }

    /// <summary>The changes of the world's environment while it ran, in time order.</summary>
    public IReadOnlyList<EnvironmentChange> Environment => environment;

    private readonly List<EnvironmentChange> environment = new();

    /// <summary>A change of the environment at a world second (a second change in the same second replaces the first).</summary>
    public void RecordEnvironment(int second, WorldEnvironment value)
    {
        if (environment.Count > 0 && environment[^1].Second >= second)
        {
            environment.RemoveAt(environment.Count - 1);
        }
        environment.Add(new EnvironmentChange(second, value));
    }

    /// <summary>1 while every second is kept; after thinning, the spacing of the samples of older history.</summary>
    public int Step { get; private set; } = 1;

    /// <summary>The last second recorded, or −1 for an empty census.</summary>
    public int Last { get; private set; } = -1;

    public long RunCount => runs;

    /// <summary>What the store takes in memory: the run arrays (capacity included) and a little per series.</summary>
    public long Bytes
    {
        get
        {
            long bytes = Food.Bytes + Sun.Bytes;
            foreach (CensusSeries series in species)
            {
                bytes += series.Bytes + 96 + 2L * series.key.Length;
            }
            return bytes;
        }
    }

    public CensusSeries? Find(string key) => byKey.GetValueOrDefault(key);

    /// <summary>One species' live count at a second tick.</summary>
    public void Record(string key, int second, int count, Color color)
    {
        if (!byKey.TryGetValue(key, out CensusSeries? series))
        {
            series = new CensusSeries(key, color);
            Add(series);
        }
        else if (series.color != (Color32)color)
        {
            series.color = color;
        }
        runs += series.Record(second, count);
        Seen(second);
    }

    /// <summary>The sun of a second tick; recorded last in a tick, so the store is thinned here when it has grown too big.</summary>
    public void RecordSun(int second, int sun)
    {
        runs += Sun.Record(second, sun);
        Seen(second);
        if (runs > RunBudget)
        {
            Thin();
        }
    }

    /// <summary>The food energy in the dish at a second tick (more than an int holds is kept as the most it holds).</summary>
    public void RecordFood(int second, long energy)
    {
        runs += Food.Record(second, (int)Math.Clamp(energy, 0L, int.MaxValue));
        Seen(second);
    }

    private void Seen(int second)
    {
        if (second > Last)
        {
            Last = second;
        }
    }

    private void Add(CensusSeries series)
    {
        byKey[series.key] = series;
        species.Add(series);
        runs += series.RunCount;
    }

    /// <summary>
    /// Samples all history so far every <see cref="Step"/> seconds (the seconds kept whole since the last thinning
    /// join the older ones), doubling the step until the runs are half the budget or fewer.
    /// </summary>
    internal void Thin()
    {
        int until = Last;
        while (true)
        {
            if (Step > 1)
            {
                runs -= Food.Thinned(Step, until) + Sun.Thinned(Step, until);
                foreach (CensusSeries series in species)
                {
                    runs -= series.Thinned(Step, until);
                }
            }
            if (runs <= RunBudget / 2 || Step >= Math.Max(1, until))
            {
                return;
            }
            Step *= 2;
        }
    }

    /// <summary>Drops what lies after the world's own time (a census saved ahead of its world).</summary>
    internal void TrimAfter(int second)
    {
        environment.RemoveAll(change => change.Second > second);
        if (Last <= second)
        {
            return;
        }
        runs = 0;
        foreach (CensusSeries series in species)
        {
            series.TrimAfter(second);
            runs += series.RunCount;
        }
        Food.TrimAfter(second);
        Sun.TrimAfter(second);
        runs += Food.RunCount + Sun.RunCount;
        Last = second;
    }

    /// <summary>A frozen copy for a save, cheap to take: the series' run arrays are shared, not copied.</summary>
    public Snapshot TakeSnapshot()
    {
        var parts = new CensusSeries.Part[species.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = species[i].Snapshot();
        }
        return new Snapshot(parts, Food.Snapshot(), Sun.Snapshot(), Step) { Environment = environment.ToArray() };
    }

    /// <summary>What a save writes of the census.</summary>
    public sealed record Snapshot(CensusSeries.Part[] species, CensusSeries.Part food, CensusSeries.Part sun, int step)
    {
        public EnvironmentChange[] Environment { get; init; } = Array.Empty<EnvironmentChange>();
    }

    /// <summary>The environment the world ran with from <paramref name="second"/> on.</summary>
    public readonly record struct EnvironmentChange(int Second, WorldEnvironment Value);
}
