using Cellarium.App;
using Cellarium.Biology;
using Engine;

namespace CellSkills;

/// <summary>
/// Shooting: every frame the cell charges a shot from its energy; while its rules give it an attack direction it
/// fires a projectile each time the charge is full. The charge lives in the cell's <see cref="DEFAULT_ATTACK_ENERGY"/> slot.
/// </summary>
public class DefaultAttack : CellSkill
{
    /// <summary>Name of the cell slot holding the charge toward the next shot, in 1024ths of a damage point.</summary>
    public const string DEFAULT_ATTACK_ENERGY = "DefaultAttackEnergy";

    /// <summary>Flight time of a shot in seconds.</summary>
    public const float ProjectileLife = 3f;

    /// <summary>Damage of one projectile, 1..20.</summary>
    public int damage;

    /// <summary>Charging speed, 1..10.</summary>
    public int damageRate;

    private static readonly SkillGroup[] Groups = { SkillGroupArray.DefaultAttackGroup };

    public override Dictionary<string, Action<BaseCell, IDNASkillAction, object?>> GetSkillActions() => new()
    {
        [CellDNA.ActionKey.Attack] = Fire,
        [CellDNA.ActionKey.UpdateTime] = Charge,
    };

    public override string _TextName() => "DefaultAttack";

    public override SkillData[] GetValueList() => new[]
    {
        new SkillData("DefaultAttack.Rate", new Vector2Int(1, 10), damageRate),
        new SkillData("DefaultAttack.Damage", new Vector2Int(1, 20), damage),
    };

    public override void SetValueList(int[] datas)
    {
        damageRate = datas[0];
        damage = datas[1];
    }

    public override SkillGroup[] GetSkillGroups() => Groups;

    public override int Complexity() => damage + damageRate * 2 + 10;

    public override string ToLuangString()
        => base.ToLuangString() + string.Format("\n\t#DefaultAttack.Rate# {0}\n\t#DefaultAttack.Damage# {1}", damageRate, damage);

    /// <summary>Charge needed for one shot.</summary>
    private int FullCharge => damage * 1024;

    // Charging stops at the first frame past a full charge.
    public override int SlotLimit(string slot, IDNASkillAction dna, int size)
        => slot == DEFAULT_ATTACK_ENERGY ? 2 * Math.Max(FullCharge, 0) : -1;

    /// <summary>
    /// A full charge costs about a quarter of an energy unit per damage point; a bigger cell charges faster.
    /// A cell without energy stops charging but keeps what it has.
    /// </summary>
    private void Charge(BaseCell cell, IDNASkillAction dna, object? arg)
    {
        int q = cell.GetValue(DEFAULT_ATTACK_ENERGY);
        if (q >= FullCharge || cell.data.energy <= 0)
        {
            return;
        }
        int act = arg is int time ? time : 0;
        int x = act * (damageRate + cell.data.size);
        cell.data.energyLitile += x / 16;
        cell.SetValue(DEFAULT_ATTACK_ENERGY, q + x / 4);
    }

    /// <summary>
    /// Fires one shot from just outside the cell toward its attack direction; the excess charge is kept.
    /// A skill without damage (a fresh catalogue skill whose values were never set) never fires: its full charge
    /// would be 0, so it would shoot every frame for free, and each harmless hit still hurts the target's genome.
    /// </summary>
    private void Fire(BaseCell cell, IDNASkillAction dna, object? arg)
    {
        int q = cell.GetValue(DEFAULT_ATTACK_ENERGY);
        if (damage < 1 || q < FullCharge)
        {
            return;
        }
        Vector2 face = cell.data.attackFace;
        Vector2 from = SkillBody.Position(cell) + face.normalized * (MathF.Sqrt(cell.data.size) * 0.1f);
        // The shot passes through every cell that shares the shooter's tag.
        cell.entry?.Shoot(damage, face, from, ProjectileLife, new[] { dna.Pheromone });
        cell.SetValue(DEFAULT_ATTACK_ENERGY, q - FullCharge);
    }
}
