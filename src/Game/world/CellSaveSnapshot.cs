using Cellarium.Biology;
using OrvikMethod;

namespace Cellarium.World;

/// <summary>
/// What Cells.xml holds of the cells, copied as plain values at the moment of saving, so the document can be made
/// later on a worker while the world runs on. Copying is a walk over the crowd writing into storage kept between
/// saves: once it has grown to the crowd, the copy allocates nothing per cell. Only the species are copied whole
/// (there are few of them, and an editor may change one while the document is made).
/// </summary>
internal sealed class CellSaveSnapshot
{
    private struct Cell
    {
        public string key;
        public BaseCell.Data data;
        public string config;
        public bool survive;
        public float split;
        public float developDrag;
        public int firstSkill;
        public int skillCount;
    }

    private struct Skill
    {
        public string name;
        public int value;
    }

    private readonly ReusedList<Cell> cells = new();
    private readonly ReusedList<Skill> skills = new();
    private readonly List<DicItemXml<CellDNA>> species = new();

    public void Clear()
    {
        cells.Clear();
        skills.Clear();
        species.Clear();
    }

    /// <summary>Copies what a save holds of <paramref name="cell"/>, to be saved under <paramref name="key"/>.</summary>
    public void AddCell(string key, BaseCell cell)
    {
        ref Cell copy = ref cells.Add();
        copy.key = key;
        copy.data = cell.data;
        copy.config = cell.config;
        copy.survive = cell.survive;
        copy.split = cell.split;
        copy.developDrag = cell.developDrag;
        copy.firstSkill = skills.Count;
        copy.skillCount = cell.skillData.Count;
        List<BaseCell.SkillData> slots = cell.skillData;
        for (int i = 0; i < slots.Count; i++)
        {
            ref Skill skill = ref skills.Add();
            skill.name = slots[i].name;
            skill.value = slots[i].value;
        }
    }

    /// <summary>Keeps a copy of the species registered under <paramref name="key"/>.</summary>
    public void AddSpecies(string key, CellDNA dna) => species.Add(new DicItemXml<CellDNA>(key, dna.Clone()));

    /// <summary>The document's root record, made from the copies (on any thread).</summary>
    public CellManagerData ToData()
    {
        var data = new CellManagerData();
        ReadOnlySpan<Skill> slots = skills.Items;
        data.CellDatas.Capacity = cells.Count;
        foreach (ref readonly Cell copy in cells.Items)
        {
            var cell = new BaseCell
            {
                data = copy.data,
                skillData = new List<BaseCell.SkillData>(copy.skillCount),
                config = copy.config,
                survive = copy.survive,
                split = copy.split,
                developDrag = copy.developDrag,
            };
            foreach (Skill skill in slots.Slice(copy.firstSkill, copy.skillCount))
            {
                cell.skillData.Add(new BaseCell.SkillData(skill.name, skill.value));
            }
            data.CellDatas.Add(new DicItemXml<BaseCell>(copy.key, cell));
        }
        data.DNADatas.AddRange(species);
        return data;
    }
}
