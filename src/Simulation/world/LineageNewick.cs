using System.Globalization;
using System.Text;

namespace Cellarium.World;

/// <summary>
/// The lineage in the Newick form that phylogenetics viewers read: one tree per root, one line each. A species is a
/// node labelled "name [key]" (" extinct" appended for a species that died out); its branch is the world minutes
/// from its parent's birth to its own (a root's from the world's start). Labels are quoted whenever the form would
/// read them otherwise, so any name survives.
/// </summary>
public static class LineageNewick
{
    public const string FileName = "Lineage.nwk";

    /// <summary>What a label ends with for a species that has died out.</summary>
    public const string ExtinctMark = " extinct";

    /// <summary>Writes the file into the world's folder, replacing an older one whole; returns the file's path.</summary>
    public static string Export(string folder, HistoryDNA history)
    {
        string path = Path.Combine(folder, FileName);
        App.SafeFile.Write(path, stream =>
        {
            using var writer = new StreamWriter(stream, new UTF8Encoding(false), 1 << 16, leaveOpen: true) { NewLine = "\n" };
            Write(writer, history);
        });
        return path;
    }

    public static void Write(TextWriter writer, HistoryDNA history)
    {
        // The breadth-first layout already places each entry once, even from a damaged history, so the trees
        // written from it are finite; they are walked without recursion, as a lineage can be thousands deep.
        var layout = history.Display();
        var children = new List<int>?[layout.Count];
        for (int i = 0; i < layout.Count; i++)
        {
            int parent = layout[i].parent;
            if (parent >= 0)
            {
                (children[parent] ??= new List<int>()).Add(i);
            }
        }
        var stack = new Stack<(int node, int next)>();
        for (int root = 0; root < layout.Count && layout[root].parent < 0; root++)
        {
            stack.Push((root, 0));
            while (stack.Count > 0)
            {
                var (node, next) = stack.Pop();
                List<int>? kids = children[node];
                if (kids != null && next < kids.Count)
                {
                    writer.Write(next == 0 ? '(' : ',');
                    stack.Push((node, next + 1));
                    stack.Push((kids[next], 0));
                    continue;
                }
                if (kids != null)
                {
                    writer.Write(')');
                }
                HistoryDNA.DNAInfo info = layout[node].info;
                int parentBirth = layout[node].parent >= 0 ? layout[layout[node].parent].info.CreateTime : 0;
                writer.Write(Quote(Label(info)));
                writer.Write(':');
                writer.Write(Minutes(info.CreateTime - parentBirth));
            }
            writer.WriteLine(';');
        }
    }

    public static string Label(HistoryDNA.DNAInfo info)
    {
        string key = info.Name ?? string.Empty;
        string label = string.IsNullOrEmpty(info.TextName) ? key : info.TextName + " [" + key + "]";
        return info.DeathTime >= 0 ? label + ExtinctMark : label;
    }

    private static string Minutes(int seconds)
        => (Math.Max(seconds, 0) / 60.0).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// A label with a blank, an underscore (which readers turn into a blank) or a character the form uses is put
    /// in single quotes, its quotes doubled.
    /// </summary>
    public static string Quote(string label)
    {
        bool plain = label.Length > 0;
        foreach (char c in label)
        {
            if (char.IsWhiteSpace(c) || c is '(' or ')' or '[' or ']' or '\'' or ':' or ';' or ',' or '_')
            {
                plain = false;
                break;
            }
        }
        return plain ? label : "'" + label.Replace("'", "''") + "'";
    }
}
