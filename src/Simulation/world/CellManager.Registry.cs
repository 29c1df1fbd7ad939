using System.Globalization;
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;

namespace Cellarium.World;

// The species registry: the table of genomes by key and the look-ups of species and cells. Every change of the
// table's contents or lock state is announced with DNAArrayUpData and the current key list.
public partial class CellManager
{
    /// <summary>How many consecutive stamps a new species may try before the registry gives up.</summary>
    private const int KeyTries = 99;

    /// <summary>
    /// Registers a new species under a fresh key: the clock in units of 409.6 µs as eight or more upper-case
    /// hexadecimal digits, moved up by one while taken. Null, and nothing changed, when 99 stamps in a row are taken.
    /// </summary>
    public string? AddConfig(CellDNA configData)
    {
        long stamp = utcTicks() >> 12;
        configData.Init();
        for (int i = 0; i < KeyTries; i++)
        {
            string key = (stamp + i).ToString("X8", CultureInfo.InvariantCulture);
            if (!genes.ContainsKey(key))
            {
                genes.Add(key, configData);
                Bus.PostEvent(MsgEvent.DNAArrayUpData, GetDNAList());
                return key;
            }
        }
        return null;
    }

    /// <summary>Registers a species under a given key, which must be new.</summary>
    public void AddConfig(string configKey, CellDNA configData)
    {
        configData.Init();
        genes.Add(configKey, configData);
        Bus.PostEvent(MsgEvent.DNAArrayUpData, GetDNAList());
    }

    /// <summary>
    /// Puts a genome in place of the species (or adds it under that key): its living cells keep their own state but
    /// take the new genome's body, colour and organelles. The lineage is not touched.
    /// </summary>
    public void ReplaceConfig(string key, CellDNA configData)
    {
        configData.Init();
        genes[key] = configData;
        foreach (BaseCell cell in cells.Values)
        {
            if (cell.config == key)
            {
                ReinitBody(cell, configData);
                configData.CellCreate(cell);
            }
        }
        Bus.PostEvent(MsgEvent.DNAArrayUpData, GetDNAList());
    }

    /// <summary>A locked species stays registered with no cells; an unknown key changes and announces nothing.</summary>
    public void LockDNA(string key, bool isLock)
    {
        if (genes.TryGetValue(key, out CellDNA? dna))
        {
            dna.lockDNA = isLock;
            Bus.PostEvent(MsgEvent.DNAArrayUpData, GetDNAList());
        }
    }

    public string[] GetDNAList() => genes.Keys.ToArray();

    /// <summary>The species derived from <paramref name="parent"/>, in the table's order.</summary>
    public string[] GetChildDNAKey(string parent)
    {
        var keys = new List<string>();
        foreach (var (key, dna) in genes)
        {
            if (dna.parentKey == parent)
            {
                keys.Add(key);
            }
        }
        return keys.ToArray();
    }

    /// <summary>Cells and species per feeding type: element 0 feeds on light, element 1 needs food.</summary>
    public DNAGroupInfo[] GetCellCount()
    {
        var groups = new[] { new DNAGroupInfo("DNA.NotNeedFood"), new DNAGroupInfo("DNA.NeedFood") };
        foreach (CellDNA dna in genes.Values)
        {
            ref DNAGroupInfo group = ref groups[dna.NeedFood ? 1 : 0];
            group.cellCount += dna.CellCount;
            group.dnaCount += dna.CellCount > 0 ? 1 : 0;
        }
        return groups;
    }

    public CellDNA? GetCellDNA(string key) => genes.GetValueOrDefault(key);

    public BaseCell? GetCell(string key) => cells.GetValueOrDefault(key);

    /// <summary>A fresh context of the cell and its species; the cell key must exist.</summary>
    public CellContext GetCellContext(string cellKey)
    {
        BaseCell cell = cells[cellKey];
        return new CellContext(genes[cell.config], cell);
    }
}
