using System.Xml.Serialization;
using Cellarium.App;
using Cellarium.Biology;
using Engine;

namespace CellSkills;

/// <summary>
/// An organelle: one object per genome that serves every cell of the species. It plugs handlers into the
/// genome's action table, offers a few editable values with fixed ranges, and prices itself into the genome's
/// complexity. Whatever it must remember per cell lives in that cell's named slots, never in the skill.
/// Saved inside its genome under its class name as the xsi:type.
/// </summary>
[XmlInclude(typeof(Chloroplast))]
[XmlInclude(typeof(Cilium))]
[XmlInclude(typeof(DefaultAttack))]
[XmlInclude(typeof(Gemmation))]
[XmlInclude(typeof(Phagocytosis))]
public class CellSkill : ILuang, ICloneable
{
    /// <summary>One editable value: its localisation key, its inclusive range (x = min, y = max) and its current value.</summary>
    public struct SkillData
    {
        public string name;
        public Vector2Int range;
        public int value;

        public SkillData(string name, Vector2Int range, int value)
        {
            this.name = name;
            this.range = range;
            this.value = value;
        }
    }

    public struct DNASkill
    {
        public int complexity;
        public int adultSize;
    }

    /// <summary>The skill's fixed name, which is also its localisation key.</summary>
    public string TextName => _TextName();

    /// <summary>A copy with the same values; the catalogue skills hold only value fields, so a member-wise copy is independent.</summary>
    public virtual object Clone() => MemberwiseClone();

    public virtual string _TextName() => string.Empty;

    /// <summary>A new map from action key to a handler bound to this skill; the base skill has none.</summary>
    public virtual Dictionary<string, Action<BaseCell, IDNASkillAction, object?>>? GetSkillActions() => null;

    public virtual void Init()
    {
    }

    /// <summary>The editable values, in the order <see cref="SetValueList"/> takes them back.</summary>
    public virtual SkillData[] GetValueList() => Array.Empty<SkillData>();

    public virtual void SetValueList(int[] datas)
    {
    }

    public virtual SkillGroup[] GetSkillGroups() => Array.Empty<SkillGroup>();

    public virtual int Complexity() => 0;

    /// <summary>
    /// The largest value (of either sign) this skill ever keeps in the cell slot <paramref name="slot"/> of a cell of
    /// <paramref name="size"/>, or −1 when the slot is not this skill's. A saved world is read against it: a slot
    /// far beyond it (an edited file) would buy buds, shots or food without end.
    /// </summary>
    public virtual int SlotLimit(string slot, IDNASkillAction dna, int size) => -1;

    public virtual string ToLuangString() => "#" + TextName + "#";

    public virtual bool NeedFood() => true;

    /// <summary>False when one of the given groups is disjoint and is also one of this skill's own groups.</summary>
    public bool SkillGroupPass(SkillGroup[] skills) => SkillGroupPass((IEnumerable<SkillGroup>)skills);

    public bool SkillGroupPass(List<SkillGroup> skills) => SkillGroupPass((IEnumerable<SkillGroup>)skills);

    private bool SkillGroupPass(IEnumerable<SkillGroup> skills)
    {
        SkillGroup[] own = GetSkillGroups();
        foreach (SkillGroup group in skills)
        {
            if (group.Disjoint && Array.IndexOf(own, group) >= 0)
            {
                return false;
            }
        }
        return true;
    }
}
