using System.Xml.Serialization;
using Cellarium.Biology;

namespace Cellarium.World;

/// <summary>
/// The family tree of every species that ever lived in a world. Entries are never deleted and their positions in
/// <see cref="dNAInfos"/> never change: an extinct species keeps its entry with its time of extinction. Saved as
/// History.xml; element names are the field names.
/// </summary>
public class HistoryDNA
{
    /// <summary>The parent key of the built-in species.</summary>
    public const string SystemParent = "System";

    /// <summary>One species ever seen.</summary>
    public class DNAInfo
    {
        /// <summary>The species key.</summary>
        public string Name = string.Empty;
        /// <summary>The species' display name when the entry was made.</summary>
        public string? TextName;
        /// <summary>World second the entry was made; 0 for built-in species.</summary>
        public int CreateTime;
        /// <summary>World second the species died out; −1 while it lives.</summary>
        public int DeathTime = -1;
        public string? Parent;
        /// <summary>The largest cell count seen at a second tick.</summary>
        public int MaxCount;
        /// <summary>Never maintained and not saved; always 0.</summary>
        [XmlIgnore]
        public int DNAChildCount;
        /// <summary>Indexes of the entries descended from this species, in the order they were linked.</summary>
        public List<int> child = new();

        public void SetDeathTime(WorldInfo world) => DeathTime = world.time;

        public void UpdataMaxCount(int maxCount) => MaxCount = System.Math.Max(maxCount, MaxCount);
    }

    public List<DNAInfo> dNAInfos = new();

    /// <summary>A copy of what a save holds of the lineage, for writing it while the world runs on.</summary>
    public HistoryDNA SaveCopy() => new()
    {
        dNAInfos = dNAInfos.ConvertAll(i => new DNAInfo
        {
            Name = i.Name,
            TextName = i.TextName,
            CreateTime = i.CreateTime,
            DeathTime = i.DeathTime,
            Parent = i.Parent,
            MaxCount = i.MaxCount,
            child = new List<int>(i.child),
        }),
        roots = new List<int>(roots),
    };

    /// <summary>Entries with no known parent entry: built-in species and species whose parent has no entry (yet).</summary>
    public List<int> roots = new();

    // The manager looks every species up once per second and the list only grows, so the first index of each
    // name is kept in a map that catches up with entries appended since the last look-up (also those a reader
    // filled in). Entries are never removed, so an index never goes stale.
    private readonly Dictionary<string, int> firstIndex = new(StringComparer.Ordinal);
    private List<DNAInfo>? indexedList;
    private int indexedCount;

    /// <summary>Makes an entry for a species and links it into the forest, adopting roots that were waiting for it.</summary>
    public void AddDNAInfo(string key, CellDNA dNA, WorldInfo world)
    {
        // Looked up before the entry is appended: a species can never be its own parent.
        int parent = dNA.parentKey == SystemParent ? -1 : IndexOf(dNA.parentKey);
        var info = new DNAInfo
        {
            Name = key,
            Parent = dNA.parentKey,
            TextName = dNA.TextName,
            CreateTime = world.time,
            DeathTime = -1,
            MaxCount = dNA.CellCount,
        };
        int i = dNAInfos.Count;
        dNAInfos.Add(info);

        if (dNA.parentKey == SystemParent)
        {
            info.CreateTime = 0;
            roots.Add(i);
        }
        else if (parent >= 0)
        {
            dNAInfos[parent].child.Add(i);
        }
        else
        {
            roots.Add(i);
        }

        var adopted = new List<int>();
        foreach (int r in roots)
        {
            if (r != i && dNAInfos[r].Parent == key)
            {
                adopted.Add(r);
            }
        }
        info.child = adopted;
        if (adopted.Count > 0)
        {
            roots.RemoveAll(r => r != i && dNAInfos[r].Parent == key);
        }
    }

    /// <summary>Closes the entry of a species that has died out; an unknown key changes nothing.</summary>
    public void RemoveDNAInfo(string key, WorldInfo world)
    {
        int index = IndexOf(key);
        if (index >= 0)
        {
            dNAInfos[index].SetDeathTime(world);
        }
    }

    /// <summary>
    /// Closes the entry of a species that has died out, making it first for one that came and went within a second
    /// (entries are made at the second's tick): every species that ever lived is in the lineage.
    /// </summary>
    public void RemoveDNAInfo(string key, CellDNA dNA, WorldInfo world)
    {
        if (IndexOf(key) < 0)
        {
            AddDNAInfo(key, dNA, world);
        }
        RemoveDNAInfo(key, world);
    }

    /// <summary>The name the species' entry was recorded under, or null without an entry.</summary>
    public string? NameOf(string key)
    {
        int index = IndexOf(key);
        return index >= 0 ? dNAInfos[index].TextName : null;
    }

    /// <summary>Once per world second: raises each known species' largest count and makes entries for new species.</summary>
    public void UpdateDNAInfo(Dictionary<string, CellDNA> dNAs, WorldInfo world)
    {
        foreach (var (key, dna) in dNAs)
        {
            int index = IndexOf(key);
            if (index >= 0)
            {
                dNAInfos[index].UpdataMaxCount(dna.CellCount);
            }
            else
            {
                AddDNAInfo(key, dna, world);
            }
        }
    }

    /// <summary>
    /// The forest laid out breadth-first as (depth, position of the parent's triple in this list or −1, entry):
    /// roots first, ordered by depth, the children of one parent consecutive.
    /// </summary>
    public List<(int depth, int parent, DNAInfo info)> Display()
    {
        var layout = new List<(int depth, int parent, DNAInfo info)>(dNAInfos.Count);
        // A history read from a damaged file may link an entry twice or in a loop; each entry is laid out once,
        // so the view always gets a finite tree.
        var placed = new bool[dNAInfos.Count];
        foreach (int r in roots)
        {
            if (Place(placed, r))
            {
                layout.Add((0, -1, dNAInfos[r]));
            }
        }
        for (int p = 0; p < layout.Count; p++)
        {
            var (depth, _, info) = layout[p];
            foreach (int c in info.child)
            {
                if (Place(placed, c))
                {
                    layout.Add((depth + 1, p, dNAInfos[c]));
                }
            }
        }
        return layout;
    }

    private static bool Place(bool[] placed, int index)
    {
        if ((uint)index >= (uint)placed.Length || placed[index])
        {
            return false;
        }
        placed[index] = true;
        return true;
    }

    /// <summary>Index of the first entry named <paramref name="key"/>, or −1.</summary>
    private int IndexOf(string? key)
    {
        if (key == null)
        {
            return -1;
        }
        if (!ReferenceEquals(indexedList, dNAInfos) || indexedCount > dNAInfos.Count)
        {
            firstIndex.Clear();
            indexedList = dNAInfos;
            indexedCount = 0;
        }
        for (; indexedCount < dNAInfos.Count; indexedCount++)
        {
            firstIndex.TryAdd(dNAInfos[indexedCount].Name ?? string.Empty, indexedCount);
        }
        return firstIndex.TryGetValue(key, out int index) ? index : -1;
    }
}
