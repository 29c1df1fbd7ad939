using System.Globalization;
using Cellarium.App;

namespace Cellarium.World;

/// <summary>Cell and species counts of one feeding type, for the world-info panel.</summary>
public struct DNAGroupInfo : ILuang
{
    /// <summary>Language key of the group: "DNA.NotNeedFood" or "DNA.NeedFood".</summary>
    public string name;
    public int cellCount;

    /// <summary>
    /// Species of the group with at least one cell: what the top bar counts as species, so the groups add up to it
    /// (a locked species without cells is still listed in the toolbar's species list).
    /// </summary>
    public int dnaCount;

    public DNAGroupInfo(string name)
    {
        this.name = name;
        cellCount = 0;
        dnaCount = 0;
    }

    public readonly string ToLuangString()
        => string.Format(CultureInfo.InvariantCulture, "#DNAGroup.Name# #{0}#\n#DNAGroup.CellCount#:{1} #DNAGroup.DNACount#:{2}", name, cellCount, dnaCount);
}
