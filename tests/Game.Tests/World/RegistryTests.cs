/*
 * Checks how CellManager keeps its table of species: starting a world, registering, replacing and
 * locking genomes, counting them by feeding type and looking them up. xUnit builds a new instance
 * of the class for each test, so each begins with a fixture that has started a new world holding
 * the seven built-in species. Tests that care about announcements call Record for DNAArrayUpData
 * after their set-up, because each registration posts the list too and would spoil the count.
 */
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Engine;
using Game.Tests.Biology;

namespace Game.Tests.World;

public sealed class RegistryTests : IDisposable
{
    /// <summary>
    /// Disposing it also puts back the static MutationLock, which the first test turns on through
    /// Manager.Start.
    /// </summary>
    private readonly WorldFixture world = new();

    public void Dispose() => world.Dispose();

    private CellManager Manager => world.Manager;

    /// <summary>
    /// Start is called on a world already in use, so the test shows that the old contents go as
    /// well as that the built-in species arrive. The time of 99 handed in must come out as 0, while
    /// the size is kept.
    /// </summary>
    [Fact]
    public void NewWorldHasTheSevenLockedBuiltInSpeciesAndNothingElse()
    {
        world.Queue("P", 1f, 1f);
        // This frame turns the first queued cell into a living one; the cell queued after it stays
        // in the queue. Start therefore has both kinds to clear away.
        world.Frame();
        world.Queue("P", 1f, 1f);
        var lists = world.Record(MsgEvent.DNAArrayUpData);

        Manager.Start(new WorldInfo { size = new Vector2Int(20, 20), createNew = true, time = 99, MutationLock = true });

        string[] keys = { "SystemDNA1", "SystemDNA2", "SystemDNA3", "SystemDNA4", "SystemDNA5", "SystemDNA6", "SystemDNA7" };
        Assert.Equal(keys, Manager.GetDNAList());
        Assert.Equal(keys, Assert.Single(lists));
        Assert.All(keys, k => Assert.True(Manager.GetCellDNA(k)!.lockDNA));
        Assert.Empty(Manager.Cells);
        Assert.Empty(Manager.QueuedCells);
        Assert.Empty(Manager.History.dNAInfos);
        Assert.Equal((0, 20), (Manager.WorldInfo.time, Manager.WorldInfo.size.x));
        Assert.True(BaseCell.Data.MutationLock);
    }

    /// <summary>
    /// The refused info has createNew false, so finding createNew still true shows that the manager
    /// kept the fixture's world description along with its seven species.
    /// </summary>
    [Fact]
    public void StartingASavedWorldThatCannotBeReadIsRefusedAndKeepsTheTables()
    {
        var error = Assert.Throws<InvalidDataException>(() => Manager.Start(new WorldInfo { createNew = false, path = "/nowhere/1234" }));

        Assert.Contains("Cells.xml", error.Message);
        Assert.Equal(7, Manager.GetDNAList().Length);
        Assert.True(Manager.WorldInfo.createNew);
    }

    [Fact]
    public void NewSpeciesKeysAreClockStampsMovingUpWhileTaken()
    {
        // The stamp is the tick count shifted right by 12 bits and written as at least eight hex
        // digits, so this clock gives 00000ABC. The clock stands still, so the second species
        // finds that key taken and gets the next number, 00000ABD.
        Manager.utcTicks = () => 0xABCL << 12;
        var lists = world.Record(MsgEvent.DNAArrayUpData);
        CellDNA first = WorldFixture.Plain();
        // Without a tag of its own, the genome shows whether registration fills one in.
        first.pheromone = null;

        Assert.Equal("00000ABC", Manager.AddConfig(first));
        Assert.Equal("00000ABD", Manager.AddConfig(WorldFixture.Plain()));

        Assert.Equal(2, lists.Count);
        Assert.Same(first, Manager.GetCellDNA("00000ABC"));
        // Registering initialises the genome: it got a tag and its complexity.
        Assert.Matches("^[0-9A-F]{6}$", first.pheromone);
        Assert.Equal(29, first.complexity);
    }

    /// <summary>
    /// With a frozen clock each registration has to step past the keys before it, which brings the
    /// search to its limit. The caller must expect null from AddConfig, and a refusal posts no
    /// list.
    /// </summary>
    [Fact]
    public void RegistryGivesUpAfterNinetyNineTakenStamps()
    {
        // This stamp is 100000000, nine hex digits: eight is the least width and longer stamps are
        // not cut.
        Manager.utcTicks = () => 0x1_0000_0000L << 12;
        // These 98 species take the stamps from 100000000 to 100000061, as hex 61 is 97. The next
        // one gets the 99th and last stamp tried, 100000062.
        for (int i = 0; i < 98; i++)
        {
            Assert.NotNull(Manager.AddConfig(WorldFixture.Plain()));
        }
        Assert.Equal("100000062", Manager.AddConfig(WorldFixture.Plain()));
        var lists = world.Record(MsgEvent.DNAArrayUpData);

        Assert.Null(Manager.AddConfig(WorldFixture.Plain()));

        Assert.Empty(lists);
        Assert.Equal(7 + 99, Manager.GetDNAList().Length);
    }

    /// <summary>
    /// With a key given by the caller there is no moving up to a free one: a taken key throws.
    /// ReplaceConfig is the call that accepts a key in use.
    /// </summary>
    [Fact]
    public void SpeciesUnderAGivenKeyMustBeNew()
    {
        Manager.AddConfig("K", WorldFixture.Plain());
        Assert.Throws<ArgumentException>(() => Manager.AddConfig("K", WorldFixture.Plain()));
    }

    /// <summary>
    /// The recording skill notes each CellCreate hook, so two calls mean that the two living cells
    /// of A were created again from the new genome. The cell of B keeps its old values.
    /// </summary>
    [Fact]
    public void ReplacingASpeciesRecreatesItsLivingCellsOnly()
    {
        world.Queue("A", 1f, 1f);
        world.Queue("A", 2f, 2f);
        world.Queue("B", 3f, 3f);
        world.Frame();
        var calls = new List<(string, string, object?)>();
        CellDNA replacement = WorldFixture.Plain();
        // A cell's energyMax is the genome's value times its size, so cells of size 10 go from 300
        // to 400.
        replacement.energyMax = 40;
        replacement.skillList.Add(new RecordingSkill(calls, keys: CellDNA.ActionKey.CellCreate));
        var lists = world.Record(MsgEvent.DNAArrayUpData);

        Manager.ReplaceConfig("A", replacement);

        Assert.Same(replacement, Manager.GetCellDNA("A"));
        Assert.Equal(2, calls.Count);
        Assert.All(Manager.Cells.Values.Where(c => c.config == "A"), c => Assert.Equal(400, c.data.energyMax));
        Assert.Equal(300, Manager.GetCell(world.KeyOf("B"))!.data.energyMax);
        Assert.Single(lists);

        // A key that is not registered is simply added.
        Manager.ReplaceConfig("new", WorldFixture.Plain());
        Assert.NotNull(Manager.GetCellDNA("new"));
        Assert.Equal(2, lists.Count);
    }

    /// <summary>
    /// The built-in species start locked, so passing false here makes a real change to SystemDNA3.
    /// An unknown key is passed over without an exception and without a posted list.
    /// </summary>
    [Fact]
    public void LockingAnnouncesOnlyKnownSpecies()
    {
        var lists = world.Record(MsgEvent.DNAArrayUpData);

        Manager.LockDNA("no such species", false);
        Assert.Empty(lists);

        Manager.LockDNA("SystemDNA3", false);
        Assert.False(Manager.GetCellDNA("SystemDNA3")!.lockDNA);
        Assert.Single(lists);
    }

    [Fact]
    public void FeedingTypeGroupsSumCountsAndSpecies()
    {
        DNAGroupInfo[] groups = Manager.GetCellCount();
        // Species are counted as the top bar counts them, those with cells: none yet.
        Assert.Equal(("DNA.NotNeedFood", 0, 0), (groups[0].name, groups[0].cellCount, groups[0].dnaCount));
        Assert.Equal(("DNA.NeedFood", 0, 0), (groups[1].name, groups[1].cellCount, groups[1].dnaCount));

        // The counts are written straight into the genomes, so no cells have to be born for the
        // groups to add up.
        Manager.GetCellDNA("SystemDNA1")!.CellCount = 5;
        Manager.GetCellDNA("SystemDNA4")!.CellCount = 2;
        Manager.GetCellDNA("SystemDNA5")!.CellCount = 1;
        groups = Manager.GetCellCount();

        // The built-in light feeders are SystemDNA1, 2 and 7: one of them has cells, and two of the others.
        Assert.Equal("#DNAGroup.Name# #DNA.NotNeedFood#\n#DNAGroup.CellCount#:5 #DNAGroup.DNACount#:1", groups[0].ToLuangString());
        Assert.Equal("#DNAGroup.Name# #DNA.NeedFood#\n#DNAGroup.CellCount#:3 #DNAGroup.DNACount#:2", groups[1].ToLuangString());
        // One light feeder and two others have cells, so both sides are 3; species with a count of
        // zero are left out of both.
        Assert.Equal(Manager.SpeciesCount, groups.Sum(g => g.dnaCount));
    }

    /// <summary>
    /// Plain look-ups answer null for an unknown key, while calls that need the cell to work on
    /// throw KeyNotFoundException. Callers of the second kind must be sure of the key first.
    /// </summary>
    [Fact]
    public void LookUpsOfUnknownKeys()
    {
        Assert.Null(Manager.GetCellDNA("none"));
        Assert.Null(Manager.GetCell("none"));
        Assert.Throws<KeyNotFoundException>(() => Manager.GetCellContext("none"));
        Assert.Throws<KeyNotFoundException>(() => Manager.Damaged("none", 1, Vector2.zero));
        Assert.Throws<KeyNotFoundException>(() => Manager.EatFood(0, 1, "none"));

        CellDNA child = WorldFixture.Plain();
        child.parentKey = "SystemDNA2";
        Manager.AddConfig("C", child);
        Assert.Equal(new[] { "C" }, Manager.GetChildDNAKey("SystemDNA2"));
        // The parent key is matched whole, not as a prefix: the child of SystemDNA2 would
        // otherwise make this 8.
        Assert.Equal(7, Manager.GetChildDNAKey("System").Length);
    }

    /// <summary>
    /// Size comes from the living cell and complexity from its registered genome, so the context
    /// needs both to be present.
    /// </summary>
    [Fact]
    public void ContextOfALiveCellReadsItAndItsSpecies()
    {
        world.Queue("P", 1f, 1f);
        world.Frame();

        var context = Manager.GetCellContext(world.KeyOf("P"));

        Assert.Equal(("P", 10, 29), (context.DNAName, context.Size, context.Complexity));
    }
}
