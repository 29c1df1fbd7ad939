using System.Globalization;
using System.Text;

namespace Cellarium.World;

/// <summary>
/// The census as a table: one row per world second, the columns "second", "food", "sun" and one per species key, the
/// header naming each species as "name [key]". Written from a snapshot, so it can run on a worker while the world
/// runs on.
/// </summary>
public static class CensusCsv
{
    public const string FileName = "Census.csv";

    /// <summary>Writes the table into the world's folder, replacing an older one whole; returns the file's path.</summary>
    public static string Export(string folder, Census.Snapshot snapshot, IReadOnlyDictionary<string, string> names)
    {
        string path = Path.Combine(folder, FileName);
        App.SafeFile.Write(path, stream => Write(stream, snapshot, names));
        return path;
    }

    public static void Write(Stream stream, Census.Snapshot snapshot, IReadOnlyDictionary<string, string> names)
    {
        var columns = new List<CensusSeries?> { Frozen(snapshot.food), Frozen(snapshot.sun) };
        int first = int.MaxValue, last = -1;
        foreach (CensusSeries.Part part in snapshot.species)
        {
            columns.Add(Frozen(part));
        }
        foreach (CensusSeries? s in columns)
        {
            if (s!.RunCount > 0)
            {
                first = Math.Min(first, s.First);
                last = Math.Max(last, s.Last);
            }
        }
        using var writer = new StreamWriter(stream, new UTF8Encoding(false), 1 << 16, leaveOpen: true) { NewLine = "\n" };
        writer.Write("second,food,sun");
        foreach (CensusSeries.Part part in snapshot.species)
        {
            string name = names.TryGetValue(part.key, out string? n) && n.Length > 0 ? n + " [" + part.key + "]" : part.key;
            writer.Write(',');
            writer.Write(Quote(name));
        }
        writer.WriteLine();
        var sampler = new CensusSampler();
        sampler.Use(columns);
        Span<char> digits = stackalloc char[12];
        for (int second = first; second <= last; second++)
        {
            WriteNumber(writer, second, digits);
            for (int c = 0; c < columns.Count; c++)
            {
                writer.Write(',');
                WriteNumber(writer, sampler.Value(c, second), digits);
            }
            writer.WriteLine();
        }
    }

    private static CensusSeries Frozen(in CensusSeries.Part part)
        => CensusSeries.FromRuns(part.key, part.color, part.runs, part.runCount, part.last, part.peak);

    private static void WriteNumber(StreamWriter writer, int value, Span<char> digits)
    {
        value.TryFormat(digits, out int length, provider: CultureInfo.InvariantCulture);
        writer.Write(digits[..length]);
    }

    /// <summary>A field with a comma, quote or line break is quoted, its quotes doubled.</summary>
    internal static string Quote(string field)
        => field.AsSpan().IndexOfAny(",\"\n\r") < 0 ? field : "\"" + field.Replace("\"", "\"\"") + "\"";
}
