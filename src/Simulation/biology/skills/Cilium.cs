using Cellarium.Biology;
using Engine;

namespace CellSkills;

/// <summary>Swimming: every frame in which the cell wants to move, the cilia add speed, force and an energy price.</summary>
public class Cilium : CellSkill
{
    /// <summary>Strength of the cilia, 1..10.</summary>
    public int ciliumMoveRate = 1;

    public override Dictionary<string, Action<BaseCell, IDNASkillAction, object?>> GetSkillActions() => new()
    {
        [CellDNA.ActionKey.Moving] = Moving,
        [CellDNA.ActionKey.CellCreate] = StartRender,
    };

    public override string _TextName() => "Cilium";

    public override SkillData[] GetValueList() => new[]
    {
        new SkillData("ciliumMoveRate", new Vector2Int(1, 10), ciliumMoveRate),
    };

    public override void SetValueList(int[] datas)
    {
        ciliumMoveRate = datas[0];
    }

    public override int Complexity() => ciliumMoveRate * 5 + 20;

    public override string ToLuangString() => base.ToLuangString() + "\n\t#ciliumMoveRate# " + ciliumMoveRate.ToString();

    /// <summary>Force and price grow with the cell's size, so big cells pay more to swim at the same speed.</summary>
    private void Moving(BaseCell cell, IDNASkillAction dna, object? arg)
    {
        if (arg is not MovingData moving)
        {
            return;
        }
        float a = ciliumMoveRate * 0.04f + 0.2f;
        float push = a * (cell.data.size * 10);
        moving.MaxSpeed += a;
        moving.force += push;
        moving.energy += push;
    }

    private void StartRender(BaseCell cell, IDNASkillAction dna, object? arg)
    {
        cell.entry?.Display(CellBody.SkillImage.Cilium);
    }
}
