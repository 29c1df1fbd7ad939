using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Game.Tests.Biology.Skills;

public class DefaultAttackTests
{
    /// <summary>The shots asked of the last cell given a body by <see cref="Cell"/>.</summary>
    private List<(int damage, Vector2 face, Vector2 position, float life, string[] friends)> shots = new();

    private BaseCell Cell(CellDNA dna, int size = 10, Vector2 at = default)
    {
        BaseCell cell = BiologyFixture.Cell(dna, size);
        cell.data.pos = at;
        shots = RecordingBody.On(cell).Shots;
        return cell;
    }

    private static void Run(CellSkill skill, string key, BaseCell cell, CellDNA dna, object? arg = null)
        => skill.GetSkillActions()![key](cell, dna, arg);

    [Theory]
    // damage, damageRate, size, energy, charge before, act, charge after, energyLitile after
    [InlineData(5, 3, 10, 10, 0, 8, 26, 6)]        // x = 8 × (3 + 10) = 104: a quarter charges, a sixteenth is paid
    [InlineData(5, 3, 10, 10, 5100, 8, 5126, 6)]   // still below 5120: charging may overshoot
    [InlineData(5, 3, 10, 10, 5120, 8, 5120, 0)]   // full: no more charging, no more price
    [InlineData(5, 3, 10, 0, 100, 8, 100, 0)]      // no energy: the charge is kept but does not grow
    [InlineData(5, 3, 20, 10, 0, 8, 46, 11)]       // a bigger cell charges faster
    public void ChargingCostsEnergyUntilFull(int damage, int damageRate, int size, int energy, int before, int act, int after, int litile)
    {
        var skill = new DefaultAttack { damage = damage, damageRate = damageRate };
        CellDNA dna = BiologyFixture.Genome(skill);
        BaseCell cell = BiologyFixture.Cell(dna, size);
        cell.data.energy = energy;
        cell.SetValue(DefaultAttack.DEFAULT_ATTACK_ENERGY, before);

        Run(skill, CellDNA.ActionKey.UpdateTime, cell, dna, act);

        Assert.Equal(after, cell.GetValue(DefaultAttack.DEFAULT_ATTACK_ENERGY));
        Assert.Equal(litile, cell.data.energyLitile);
    }

    [Theory]
    [InlineData(5200, 80, 1, 300)]
    [InlineData(5120, 0, 1, 300)]
    [InlineData(5119, 5119, 0, 300)]
    [InlineData(5120, 0, 1, 0)]        // an empty cell can no longer charge, but a full charge still fires
    public void FiringNeedsAFullChargeAndKeepsTheExcess(int before, int after, int fired, int energy)
    {
        var skill = new DefaultAttack { damage = 5, damageRate = 3 };
        CellDNA dna = BiologyFixture.Genome(skill);
        BaseCell cell = Cell(dna);
        cell.data.energy = energy;
        cell.data.attackFace = new Vector2(1f, 0f);
        cell.SetValue(DefaultAttack.DEFAULT_ATTACK_ENERGY, before);

        Run(skill, CellDNA.ActionKey.Attack, cell, dna);

        Assert.Equal(after, cell.GetValue(DefaultAttack.DEFAULT_ATTACK_ENERGY));
        Assert.Equal(fired, shots.Count);
    }

    [Fact]
    public void ASkillWhoseValuesWereNeverSetNeitherChargesNorShoots()
    {
        var skill = new DefaultAttack();
        CellDNA dna = BiologyFixture.Genome(skill);
        BaseCell cell = Cell(dna);
        cell.data.attackFace = new Vector2(1f, 0f);

        for (int i = 0; i < 5; i++)
        {
            dna.Updata(cell, 0.02f, 2);
        }

        Assert.Empty(shots);
        Assert.Equal((0, 0), (cell.GetValue(DefaultAttack.DEFAULT_ATTACK_ENERGY), cell.data.energyLitile));
    }

    [Fact]
    public void AShotLeavesJustOutsideTheCellTowardItsTargetAndSparesItsKin()
    {
        var skill = new DefaultAttack { damage = 7, damageRate = 3 };
        CellDNA dna = BiologyFixture.Genome(skill);
        BaseCell cell = Cell(dna, 9, new Vector2(2f, 3f));
        cell.data.attackFace = new Vector2(3f, 4f);
        cell.SetValue(DefaultAttack.DEFAULT_ATTACK_ENERGY, 7 * 1024);

        Run(skill, CellDNA.ActionKey.Attack, cell, dna);

        var shot = Assert.Single(shots);
        Assert.Equal(7, shot.damage);
        // The direction is passed as the rules set it; the start is √9 × 0.1 = 0.3 out along its unit vector.
        Assert.Equal(new Vector2(3f, 4f), shot.face);
        Assert.Equal(2.18f, shot.position.x, 4);
        Assert.Equal(3.24f, shot.position.y, 4);
        Assert.Equal(3f, shot.life);
        Assert.Equal(new[] { "ABCDEF" }, shot.friends);
    }

    [Fact]
    public void TheGenomeChargesEveryFrameAndFiresOnlyWhileAnAttackDirectionIsSet()
    {
        var skill = new DefaultAttack { damage = 1, damageRate = 10 };
        CellDNA dna = BiologyFixture.Genome(skill);
        BaseCell cell = Cell(dna);

        // Full health and energy: activity 4, so 5 hundredths give act 20 and x = 20 × 20 = 400 per frame.
        for (int i = 0; i < 11; i++)
        {
            dna.Updata(cell, 0.05f, 5);
        }
        Assert.Equal(1100, cell.GetValue(DefaultAttack.DEFAULT_ATTACK_ENERGY));
        Assert.Empty(shots);

        // Charging runs before the shot in a frame, and a full charge is no longer topped up.
        cell.data.attackFace = new Vector2(0f, 1f);
        dna.Updata(cell, 0.05f, 5);
        Assert.Equal(1100 - 1024, cell.GetValue(DefaultAttack.DEFAULT_ATTACK_ENERGY));
        Assert.Single(shots);
    }
}
