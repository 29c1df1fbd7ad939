using System.Globalization;
using Cellarium.World;

namespace Lab;

/// <summary>
/// The experiment's arguments. A sweep is the product of the lists --sun, --mutation, --rain and --seeds (or --seed
/// with --runs seeds counting up); --shard K/N keeps every N-th run of it, starting at the K-th, so N machines run
/// one sweep between them. --join gathers the summaries of the shards in --out. A child process gets one run's
/// values and --run.
/// </summary>
internal sealed class LabOptions
{
    public int seed = 1;
    public int size = 20;
    public int cells = 300;
    public double minutes = 10;
    public int runs = 1;
    public string output = "lab-out";
    public int[] seeds = Array.Empty<int>();
    public float[] suns = { 1f };
    public float[] mutations = { 1f };
    public int[] rains = { 0 };

    /// <summary>This machine's part of the sweep: shard (1-based) of shards.</summary>
    public int shard = 1;
    public int shards = 1;

    /// <summary>Only gather the shards' summaries found in the output folder into one.</summary>
    public bool join;

    /// <summary>Set in a child process: the index of the one run it does.</summary>
    public int run = -1;

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static LabOptions? Parse(string[] args, out string error)
    {
        var o = new LabOptions();
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--join")
            {
                o.join = true;
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = "missing value after " + args[i];
                return null;
            }
            string value = args[++i];
            bool ok = args[i - 1] switch
            {
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.seed),
                "--seeds" => Keep(Seeds(value), ref o.seeds),
                "--size" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.size) && o.size >= SaveValues.MinWorldSize && o.size <= SaveValues.MaxWorldSize,
                "--cells" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.cells) && o.cells is >= 0 and <= 20000,
                "--minutes" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out o.minutes) && o.minutes > 0,
                "--runs" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.runs) && o.runs >= 1,
                "--run" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.run) && o.run >= 0,
                "--sun" => Keep(Floats(value, WorldEnvironment.MinSun, WorldEnvironment.MaxSun), ref o.suns),
                "--mutation" => Keep(Floats(value, 0f, WorldEnvironment.MaxMutation), ref o.mutations),
                "--rain" => Keep(Ints(value, 0, WorldEnvironment.MaxRain), ref o.rains),
                "--shard" => Shard(value, out o.shard, out o.shards),
                "--out" => (o.output = value).Length > 0,
                _ => false,
            };
            if (!ok)
            {
                error = $"bad argument {args[i - 1]} {value}";
                return null;
            }
        }
        return o;
    }

    private static bool Keep<T>(T[]? list, ref T[] into)
    {
        if (list == null)
        {
            return false;
        }
        into = list;
        return true;
    }

    /// <summary>"1-16", "3,5,8" or both ("1-4,9").</summary>
    private static int[]? Seeds(string value)
    {
        var seeds = new List<int>();
        foreach (string part in value.Split(','))
        {
            string[] ends = part.Split('-', 2);
            if (!int.TryParse(ends[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int from))
            {
                return null;
            }
            int to = from;
            if (ends.Length == 2 && (!int.TryParse(ends[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out to) || to < from || to - from >= 100_000))
            {
                return null;
            }
            for (int s = from; s <= to; s++)
            {
                seeds.Add(s);
            }
        }
        return seeds.Count > 0 ? seeds.ToArray() : null;
    }

    private static float[]? Floats(string value, float min, float max)
    {
        var list = new List<float>();
        foreach (string part in value.Split(','))
        {
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !(f >= min && f <= max))
            {
                return null;
            }
            list.Add(f);
        }
        return list.ToArray();
    }

    private static int[]? Ints(string value, int min, int max)
    {
        var list = new List<int>();
        foreach (string part in value.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            {
                return null;
            }
            list.Add(n);
        }
        return list.ToArray();
    }

    private static bool Shard(string value, out int shard, out int shards)
    {
        shard = shards = 0;
        string[] parts = value.Split('/');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out shard)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out shards)
            && shards >= 1 && shard >= 1 && shard <= shards;
    }

    /// <summary>The seeds of the sweep: the list given, or --runs seeds counting up from --seed.</summary>
    public int[] SeedList => seeds.Length > 0 ? seeds : Enumerable.Range(0, runs).Select(i => seed + i).ToArray();

    /// <summary>Every run of the sweep, in a fixed order: sun, then mutation, then rain, then seed.</summary>
    public List<LabPoint> Sweep()
    {
        var points = new List<LabPoint>();
        foreach (float sun in suns)
        {
            foreach (float mutation in mutations)
            {
                foreach (int rain in rains)
                {
                    foreach (int s in SeedList)
                    {
                        points.Add(new LabPoint(points.Count, s, sun, mutation, rain));
                    }
                }
            }
        }
        return points;
    }

    /// <summary>This shard's runs: every <see cref="shards"/>-th of the sweep, so each shard gets a like mix.</summary>
    public List<LabPoint> MyRuns() => Sweep().Where(p => p.index % shards == shard - 1).ToList();

    /// <summary>The arguments that make a child process do run <paramref name="point"/>.</summary>
    public IEnumerable<string> ChildArguments(LabPoint point) => new[]
    {
        "--seeds", point.seed.ToString(CultureInfo.InvariantCulture), "--size", size.ToString(CultureInfo.InvariantCulture),
        "--cells", cells.ToString(CultureInfo.InvariantCulture), "--minutes", minutes.ToString(CultureInfo.InvariantCulture),
        "--sun", point.sun.ToString(CultureInfo.InvariantCulture), "--mutation", point.mutation.ToString(CultureInfo.InvariantCulture),
        "--rain", point.rain.ToString(CultureInfo.InvariantCulture),
        "--out", Path.GetFullPath(output), "--run", point.index.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>A child's one run: its values are the only ones it was given.</summary>
    public LabPoint ChildPoint() => new(run, SeedList[0], suns[0], mutations[0], rains[0]);

    public string RunFolder(int index) => Path.Combine(Path.GetFullPath(output), "run-" + index.ToString("000", CultureInfo.InvariantCulture));

    /// <summary>The summary this invocation writes: the whole sweep's, or a shard's to be joined.</summary>
    public string SummaryPath => Path.Combine(Path.GetFullPath(output), shards == 1
        ? LabSummary.FileName
        : string.Format(CultureInfo.InvariantCulture, "summary-{0}-of-{1}.csv", shard, shards));
}

/// <summary>One run of a sweep: its place in the sweep and its values.</summary>
internal readonly record struct LabPoint(int index, int seed, float sun, float mutation, int rain);
