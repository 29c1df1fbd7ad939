/*
 * Checks how the budding skill saves up, when it releases a bud, and what the bud and its parent
 * are left with. The tests call the skill's AdultUpdateTime action directly on one parent cell, so
 * no frame loop is involved and released buds stay in the world's queue to be inspected. The
 * constructor registers the species before it builds the parent, then ticks the world once,
 * without which no saving would take place.
 */
using Cellarium.Biology;
using Cellarium.World;
using CellSkills;
using Engine;
using Game.Tests.Biology.Mutation;

namespace Game.Tests.Biology.Skills;

public class GemmationTests : IDisposable
{
    private readonly CellManager world = BiologyWorld.Start();
    private readonly Gemmation skill = new() { childSize = 2, splitSpeed = 3 };
    private readonly CellDNA dna;
    private readonly BaseCell parent;

    public GemmationTests()
    {
        dna = BiologyFixture.Genome(skill);
        dna.energyMax = 20;
        // A bud of size 2 then costs (100 × 250 + 20 × 1000) × 2 = 90000 thousandths.
        dna.complexity = 100;
        world.AddConfig("Budding", dna);
        // Set again after registration, so the price of 90000 holds even if AddConfig has changed
        // the complexity.
        dna.complexity = 100;
        parent = new BaseCell { config = "Budding", data = dna.GetCellData(10, new Vector2(5f, 5f)) };
        // The first second tick measures the world's fill rate (empty: 0); before it the world counts as full.
        world.SecondUpdata();
    }

    /// <summary>
    /// The lock is static and outlives the test instance, so it is cleared for the tests that
    /// follow.
    /// </summary>
    public void Dispose() => BaseCell.Data.MutationLock = false;

    private void Bud(int act) => skill.GetSkillActions()[CellDNA.ActionKey.AdultUpdateTime](parent, dna, act);

    [Fact]
    public void ABudIsReleasedOnceTheSavingsExceedItsPriceAndTheExcessIsKept()
    {
        parent.data.energy = parent.data.energyMax / 2; // exactly half full: no saving, so only the release shows
        parent.data.Mutation = 0; // no mutation test, so the bud surely stays of its parent's species
        // Savings equal to the price release nothing: the comparison is strict. One thousandth
        // more, 90001, releases the bud and leaves 90001 - 90000 = 1.
        parent.SetValue(Gemmation.GemmationRate, 90000);
        Bud(8);
        Assert.Empty(world.QueuedCells);
        Assert.Equal(90000, parent.GetValue(Gemmation.GemmationRate));

        parent.SetValue(Gemmation.GemmationRate, 90001);
        Bud(8);

        BaseCell bud = Assert.Single(world.QueuedCells);
        Assert.Equal(1, parent.GetValue(Gemmation.GemmationRate));
        Assert.Equal("Budding", bud.config);
        Assert.Equal(2, bud.data.size);
        Assert.Equal(2 * dna.hpmax, bud.data.hp);
        Assert.Equal(2 * 20, bud.data.energy);
        Assert.Equal(dna.mutationBase, bud.data.Mutation);
        Assert.Equal(0, parent.data.energyLitile);
    }

    [Fact]
    public void BudsLandOnTheParentOrUpToOneUnitLeftAndBelow()
    {
        var offsets = new HashSet<(float, float)>();
        // The set drops repeats, so only the distinct offsets count. If the four are equally
        // likely, 60 buds miss one of them about once in eight million runs.
        for (int i = 0; i < 60; i++)
        {
            parent.SetValue(Gemmation.GemmationRate, 90001);
            // An act of 0 adds no savings, so each round pays for its bud from the 90001 just set.
            Bud(0);
        }
        foreach (BaseCell bud in world.QueuedCells)
        {
            offsets.Add((bud.data.pos.x - 5f, bud.data.pos.y - 5f));
        }
        Assert.Equal(new[] { (-1f, -1f), (-1f, 0f), (0f, -1f), (0f, 0f) }, offsets.Order());
    }

    [Theory]
    // energy relative to half full, world full?, expected saving (= cost to the parent)
    [InlineData(1, false, 3 * 8 * 100 / 20)]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 0)]
    public void SavingNeedsAMoreThanHalfFullParentInAWorldThatIsNotFull(int aboveHalf, bool worldFull, int saved)
    {
        // The skill is handed no world, so the full case relies on Start making the new world the
        // one it consults.
        CellManager target = world;
        if (worldFull)
        {
            // A new world counts as full until its first second tick.
            target = BiologyWorld.Start();
        }
        parent.data.energy = parent.data.energyMax / 2 + aboveHalf;
        // Far below the price, so a saving of 3 × 8 × 100 / 20 = 120 shows as 620 and no bud can
        // take it away.
        parent.SetValue(Gemmation.GemmationRate, 500);

        Bud(8);

        Assert.Equal(500 + saved, parent.GetValue(Gemmation.GemmationRate));
        Assert.Equal(saved, parent.data.energyLitile);
        Assert.Empty(target.QueuedCells);
    }

    [Fact]
    public void ASkillWithoutBudSizeNeitherSavesNorBuds()
    {
        var unset = new Gemmation { splitSpeed = 3 };
        CellDNA budding = BiologyFixture.Genome(unset);
        var cell = new BaseCell { config = "Test", data = budding.GetCellData(10, Vector2.zero) };
        // A price multiplied by a bud size of 0 would be 0, and savings of 5 would exceed it, so a
        // release at that price would show in the queue.
        cell.SetValue(Gemmation.GemmationRate, 5);

        for (int i = 0; i < 3; i++)
        {
            unset.GetSkillActions()[CellDNA.ActionKey.AdultUpdateTime](cell, budding, 8);
        }

        Assert.Empty(world.QueuedCells);
        Assert.Equal((5, 0), (cell.GetValue(Gemmation.GemmationRate), cell.data.energyLitile));
    }

    [Fact]
    public void AMutatedBudResetsItsParentsPressure()
    {
        // Full pressure, so that the bud surely mutates and founds a species.
        parent.data.Mutation = 10000;
        parent.SetValue(Gemmation.GemmationRate, 90001);
        Bud(0);
        BaseCell mutant = Assert.Single(world.QueuedCells);
        Assert.NotEqual("Budding", mutant.config);
        Assert.Equal("Budding", world.GetCellDNA(mutant.config)!.parentKey);
        Assert.Equal(dna.mutationBase, parent.data.Mutation);

        // Without pressure the bud is not tested at all.
        parent.data.Mutation = 0;
        parent.SetValue(Gemmation.GemmationRate, 90001);
        Bud(0);
        // Nothing has emptied the queue, so the mutant is still at index 0 and the second bud at
        // 1.
        Assert.Equal("Budding", world.QueuedCells[1].config);
        Assert.Null(world.QueuedCells[1].random);
        // Still 0 and not mutationBase: a bud that does not mutate leaves its parent's pressure
        // alone.
        Assert.Equal(0, parent.data.Mutation);
    }
}
