using Cellarium.App;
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

    public override Dictionary<string, Action<BaseCell, IDNASkillAction, object?>> GetSkillActions() => new()
    {
        [CellDNA.ActionKey.AdultUpdateTime] = Bud,
    };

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

    // The savings pass the price by at most one frame's saving before a bud is released.
    public override int SlotLimit(string slot, IDNASkillAction dna, int size)
        => slot == GemmationRate ? 2 * Math.Max(BudCost(dna), 0) : -1;

    private void Bud(BaseCell cell, IDNASkillAction dna, object? arg)
    {
        // A bud of no size costs nothing, so it would be released every frame and die at once; and saving toward
        // it would only drain the parent. A skill whose bud size was never set does nothing.
        if (childSize < 1)
        {
            return;
        }
        int act = arg is int time ? time : 0;
        int r = cell.GetValue(GemmationRate);
        int c = BudCost(dna);
        if (r > c)
        {
            // The bud is drawn and queued after the frame step: it moves shared random streams and the birth queue.
            cell.AfterStep(ReleaseBud, dna);
            r -= c;
        }
        ref BaseCell.Data d = ref cell.data;
        if (2 * d.energy > d.energyMax && WorldFillRate() < 1f)
        {
            int a = splitSpeed * act * dna.Complexity / 20;
            d.energyLitile += a;
            r += a;
        }
        cell.SetValue(GemmationRate, r);
    }

    /// <summary>Live cells ÷ the cell maximum at the last world second; the world stops budding when it is full.</summary>
    private static float WorldFillRate() => GameApp.Instance.CellManager.CellCountRate;

    /// <summary>
    /// The bud is a full cell of the bud size at, or up to one unit left and below, the parent's position. It is
    /// tested for mutation like the child of a split, then queued into the world.
    /// </summary>
    private void ReleaseBud(BaseCell cell, IDNASkillAction dna)
    {
        Vector2 position = SkillBody.Position(cell);
        position.x += EngineRandom.Range(-1, 1);
        position.y += EngineRandom.Range(-1, 1);
        var bud = new BaseCell
        {
            config = cell.config,
            data = dna.GetCellData(childSize, position),
        };
        int pressure = cell.data.Mutation;
        if (pressure >= 1 && dna.ProbabilityMutation(bud, pressure))
        {
            cell.data.Mutation = dna.MutationBase;
        }
        GameApp.Instance.CellManager.AddCell(bud);
    }
}
