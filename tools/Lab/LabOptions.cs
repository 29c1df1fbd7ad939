using System.Globalization;

namespace Lab;

/// <summary>The experiment's arguments: --seed, --size, --cells, --minutes, --runs, --out (and --run for a child).</summary>
internal sealed class LabOptions
{
    public int seed = 1;
    public int size = 20;
    public int cells = 300;
    public double minutes = 10;
    public int runs = 1;
    public string output = "lab-out";

    /// <summary>Set in a child process: the index of the one run it does.</summary>
    public int run = -1;

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static LabOptions? Parse(string[] args, out string error)
    {
        var o = new LabOptions();
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length)
            {
                error = "missing value after " + args[i];
                return null;
            }
            string value = args[++i];
            bool ok = args[i - 1] switch
            {
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.seed),
                "--size" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.size) && o.size is >= 5 and <= 30,
                "--cells" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.cells) && o.cells is >= 0 and <= 20000,
                "--minutes" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out o.minutes) && o.minutes > 0,
                "--runs" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.runs) && o.runs >= 1,
                "--run" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.run) && o.run >= 0,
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

    /// <summary>The arguments that make a child process do run <paramref name="index"/>.</summary>
    public IEnumerable<string> ChildArguments(int index) => new[]
    {
        "--seed", seed.ToString(CultureInfo.InvariantCulture), "--size", size.ToString(CultureInfo.InvariantCulture),
        "--cells", cells.ToString(CultureInfo.InvariantCulture), "--minutes", minutes.ToString(CultureInfo.InvariantCulture),
        "--out", Path.GetFullPath(output), "--run", index.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The seed of run <paramref name="index"/>: the first run uses the given seed, the next ones count up.</summary>
    public int SeedOf(int index) => seed + index;

    public string RunFolder(int index) => Path.Combine(Path.GetFullPath(output), "run-" + index.ToString("00", CultureInfo.InvariantCulture));
}
