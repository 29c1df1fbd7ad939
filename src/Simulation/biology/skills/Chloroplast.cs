using Cellarium.Biology;
using Engine;

namespace CellSkills;

/// <summary>Feeds a cell from sunlight: every world second it turns the light the cell received into energy.</summary>
public class Chloroplast : CellSkill
{
    /// <summary>Name of the cell slot in which the world manager leaves the light a cell receives.</summary>
    public const string SunSlot = "Sun";

    /// <summary>Efficiency, 1..10.</summary>
    public int chloroplastRate;

    /// <summary>The most light a cell's square hands out per unit of its size each second.</summary>
    public const int MaxLightShare = 20;

    /// <summary>The sun's current strength, shared by the whole world.</summary>
    public static int sun;

    public override int SlotLimit(string slot, IDNASkillAction dna, int size)
        // The light is handed out per unit of the size the cell had at the last second; a split since may have
        // halved it (downwards); the world's sun may shine up to its strongest.
        => slot == SunSlot ? (int)(MaxLightShare * Cellarium.World.WorldEnvironment.MaxSun) * (2 * System.Math.Max(size, 0) + 1) : -1;

    /// <summary>The sun follows a sine of world time: it swings between 3 and 9 with a period of about 63 seconds.</summary>
    public static void SetSun(int Time)
    {
        sun = (int)(MathF.Sin(Time * 0.1f) * 4f) + 6;
    }

    public override Dictionary<string, Action<BaseCell, IDNASkillAction, object?>> GetSkillActions() => new()
    {
        [CellDNA.ActionKey.LifeTime] = Updata,
        [CellDNA.ActionKey.CellCreate] = Renderer,
    };

    public override string _TextName() => "Chloroplast";

    public override SkillData[] GetValueList() => new[]
    {
        new SkillData("chloroplastRate", new Vector2Int(1, 10), chloroplastRate),
    };

    public override void SetValueList(int[] datas)
    {
        chloroplastRate = datas[0];
    }

    public override int Complexity() => chloroplastRate * 2 + 10;

    public override string ToLuangString() => base.ToLuangString() + "\n\t#chloroplastRate# " + chloroplastRate.ToString();

    public override bool NeedFood() => false;

    /// <summary>A lit cell gains at least one unit per second; the gain goes straight into whole energy.</summary>
    private void Updata(BaseCell cell, IDNASkillAction dna, object? arg)
    {
        if (sun <= 0)
        {
            return;
        }
        int light = cell.GetValue(SunSlot) * (chloroplastRate + 10) * 5;
        cell.data.energy += light > 1000 ? light / 1000 : 1;
    }

    private void Renderer(BaseCell cell, IDNASkillAction dna, object? arg)
    {
        cell.entry?.Display(CellBody.SkillImage.Chloroplast);
    }
}
