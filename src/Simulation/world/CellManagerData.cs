using Cellarium.Biology;

namespace Cellarium.World;

/// <summary>The root record of Cells.xml: every cell under its key, and the species that are not built in.</summary>
public class CellManagerData
{
    public List<DicItemXml<BaseCell>> CellDatas;
    public List<DicItemXml<CellDNA>> DNADatas;

    public CellManagerData()
    {
        CellDatas = new List<DicItemXml<BaseCell>>();
        DNADatas = new List<DicItemXml<CellDNA>>();
    }
}
