using Cellarium.Biology;
using Engine;

namespace CellSkills;

/// <summary>
/// Budding: an adult cell saves energy into a bud while it is more than half full and the world is not full, and
/// releases a small new cell of its species once the bud is paid for. The savings live in the cell's
/// <see cref="GemmationRate"/> slot, in thousandths of an energy unit.
/// </summary>
public class Gemmation : CellSkill
{
    public const string ChildSize = "Gemmation.ChildSize";
    public const string SplitSpeed = "Gemmation.SplitSpeed";

    /// <summary>Name of the cell slot holding the energy saved toward the next bud.</summary>
    public const string GemmationRate = "GemmationRate";

    /// <summary>Size of a bud, 1..5.</summary>
    public int childSize;

    /// <summary>Budding speed, 1..10.</summary>
    public int splitSpeed;

    public override Dictionary<string, Action<BaseCell, IDNASkillAction, object?>> GetSkillActions() => new();

    public override string _TextName() => "Gemmation";

    public override SkillData[] GetValueList() => new[]
    {
        new SkillData(ChildSize, new Vector2Int(1, 5), childSize),
        new SkillData(SplitSpeed, new Vector2Int(1, 10), splitSpeed),
    };

    public override void SetValueList(int[] datas)
    {
        childSize = datas[0];
        splitSpeed = datas[1];
    }

    public override int Complexity() => splitSpeed * 4 + 10;

    public override string ToLuangString()
        => base.ToLuangString() + string.Format("\n\t#Gemmation.ChildSize# {0}\n\t#Gemmation.SplitSpeed# {1}", childSize, splitSpeed);

    /// <summary>
    /// Price of one bud in thousandths: the bud's full energy plus a quarter of the species' complexity per unit of
    /// bud size.
    /// </summary>
    public int BudCost(IDNASkillAction dna) => (dna.Complexity * 250 + dna.EnergyMax * 1000) * childSize;
}
