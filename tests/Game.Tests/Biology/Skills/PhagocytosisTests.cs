/*
 * Drives the engulfing skill's digestion one LifeTime step at a time and checks its vacuole
 * choice, prey limit and bulge animation through direct calls. The digestion tests write armour
 * and energy into a cell's numbered slots, run Digest, then read the cell's energy and the slots
 * back. Those slots live in the cell's own value store, so a second step in the same test carries
 * on from what the first one left.
 */
using Cellarium.Biology;
using CellSkills;

namespace Game.Tests.Biology.Skills;

public class PhagocytosisTests
{
    /// <summary>
    /// Fetches the skill's own LifeTime action and calls it directly, without ticking the cell, so
    /// the energy changes counted by the tests come from digestion alone.
    /// </summary>
    private static void Digest(Phagocytosis skill, BaseCell cell, CellDNA dna)
        => skill.GetSkillActions()![CellDNA.ActionKey.LifeTime](cell, dna, null);

    [Fact]
    public void ArmourIsBrokenDownAtTheEatersExpenseBeforeEnergyIsAbsorbed()
    {
        var skill = new Phagocytosis { foodSizeMax = 10, digesitionRate = 3 };
        CellDNA dna = BiologyFixture.Genome(skill);
        BaseCell cell = BiologyFixture.Cell(dna, 10);
        // The start has to leave room below the maximum: the run climbs to 133, and a full cell
        // would absorb nothing.
        cell.data.energy = 100;
        cell.SetValue(Phagocytosis.ArmoSlot(0), 7);
        cell.SetValue(Phagocytosis.EnergySlot(0), 40);

        var energy = new List<int>();
        for (int second = 0; second < 7; second++)
        {
            Digest(skill, cell, dna);
            energy.Add(cell.data.energy);
        }

        // Armour 7 costs 3, 3, 1; then 13 a second is absorbed and the last 1 is taken whole.
        Assert.Equal(new[] { 97, 94, 93, 106, 119, 132, 133 }, energy);
        // The 40 energy is used up as 13 + 13 + 13 + 1, so vacuole 0 reads as empty again.
        Assert.Equal(0, Phagocytosis.FreeVacuole(cell));
    }

    [Fact]
    public void AFullCellStillDigestsArmourButAbsorbsNothing()
    {
        var skill = new Phagocytosis { foodSizeMax = 10, digesitionRate = 2 };
        CellDNA dna = BiologyFixture.Genome(skill);
        // Energy is not set in this test, so it relies on the fixture handing out a cell that is
        // already full.
        BaseCell cell = BiologyFixture.Cell(dna, 10);
        cell.SetValue(Phagocytosis.ArmoSlot(0), 0);
        cell.SetValue(Phagocytosis.EnergySlot(0), 40);
        cell.SetValue(Phagocytosis.ArmoSlot(1), 5);
        cell.SetValue(Phagocytosis.EnergySlot(1), 40);

        Digest(skill, cell, dna);

        Assert.Equal(cell.data.energyMax, cell.data.energy);
        Assert.Equal(40, cell.GetValue(Phagocytosis.EnergySlot(0)));
        // The full cell stops at vacuole 0, so vacuole 1's armour waits too.
        Assert.Equal(5, cell.GetValue(Phagocytosis.ArmoSlot(1)));

        // Vacuole 0 still holds its 40 energy, but armour now stands in front of it, so this step
        // spends energy in both vacuoles instead of stopping at the first.
        cell.SetValue(Phagocytosis.ArmoSlot(0), 5);
        Digest(skill, cell, dna);
        // Armour does not stop the loop: both vacuoles break down 2 armour each.
        Assert.Equal(cell.data.energyMax - 4, cell.data.energy);
        Assert.Equal(3, cell.GetValue(Phagocytosis.ArmoSlot(0)));
        Assert.Equal(3, cell.GetValue(Phagocytosis.ArmoSlot(1)));
    }

    [Fact]
    public void CellsBelowSizeFiveHaveNoVacuoles()
    {
        var skill = new Phagocytosis { foodSizeMax = 10, digesitionRate = 2 };
        CellDNA dna = BiologyFixture.Genome(skill);
        BaseCell cell = BiologyFixture.Cell(dna, 4);
        // Energy 1 leaves plenty of room, so an unchanged value shows that slot 0 was not digested
        // at all, not that the cell was full.
        cell.data.energy = 1;
        cell.SetValue(Phagocytosis.EnergySlot(0), 40);

        Digest(skill, cell, dna);

        Assert.Equal(1, cell.data.energy);
        Assert.Equal(-1, Phagocytosis.FreeVacuole(cell));
    }

    [Theory]
    // size, vacuoles filled (energy slot > 0) → the free vacuole
    [InlineData(12, "", 0)]
    [InlineData(12, "0", 1)]
    [InlineData(12, "0,1", -1)]
    [InlineData(12, "1", 0)]
    [InlineData(9, "0", -1)]
    public void TheLowestEmptyVacuoleIsUsed(int size, string filled, int expected)
    {
        // The rows fit one vacuole per five size in whole-number division: 12 / 5 gives two and 9
        // / 5 gives one, so filling slot 0 already exhausts the smaller cell and yields -1.
        BaseCell cell = BiologyFixture.Cell(BiologyFixture.Genome(), size);
        // Dropping empty entries turns "" into no vacuoles; otherwise int.Parse would throw on the
        // empty text.
        foreach (string i in filled.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            cell.SetValue(Phagocytosis.EnergySlot(int.Parse(i)), 5);
        }
        // A drained vacuole (energy below zero) counts as empty.
        cell.SetValue(Phagocytosis.EnergySlot(5), -3);

        Assert.Equal(expected, Phagocytosis.FreeVacuole(cell));
    }

    /// <summary>
    /// The limit is the smaller of half the size, rounded down, and foodSizeMax: 9 gives 4, 30
    /// gives 15 but is capped at 10, and 12 gives 6 but is capped at 3.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 4)]
    [InlineData(30, 10, 10)]
    [InlineData(12, 3, 3)]
    public void PreyIsAtMostHalfTheEatersSize(int size, int foodSizeMax, int expected)
        => Assert.Equal(expected, new Phagocytosis { foodSizeMax = foodSizeMax }.MaxPreySize(size));

    /// <summary>
    /// Sectors sit 12° apart, and the bulge is 0.5 less a hundredth per degree of distance, floored
    /// at zero. Sector 4 at 48° gives 0.02, while sector 5 at 60° would give -0.1 and stays at 0.
    /// </summary>
    [Theory]
    // prey direction in degrees, sector, bulge
    [InlineData(0f, 0, 0.5f)]
    [InlineData(0f, 1, 0.38f)]
    [InlineData(0f, 29, 0.38f)]   // 348° is 12° away across the wrap
    [InlineData(0f, 4, 0.02f)]
    [InlineData(0f, 5, 0f)]
    [InlineData(-90f, 22, 0.44f)] // folded to 270°: sector 22 sits at 264°
    [InlineData(450f, 7, 0.44f)]  // folded to 90°: sector 7 sits at 84°
    public void EngulfingBulgesTheOutlineTowardThePrey(float angle, int sector, float expected)
    {
        float[] values = Phagocytosis.EngulfAnim(angle);

        Assert.Equal(Phagocytosis.AnimSectors, values.Length);
        Assert.Equal(expected, values[sector], 4);
    }
}
