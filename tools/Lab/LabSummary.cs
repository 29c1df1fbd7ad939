using System.Globalization;
using System.Text;

namespace Lab;

/// <summary>
/// One row per run: its values and what became of its world. Each run writes its own row beside its files; the sweep
/// (or a shard of it) gathers them into one table, and shards' tables join into the sweep's by their run numbers.
/// </summary>
internal static class LabSummary
{
    public const string FileName = "summary.csv";
    public const string RowFile = "result.csv";
    public const string Header = "run,seed,sun,mutation,rain,species_founded,species_alive,cells_alive,peak_cells,lineage_depth";

    internal sealed record Row(LabPoint point, int founded, int speciesAlive, int cellsAlive, int peakCells, int depth)
    {
        public string Line() => string.Join(",", new[]
        {
            Text(point.index), Text(point.seed), Text(point.sun), Text(point.mutation), Text(point.rain),
            Text(founded), Text(speciesAlive), Text(cellsAlive), Text(peakCells), Text(depth),
        });

        public static Row Parse(string line)
        {
            string[] f = line.Split(',');
            if (f.Length != 10)
            {
                throw new FormatException("a summary row has ten fields: " + line);
            }
            int I(int i) => int.Parse(f[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            float F(int i) => float.Parse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            return new Row(new LabPoint(I(0), I(1), F(2), F(3), I(4)), I(5), I(6), I(7), I(8), I(9));
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static void Write(string path, IEnumerable<Row> rows)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (Row row in rows.OrderBy(r => r.point.index))
        {
            text.Append(row.Line()).Append('\n');
        }
        File.WriteAllText(path, text.ToString());
    }

    public static List<Row> Read(string path)
    {
        string[] lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Header)
        {
            throw new FormatException(path + " is not a summary of this tool");
        }
        return lines.Skip(1).Where(l => l.Length > 0).Select(Row.Parse).ToList();
    }

    /// <summary>
    /// The shards' summaries in <paramref name="folder"/> as one table, each run once, in run order (a run that a
    /// shard ran again replaces the earlier row).
    /// </summary>
    public static List<Row> Join(string folder)
    {
        var rows = new SortedDictionary<int, Row>();
        foreach (string path in Directory.GetFiles(folder, "summary-*-of-*.csv").Order(StringComparer.Ordinal))
        {
            foreach (Row row in Read(path))
            {
                rows[row.point.index] = row;
            }
        }
        return rows.Values.ToList();
    }
}
