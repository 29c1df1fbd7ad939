/*
 * Follows a cell through its two clocks. Updata is the frame step: it settles pending energy,
 * counts down a split, and runs the movement, time and attack hooks. UpdataLifeTime is the second
 * step: it heals, rebuilds armour, grows, charges upkeep and hurts a starving or squeezed cell.
 * Both work on cell.data, where energyLitile holds thousandths of an energy unit until a frame
 * step turns them into whole units. A freshly built cell starts with full hit points and energy,
 * which the expected numbers rely on.
 */
using Cellarium.Biology;
using CellSkills;
using Engine;

namespace Game.Tests.Biology;

public class LifeCycleTests : IDisposable
{
    public LifeCycleTests()
    {
        BaseCell.Data.MutationLock = false;
    }

    public void Dispose()
    {
        BaseCell.Data.MutationLock = false;
    }

    [Theory]
    // energyLitile before, energy change, energyLitile after
    [InlineData(2500, -2, 500)]
    [InlineData(1000, 0, 1000)]
    [InlineData(1001, -1, 1)]
    [InlineData(999, 0, 999)]
    [InlineData(0, 0, 0)]
    [InlineData(-1, 1, 999)]
    [InlineData(-2500, 1, -1500)]
    public void FrameStepSettlesPendingEnergy(int litile, int energyChange, int litileAfter)
    {
        var dna = BiologyFixture.Genome();
        var cell = BiologyFixture.Cell(dna);
        cell.data.energyLitile = litile;
        int energy = cell.data.energy;

        // More than 1000 pending is paid in whole units, so 2500 costs 2 and leaves 500, while
        // exactly 1000 waits. A negative balance is a credit worth one unit per frame: -2500
        // becomes -1500 and energy rises by 1.
        dna.Updata(cell, 0.02f, 2);

        Assert.Equal(energy + energyChange, cell.data.energy);
        Assert.Equal(litileAfter, cell.data.energyLitile);
    }

    [Fact]
    public void FrameHooksGetTheActionTimeScaledByActivity()
    {
        var calls = new List<(string tag, string key, object? arg)>();
        var dna = BiologyFixture.Genome(new RecordingSkill(calls));
        var cell = BiologyFixture.Cell(dna, size: 10);
        cell.data.energy = 100; // below half of 300: activity 3

        dna.Updata(cell, 0.02f, 2);

        Assert.Equal(new[] { "UpdateTime", "AdultUpdateTime" }, calls.Select(c => c.key));
        // Full hit points give 2 and energy below half gives 1, so activity is 3 and the action
        // time of 2 becomes 6.
        Assert.All(calls, c => Assert.Equal(6, c.arg));
    }

    [Fact]
    public void OnlyAdultsRunTheAdultHook()
    {
        var calls = new List<(string tag, string key, object? arg)>();
        var dna = BiologyFixture.Genome(new RecordingSkill(calls));
        dna.Updata(BiologyFixture.Cell(dna, size: 9), 0.02f, 1);
        Assert.Equal(new[] { "UpdateTime" }, calls.Select(c => c.key));
    }

    [Fact]
    public void AttackAndMovingRunOnlyWithTheirDirectionsSet()
    {
        var calls = new List<(string tag, string key, object? arg)>();
        var dna = BiologyFixture.Genome(new RecordingSkill(calls));
        var cell = BiologyFixture.Cell(dna, size: 9);
        cell.data.face = new Vector2(1f, 0f);
        cell.data.attackFace = new Vector2(0f, 1f);

        dna.Updata(cell, 0.02f, 1);

        Assert.Equal(new[] { "Moving", "UpdateTime", "Attack" }, calls.Select(c => c.key));
        Assert.IsType<MovingData>(calls[0].arg);
    }

    [Fact]
    public void HungryCellDoesNotMove()
    {
        var calls = new List<(string tag, string key, object? arg)>();
        var dna = BiologyFixture.Genome(new RecordingSkill(calls, keys: CellDNA.ActionKey.Moving));
        var cell = BiologyFixture.Cell(dna);
        cell.data.face = new Vector2(1f, 0f);
        // Full hit points still give activity 2, so it is the empty store that stops the movement
        // and not a lack of activity.
        cell.data.energy = 0;

        dna.Updata(cell, 0.02f, 1);

        Assert.Empty(calls);
    }

    [Fact]
    public void SplittingCellCountsDownAndDoesNothingElse()
    {
        var calls = new List<(string tag, string key, object? arg)>();
        var dna = BiologyFixture.Genome(new RecordingSkill(calls));
        var cell = BiologyFixture.Cell(dna);
        cell.data.face = new Vector2(1f, 0f);
        cell.data.attackFace = new Vector2(1f, 0f);
        cell.split = 20f;

        dna.Updata(cell, 0.02f, 2);

        // Activity 4 × action time 2 takes 8 off the 20. Both directions are set to show that they
        // are ignored meanwhile.
        Assert.Equal(12f, cell.split);
        Assert.Empty(calls);
    }

    [Fact]
    public void CountdownStopsForACellWithNoActivity()
    {
        var dna = BiologyFixture.Genome();
        var cell = BiologyFixture.Cell(dna);
        // 1 of 30 hit points and no energy give activity 0, so the countdown step is 0 × 5 = 0.
        cell.data.hp = 1;
        cell.data.energy = 0;
        cell.split = 0f;

        dna.Updata(cell, 0.02f, 5);

        Assert.Equal(0f, cell.split);
    }

    [Fact]
    public void MovementChargesEnergyFromTheHooksPrice()
    {
        var dna = BiologyFixture.Genome(new Cilium { ciliumMoveRate = 1 });
        var cell = BiologyFixture.Cell(dna);
        cell.data.face = new Vector2(1f, 0f);

        dna.Moving(cell, 1f);

        // a = 0.24, price = 0.24 × 100 = 24 per second, charged at a tenth
        Assert.Equal(2, cell.data.energyLitile);
    }

    [Fact]
    public void MovementPriceIsChargedEvenWithoutMeansToMove()
    {
        var dna = BiologyFixture.Genome(new PriceOnlySkill());
        var cell = BiologyFixture.Cell(dna);
        cell.data.face = new Vector2(0f, -1f);

        dna.Moving(cell, 2f);

        // 500 per second × 2 seconds / 10 = 100 thousandths, though no hook supplied speed or
        // force.
        Assert.Equal(100, cell.data.energyLitile);
    }

    [Fact]
    public void SecondStepHealsAndRebuildsArmourBeforeUpkeep()
    {
        var dna = BiologyFixture.Genome();
        dna.armoMax = 2;
        dna.armoRecover = 1;
        // A sizeMax equal to the cell's size rules out growth, which would otherwise take energy
        // too.
        dna.sizeMax = 10;
        dna.Init();
        var cell = BiologyFixture.Cell(dna);
        cell.data.hp = 25;
        cell.data.armo = 10;

        dna.UpdataLifeTime(cell);

        // heal 2, armour (10 × 0.1 + 1) × 1 = 2
        Assert.Equal((27, 12, 300 - 4), (cell.data.hp, cell.data.armo, cell.data.energy));
        // Upkeep goes onto the pending balance, so it does not show in energy until a frame step
        // settles it.
        Assert.Equal(dna.complexity, cell.data.energyLitile);
    }

    [Fact]
    public void HealingIsLimitedByTheEnergyLeftAndThenTheCellStarves()
    {
        var dna = BiologyFixture.Genome();
        var cell = BiologyFixture.Cell(dna);
        cell.data.hp = 20;
        cell.data.energy = 1;

        dna.UpdataLifeTime(cell);

        // +1 from the last energy unit, −1 for starving
        Assert.Equal((20, 0, 0), (cell.data.hp, cell.data.energy, cell.data.energyLitile));
    }

    [Fact]
    public void StarvingCellLosesAHitPointAndItsPendingUpkeep()
    {
        var dna = BiologyFixture.Genome();
        var cell = BiologyFixture.Cell(dna);
        cell.data.hp = 20;
        cell.data.energy = 0;
        cell.data.energyLitile = 700;

        dna.UpdataLifeTime(cell);
        dna.UpdataLifeTime(cell);

        Assert.Equal((18, 0, 0), (cell.data.hp, cell.data.energy, cell.data.energyLitile));
    }

    [Theory]
    [InlineData(0.25f, 30)]
    [InlineData(0.26f, 29)]
    public void SqueezedCellIsHurtAndTheStressIsReset(float drag, int hp)
    {
        var calls = new List<(string tag, string key, object? arg)>();
        var dna = BiologyFixture.Genome(new RecordingSkill(calls, keys: CellDNA.ActionKey.Damaged));
        var cell = BiologyFixture.Cell(dna);
        cell.developDrag = drag;

        dna.UpdataLifeTime(cell);

        // The limit is strict: 0.25 does no harm, 0.26 costs 1. The loss is still visible at the
        // end, so it has to come after the healing of the same step.
        Assert.Equal(hp, cell.data.hp);
        Assert.Equal(hp < 30 ? 1 : 0, calls.Count);
        Assert.Equal(0f, cell.developDrag);
    }

    [Fact]
    public void GrowthStepNeedsAQuarterOfTheComplexity()
    {
        var dna = Complexity40();
        var cell = BiologyFixture.Cell(dna, size: 5);
        cell.data.developPorgress = 6;
        cell.data.mutation = 100;

        dna.UpdataLifeTime(cell);

        // activity 4: progress 6 + 4 = 10 ≥ 40 / 4
        Assert.Equal((6, 0), (cell.data.size, cell.data.developPorgress));
        // The maxima follow the new size, 3 × 6 = 18 and 30 × 6 = 180, while the stored energy is
        // not refilled and pays 4 for the growth.
        Assert.Equal((18, 180), (cell.data.hpmax, cell.data.energyMax));
        Assert.Equal(104, cell.data.mutation);
        Assert.Equal(150 - 4, cell.data.energy);
    }

    [Fact]
    public void GrowthIsPaidEverySecondUntilTheStep()
    {
        var dna = Complexity40();
        var cell = BiologyFixture.Cell(dna, size: 5);

        dna.UpdataLifeTime(cell);

        Assert.Equal((5, 4, 146), (cell.data.size, cell.data.developPorgress, cell.data.energy));
    }

    [Theory]
    // energy of 150, size, sizeMax, split, grows
    [InlineData(75, 5, 20, -1f, false)]
    [InlineData(76, 5, 20, -1f, true)]
    [InlineData(150, 20, 20, -1f, false)]
    [InlineData(150, 5, 20, 0f, true)]
    [InlineData(150, 5, 20, 0.5f, false)]
    public void GrowthNeedsMoreThanHalfEnergyRoomToGrowAndNoRunningSplit(int energy, int size, int sizeMax, float split, bool grows)
    {
        var dna = Complexity40();
        // Init is not called after this change, since it would overwrite the forced complexity.
        dna.sizeMax = sizeMax;
        var cell = BiologyFixture.Cell(dna, size: size);
        // Fixed at 150 for every row, so that half is 75 at size 20 too; exactly half is not
        // enough, and a split counts as running above 0.
        cell.data.energyMax = 150;
        cell.data.energy = energy;
        cell.split = split;

        dna.UpdataLifeTime(cell);

        Assert.Equal(grows ? 4 : 0, cell.data.developPorgress);
    }

    [Fact]
    public void EnergyIsCappedAfterTheSecondHooks()
    {
        var dna = BiologyFixture.Genome(new Chloroplast { chloroplastRate = 10 });
        var cell = BiologyFixture.Cell(dna, size: 20);
        cell.data.size = 10;
        // Built at size 20 and then set to 10, the cell needs its maxima refitted, here to 30 × 10
        // = 300, the cap checked below.
        cell.data.Updata(dna);
        Chloroplast.sun = 6;
        cell.SetValue("Sun", 200);

        dna.UpdataLifeTime(cell);

        Assert.Equal(300, cell.data.energy);
    }

    /// <summary>A genome of 30 energy and 3 hit points per size whose complexity is forced to 40 after initialisation.</summary>
    private static CellDNA Complexity40()
    {
        var dna = new CellDNA { hpmax = 3, hpRecover = 1, energyMax = 30, sizeAdult = 1, sizeMax = 20, pheromone = "000001" };
        dna.Init();
        // Init computes 6 + 10 + 3 + 1 = 20, so the value is set afterwards. It puts the growth
        // step at 40 / 4 = 10.
        dna.complexity = 40;
        return dna;
    }

    /// <summary>A movement hook that only names a price: no speed, no force.</summary>
    private sealed class PriceOnlySkill : CellSkill
    {
        /// <summary>
        /// Hooks for Moving add to the MovingData object they are handed, and the genome charges
        /// the price found there once they have run.
        /// </summary>
        public override Dictionary<string, Action<BaseCell, IDNASkillAction, object?>> GetSkillActions() => new()
        {
            [CellDNA.ActionKey.Moving] = (cell, dna, arg) => ((MovingData)arg!).energy += 500f,
        };
    }
}
