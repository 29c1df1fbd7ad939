/*
 * Checks the genome's own arithmetic and its hook table on cells that are given no scene body.
 * Init turns the fields, rules and skills into a complexity, a pheromone and one delegate chain
 * per action key; calls such as Damaged, Render and UpdataLifeTime then run those chains. Tests
 * therefore set the fields first, call Init, and compare numbers or the list a RecordingSkill
 * filled. The mutation lock is static and shared by all genomes, so the constructor and Dispose
 * both clear it around each case.
 */
using Cellarium.Behaviour;
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Game.Tests.Biology;

public class CellDNATests : IDisposable
{
    public CellDNATests()
    {
        BaseCell.Data.MutationLock = false;
    }

    public void Dispose()
    {
        BaseCell.Data.MutationLock = false;
    }

    [Theory]
    // range, armoMax, armoRecover, hpmax, hpRecover, energyMax, sizeAdult, expected
    [InlineData(0, 0, 0, 3, 2, 30, 10, 39)]
    [InlineData(1, 0, 0, 3, 2, 30, 10, 69)]
    [InlineData(0, 1, 0, 3, 2, 30, 10, 53)]
    [InlineData(0, 0, 1, 3, 2, 30, 10, 57)]
    [InlineData(3, 5, 1, 3, 2, 39, 10, 50 + 30 + 6 + 18 + 20 + 3 + 10)]
    [InlineData(0, 1, 1, 3, 1, 25, 3, 53)]
    public void CoreComplexityAddsConstantsOnlyForPresentOrgans(int range, int armoMax, int armoRecover, int hpmax, int hpRecover, int energyMax, int sizeAdult, int expected)
    {
        // The rows fit these costs: range 20 + 10 each, armoMax 10 + 4 each, armoRecover 18 at 1,
        // hpmax 2 each, hpRecover 10 each, energyMax a tenth with the fraction dropped, and
        // sizeAdult its own value. The last row gives 14 + 18 + 6 + 10 + 2 + 3 = 53.
        var dna = new CellDNA
        {
            range = range,
            armoMax = armoMax,
            armoRecover = armoRecover,
            hpmax = hpmax,
            hpRecover = hpRecover,
            energyMax = energyMax,
            sizeAdult = sizeAdult,
        };
        Assert.Equal(expected, dna.CoreComplexity());
    }

    [Fact]
    public void ComplexityAddsSkillsAndTwoPerRule()
    {
        var dna = BiologyFixture.Genome(new Chloroplast { chloroplastRate = 5 }, new Cilium { ciliumMoveRate = 4 });
        Assert.Equal(39 + 20 + 40, dna.complexity);

        dna.smarts = new[] { new Decision("Allway", "RandomMoving"), new Decision("Allway", "StopMoving") };
        dna.Init();
        Assert.Equal(39 + 20 + 40 + 4, dna.Complexity);

        dna.smarts = null;
        dna.Init();
        Assert.Equal(99, dna.complexity);
    }

    [Fact]
    public void ConstructorDefaults()
    {
        var dna = new CellDNA();
        Assert.Equal((100, 5, true, true), (dna.mutationBase, dna.deathProbability, dna.lockDNA, dna.NeedFood));
        Assert.Null(dna.pheromone);
        Assert.Empty(dna.skillList);
        Assert.Empty(dna.actions);
    }

    [Fact]
    public void InitKeepsAGivenPheromoneAndDrawsSixHexDigitsOtherwise()
    {
        var tagged = new CellDNA { pheromone = "00ff00" };
        tagged.Init();
        Assert.Equal("00ff00", tagged.pheromone);

        for (int i = 0; i < 20; i++)
        {
            var dna = new CellDNA();
            dna.Init();
            Assert.Matches("^[0-9A-F]{6}$", dna.Pheromone);
            // The upper bound of the draw, 16777215, is 0xFFFFFF and is itself not drawn, so the
            // largest tag is FFFFFE.
            Assert.NotEqual("FFFFFF", dna.pheromone);
        }
    }

    [Fact]
    public void ASmallDrawnPheromoneKeepsItsLeadingZeros()
    {
        // Find a seed whose first draw has fewer than six hexadecimal digits of its own.
        int seed = 0;
        int drawn;
        do
        {
            EngineRandom.InitState(++seed);
            drawn = EngineRandom.Range(0, 16777215);
        }
        while (drawn >= 0x100000);

        // Going back to the found seed makes Init repeat the same draw, provided the pheromone is
        // the first random number it takes.
        EngineRandom.InitState(seed);
        var dna = new CellDNA();
        dna.Init();

        Assert.Equal(6, dna.Pheromone.Length);
        Assert.StartsWith("0", dna.Pheromone);
        Assert.Equal(drawn, Convert.ToInt32(dna.Pheromone, 16));
    }

    [Fact]
    public void InitBuildsAllNineKeysAndRebuildsFromScratch()
    {
        var calls = new List<(string, string, object?)>();
        var dna = BiologyFixture.Genome(new RecordingSkill(calls, keys: CellDNA.ActionKey.LifeTime));
        Assert.Equal(
            new[] { "Attack", "Moving", "Split", "UpdateTime", "UpdateRender", "LifeTime", "Damaged", "CellCreate", "AdultUpdateTime" },
            dna.actions.Keys);
        // One handler belongs to the genome and one to the skill. Init must start from an empty
        // table, or a second call would leave more than two and the hook would run repeatedly.
        Assert.Equal(2, dna.actions["LifeTime"].GetInvocationList().Length);

        dna.Init();
        Assert.Equal(2, dna.actions["LifeTime"].GetInvocationList().Length);
        Assert.Single(dna.actions["Attack"].GetInvocationList());
    }

    [Fact]
    public void HandlersOfOneKeyRunInSkillListOrder()
    {
        var calls = new List<(string tag, string key, object? arg)>();
        var dna = BiologyFixture.Genome(
            new RecordingSkill(calls, "first", keys: CellDNA.ActionKey.LifeTime),
            new RecordingSkill(calls, "second", keys: CellDNA.ActionKey.LifeTime));
        var cell = BiologyFixture.Cell(dna);

        dna.UpdataLifeTime(cell);

        Assert.Equal(new[] { "first", "second" }, calls.Select(c => c.tag));
    }

    [Fact]
    public void UnknownHookKeyIsLoggedAndTheSkillsOtherHooksStillWork()
    {
        var calls = new List<(string tag, string key, object? arg)>();
        using var log = Log.Capture();
        // The unknown key stands first, so the test also shows that registration goes on to
        // Damaged after logging it.
        var dna = BiologyFixture.Genome(new RecordingSkill(calls, keys: new[] { "Nope", CellDNA.ActionKey.Damaged }));

        Assert.Contains("DontKey:Nope", log.Texts);
        Assert.False(dna.actions.ContainsKey("Nope"));
        dna.Damaged(BiologyFixture.Cell(dna));
        Assert.Equal(new[] { "Damaged" }, calls.Select(c => c.key));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void NeedFoodIsFalseWhenAnySkillFeedsWithoutFood(bool first, bool second, bool expected)
    {
        var calls = new List<(string, string, object?)>();
        // One skill that feeds itself is enough to clear NeedFood; both still cost 7 each, 39 + 14
        // = 53.
        var dna = BiologyFixture.Genome(new RecordingSkill(calls, needFood: first), new RecordingSkill(calls, needFood: second));
        Assert.Equal(expected, dna.NeedFood);
        Assert.Equal(39 + 14, dna.complexity);
    }

    [Fact]
    public void ChloroplastMakesAGenomeAutotrophWhereverItStands()
    {
        // The Cilium comes first, so its answer must not settle the matter before the Chloroplast
        // is asked.
        var dna = BiologyFixture.Genome(new Cilium(), new Chloroplast { chloroplastRate = 1 });
        Assert.False(dna.NeedFood);
    }

    [Theory]
    // hp, hpmax, energy, energyMax, level
    [InlineData(10, 10, 30, 30, 4)]
    [InlineData(10, 10, 15, 30, 4)]
    [InlineData(10, 10, 14, 30, 3)]
    [InlineData(9, 10, 30, 30, 3)]
    [InlineData(5, 10, 30, 30, 3)]
    [InlineData(4, 10, 30, 30, 2)]
    [InlineData(10, 10, 0, 30, 2)]
    [InlineData(4, 10, 0, 30, 0)]
    [InlineData(9, 10, 1, 30, 2)]
    public void ActivityFallsWithWoundsAndHunger(int hp, int hpmax, int energy, int energyMax, int level)
    {
        var dna = BiologyFixture.Genome();
        // Two scores are added. Hit points give 2 when full, 1 from half upwards, else 0; energy
        // gives 2 from half upwards, 1 above zero, else 0. So 9 of 10 hit points with energy 1 of
        // 30 is 1 + 1 = 2.
        var cell = new BaseCell { data = { hp = hp, hpmax = hpmax, energy = energy, energyMax = energyMax } };
        Assert.Equal(level, dna.Cytoactive(cell));
    }

    [Theory]
    [InlineData(10, 1, 2)]
    [InlineData(5, 3, 4)]
    [InlineData(0, 5, 5)]
    [InlineData(25, 2, 7)]
    [InlineData(40, 0, 0)]
    public void ArmourRegainGrowsWithSize(int size, int armoRecover, int expected)
    {
        // The rows fit (size × 0.1 + 1) × armoRecover as a whole number: size 5 with 3 gives 1.5 ×
        // 3 = 4.5, returned as 4.
        Assert.Equal(expected, CellDNA.ArmoRecover(size, armoRecover));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 10, 64)]
    [InlineData(10, 10, 128)]
    [InlineData(1, 3, 42)]
    public void ArmourRateIsIn128ths(int armo, int armoMax, int rate)
    {
        var cell = new BaseCell { data = { armo = armo, armoMax = armoMax } };
        // The rate is armo × 128 / armoMax with the fraction dropped, so 1 of 3 is 42; a maximum
        // of zero yields 0 instead of a division by zero.
        Assert.Equal(rate, CellDNA.ArmoRate(cell));
    }

    [Theory]
    [InlineData(false, 100 + 4)]
    [InlineData(true, 100)]
    public void DamageRaisesPressureUnlessLockedAndAlwaysRunsHooks(bool locked, int pressure)
    {
        var calls = new List<(string tag, string key, object? arg)>();
        var dna = BiologyFixture.Genome(new RecordingSkill(calls, keys: CellDNA.ActionKey.Damaged));
        Assert.Equal(39 + 7, dna.complexity);
        var cell = BiologyFixture.Cell(dna);
        cell.data.mutation = 100;
        BaseCell.Data.MutationLock = locked;

        // Complexity 46 raises the pressure by 4, which fits a tenth with the fraction dropped.
        // The lock stops that rise but not the hook.
        dna.Damaged(cell);

        Assert.Equal(pressure, cell.data.mutation);
        Assert.Single(calls);
    }

    [Fact]
    public void CellCreateRefitsMaximaRunsHooksAndGivesATicket()
    {
        var calls = new List<(string tag, string key, object? arg)>();
        var dna = BiologyFixture.Genome(new RecordingSkill(calls, keys: CellDNA.ActionKey.CellCreate));
        // The nested initialiser writes into the data object the cell already has. At size 4 the
        // maxima become 3 × 4 = 12 and 30 × 4 = 120.
        var cell = new BaseCell { data = { size = 4 } };

        dna.CellCreate(cell);
        var first = cell.random;
        dna.CellCreate(cell);

        Assert.Equal((12, 120), (cell.data.hpmax, cell.data.energyMax));
        Assert.Equal(2, calls.Count);
        Assert.NotNull(first);
        Assert.NotSame(first, cell.random);
    }

    [Fact]
    public void RenderRunsTheDrawingHooks()
    {
        var calls = new List<(string tag, string key, object? arg)>();
        var dna = BiologyFixture.Genome(new RecordingSkill(calls, keys: CellDNA.ActionKey.UpdateRender));
        dna.Render(BiologyFixture.Cell(dna));
        Assert.Equal(new[] { "UpdateRender" }, calls.Select(c => c.key));
    }
}
