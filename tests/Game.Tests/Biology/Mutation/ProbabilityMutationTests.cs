/*
 * Checks where a newborn's species ends up when ProbabilityMutation draws a number against a given
 * pressure: it founds a new species, joins the first mutant, returns to the parent species or
 * stays. Each test starts in a fresh world, adjusts registered species directly, and feeds
 * newborns that are not yet in the world to the method. Pressures are chosen so that the draw
 * ranges leave no gap, and tests with several outcomes repeat 60 births and compare the set of
 * outcomes seen. The last test calls Mutation directly to check how names are built.
 */
using Cellarium.Biology;
using Cellarium.World;

namespace Game.Tests.Biology.Mutation;

public class ProbabilityMutationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so changes to a species do not
    /// carry over to the next case.
    /// </summary>
    private readonly CellManager world = BiologyWorld.Start();

    /// <summary>
    /// The lock is static and one test starts a locked world, so it is released after every case.
    /// </summary>
    public void Dispose() => BaseCell.Data.MutationLock = false;

    /// <summary>
    /// Returns the registered object itself, so setting a field on it changes the species the world
    /// uses.
    /// </summary>
    private CellDNA Species(string key) => world.GetCellDNA(key)!;

    /// <summary>Registers a mutant-like copy of a species under a fresh key.</summary>
    private string Register(CellDNA dna, string parentKey, string? pheromone = null)
    {
        // Clearing mutationChild lets the copy start without a first mutant of its own. With no
        // pheromone given it keeps the tag of the source species, which is what allows newborns to
        // move between the two.
        CellDNA copy = dna.Clone();
        copy.parentKey = parentKey;
        copy.mutationChild = null;
        if (pheromone != null)
        {
            copy.pheromone = pheromone;
        }
        return world.AddConfig(copy)!;
    }

    [Fact]
    public void WithTheMutationLockANewbornKeepsItsSpeciesButGetsANewTicket()
    {
        // This replaces the application's managers, so the test uses the locked world throughout
        // and not the one from the field. A pressure of 10000 founds a species at every birth when
        // unlocked, so staying put here is the work of the lock.
        CellManager locked = BiologyWorld.Start(mutationLock: true);
        CellDNA dna = locked.GetCellDNA("SystemDNA1")!;
        BaseCell cell = BiologyWorld.Newborn(locked, "SystemDNA1");
        var ticket = new OrvikMethod.SimpleRandom.IntRandom();
        cell.random = ticket;

        Assert.False(dna.ProbabilityMutation(cell, 10000));

        Assert.Equal("SystemDNA1", cell.config);
        Assert.NotNull(cell.random);
        Assert.NotSame(ticket, cell.random);
        Assert.Null(dna.mutationChild);
        Assert.Equal(7, locked.GetDNAList().Length);
    }

    [Fact]
    public void FullPressureFoundsANewUnlockedSpeciesAtEveryBirth()
    {
        CellDNA parent = Species("SystemDNA1");
        // A marker value: a founding newborn has its own pressure reset to the mutationBase of the
        // species it leaves.
        parent.mutationBase = 77;
        var founded = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            BaseCell cell = BiologyWorld.Newborn(world, "SystemDNA1");
            // From the second birth on a first mutant exists, yet founding still wins, because
            // every draw lies below 10000 and the founding range comes first.
            Assert.True(parent.ProbabilityMutation(cell, 10000));
            founded.Add(cell.config);
            Assert.Equal(77, cell.data.Mutation);
        }

        Assert.Equal(3, founded.Distinct().Count());
        Assert.DoesNotContain("SystemDNA1", founded);
        // The first mutant is remembered; later ones do not replace it.
        Assert.Equal(founded[0], parent.mutationChild);
        foreach (string key in founded)
        {
            CellDNA mutant = Species(key);
            Assert.NotSame(parent, mutant);
            Assert.Equal("SystemDNA1", mutant.parentKey);
            Assert.Equal("FFFFFF", mutant.pheromone);
            // Named after the parent in whatever language the built-in names were made (a window test before may have
            // switched it).
            Assert.Equal(parent.TextName + "-0", mutant.TextName);
            Assert.False(mutant.lockDNA);
            Assert.Equal(0, mutant.CellCount);
            Assert.Null(mutant.mutationChild);
            Assert.NotEmpty(mutant.actions);
            Assert.Equal(2, mutant.skillList.Count);
        }
        Assert.True(parent.lockDNA);
    }

    [Fact]
    public void LaterBirthsJoinTheFirstMutantSpeciesInsteadOfFoundingMore()
    {
        CellDNA parent = Species("SystemDNA3");
        string child = Register(parent, "SystemDNA3");
        // Set by hand, so that the joining range has a target from the first birth and the outcome
        // can be told by comparing with one known key.
        parent.mutationChild = child;
        var outcomes = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            BaseCell cell = BiologyWorld.Newborn(world, "SystemDNA3");
            // Differs from the reset value, to show that joining leaves the newborn's pressure
            // alone while founding overwrites it.
            cell.data.Mutation = 555;
            // a < 2500 founds a species, 2500 ≤ a < 10000 joins the first mutant.
            Assert.True(parent.ProbabilityMutation(cell, 2500));
            if (cell.config == child)
            {
                outcomes.Add("joined");
                Assert.Equal(555, cell.data.Mutation);
            }
            else
            {
                outcomes.Add("founded");
                Assert.Equal(parent.mutationBase, cell.data.Mutation);
            }
        }
        // A set has no order, hence the sort. A quarter of the draws found a species, so the
        // chance that 60 births show no founding is about 0.75^60, or 3 in 100 million.
        Assert.Equal(new[] { "founded", "joined" }, outcomes.Order());
        Assert.Equal(child, parent.mutationChild);
    }

    [Fact]
    public void WithoutAMutantChildANewbornMayReturnToTheParentSpecies()
    {
        CellDNA grandparent = Species("SystemDNA5");
        string key = Register(grandparent, "SystemDNA5");
        CellDNA dna = Species(key);
        // Set on the copy alone, after registering; the newborn takes this value whether it founds
        // a species or returns to the grandparent.
        dna.mutationBase = 33;
        var outcomes = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            // Founding fills this in, and later births would then join that mutant instead of
            // returning, so it is cleared before each birth.
            dna.mutationChild = null;
            BaseCell cell = BiologyWorld.Newborn(world, key);
            // a < 2439 founds a species; every other draw is below 4.1 × 2439 and goes back to the parent species.
            Assert.True(dna.ProbabilityMutation(cell, 2439));
            Assert.Equal(33, cell.data.Mutation);
            outcomes.Add(cell.config == "SystemDNA5" ? "returned" : "founded");
        }
        Assert.Equal(new[] { "founded", "returned" }, outcomes.Order());
        Assert.Equal("SystemDNA5", grandparent.mutationChild);
    }

    [Theory]
    [InlineData("parent is not a registered species")]
    [InlineData("parent species has another tag")]
    [InlineData("mutant species has another tag")]
    public void ANewbornIsNeverSentToASpeciesThatIsMissingOrOfAnotherTag(string setup)
    {
        string own = "SystemDNA2";
        string? child = null;
        // Without a mutant child every draw from m up goes the parent's way; with one, every draw from m up goes the child's.
        int pressure = 2439;
        if (setup == "parent species has another tag")
        {
            // The copy must be made before the parent's tag is changed, or it would inherit the
            // new tag and the two would match again.
            own = Register(Species("SystemDNA2"), "SystemDNA2");
            Species("SystemDNA2").pheromone = "000001";
        }
        else if (setup == "mutant species has another tag")
        {
            // The child is a valid, registered species that differs only in its tag, so the tag is
            // the sole reason to refuse it.
            child = Register(Species("SystemDNA2"), "SystemDNA2", pheromone: "000002");
            pressure = 2500;
        }
        CellDNA dna = Species(own);
        var outcomes = new HashSet<bool>();
        for (int i = 0; i < 60; i++)
        {
            // Founding would set the mutant child; keep the case under test.
            dna.mutationChild = child;
            BaseCell cell = BiologyWorld.Newborn(world, own);
            bool moved = dna.ProbabilityMutation(cell, pressure);
            outcomes.Add(moved);
            if (moved)
            {
                // Only founding moves it, to a brand-new species.
                Assert.Equal(own, Species(cell.config).parentKey);
            }
            else
            {
                Assert.Equal(own, cell.config);
            }
        }
        // Both outcomes must occur. If the unsuitable species were accepted, every draw past the
        // founding range would move the newborn too, and false would be missing from the set.
        Assert.Equal(new[] { false, true }, outcomes.Order());
    }

    [Fact]
    public void MutantNamesCarryTheWorldTimeOfEachGenerationInHexadecimal()
    {
        // Named before the lineage records it: a built-in species' mutants are named from its lineage entry.
        CellDNA dna = Species("SystemDNA7");
        dna.TextName = "A";
        // 300 seconds of world time are 12C in hexadecimal (1 × 256 + 2 × 16 + 12).
        for (int i = 0; i < 300; i++)
        {
            world.SecondUpdata();
        }

        string first = dna.Mutation("SystemDNA7")!;
        // The second mutant is made from the first with no time passing between, so the same
        // suffix is appended to a name that already carries it.
        string second = Species(first).Mutation(first)!;

        Assert.Equal("A-12C", Species(first).TextName);
        Assert.Equal("A-12C-12C", Species(second).TextName);
        Assert.Equal(first, Species(second).parentKey);
        Assert.Equal("A", dna.TextName);
    }
}
