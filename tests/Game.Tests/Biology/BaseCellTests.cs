/*
 * Pins the data side of a cell: its named skill slots, the values derived from CellDNA and the
 * size, the mutation lock and the two text forms. The lock is static and the number format follows
 * the thread's culture, so both are state shared beyond a single test. The constructor sets them
 * to a known start and Dispose puts them back.
 */
using System.Globalization;
using Cellarium.Biology;
using Engine;

namespace Game.Tests.Biology;

public class BaseCellTests : IDisposable
{
    /// <summary>
    /// Read in the field initialiser, which runs before the constructor body replaces the culture;
    /// Dispose needs the earlier value.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public BaseCellTests()
    {
        BaseCell.Data.MutationLock = false;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public void Dispose()
    {
        // A lock left on would make later writes to Mutation do nothing, also in other tests of
        // the same process.
        BaseCell.Data.MutationLock = false;
        CultureInfo.CurrentCulture = culture;
    }

    [Fact]
    public void NamedSlotsReadZeroUntilSetAndKeepOneSlotPerName()
    {
        var cell = new BaseCell();
        Assert.Equal(0, cell.GetValue("Sun"));
        // Reading a missing name must not create a slot for it. Below, three writes leave two
        // slots, because Sun is overwritten and sun differs by case.
        Assert.Empty(cell.skillData);

        cell.SetValue("Sun", 5);
        cell.SetValue("Sun", 8);
        cell.SetValue("sun", 1);

        Assert.Equal(8, cell.GetValue("Sun"));
        Assert.Equal(1, cell.GetValue("sun"));
        Assert.Equal(2, cell.skillData.Count);
    }

    [Fact]
    public void NewCellIsAliveWithNoSplitPending()
    {
        var cell = new BaseCell();
        Assert.True(cell.survive);
        Assert.Equal(-1f, cell.split);
        Assert.Equal(0f, cell.developDrag);
    }

    [Fact]
    public void FreshDataIsFullForItsSize()
    {
        var dna = new CellDNA { hpmax = 3, armoMax = 2, energyMax = 30, sizeAdult = 10, mutationBase = 120 };
        var d = new BaseCell.Data(dna, new Vector2(1f, 2f));

        // Without a size argument the adult size 10 is used, and the DNA values count per unit of
        // size: 10 * 3 = 30 hit points, 10 * 2 = 20 armour, 10 * 30 = 300 energy. At size 2 the
        // same DNA gives 6, 4 and 60.
        Assert.Equal((10, 30, 30, 20, 20, 300, 300), (d.size, d.hp, d.hpmax, d.armo, d.armoMax, d.energy, d.energyMax));
        Assert.Equal(120, d.Mutation);
        Assert.Equal(new Vector3(1f, 2f, 0f), d.GetPosition());

        var small = dna.GetCellData(2, Vector2.zero);
        Assert.Equal((2, 6, 4, 60), (small.size, small.hp, small.armo, small.energy));
    }

    [Fact]
    public void MutationLockFreezesThePropertyButNotTheConstructor()
    {
        var dna = new CellDNA { mutationBase = 100 };
        BaseCell.Data.MutationLock = true;
        var d = new BaseCell.Data(dna, Vector2.zero, 5);
        // While locked, the setter drops the value silently. The constructor above still took 100
        // from the DNA, so cells can be created under the lock.
        d.Mutation = 999;
        Assert.Equal(100, d.Mutation);

        BaseCell.Data.MutationLock = false;
        d.Mutation = 999;
        Assert.Equal(999, d.Mutation);
    }

    [Fact]
    public void RecomputingMaximaAfterShrinkingLeavesCurrentValuesAboveThem()
    {
        var dna = new CellDNA { hpmax = 3, armoMax = 2, energyMax = 30 };
        var d = new BaseCell.Data(dna, Vector2.zero, 10);
        d.size = 5;
        // Updata recomputes only the maxima, here 5 * 3 = 15 hit points. The current 30 is not cut
        // down, so code reading these values has to allow for more than the maximum.
        d.Updata(dna);
        Assert.Equal((15, 10, 150), (d.hpmax, d.armoMax, d.energyMax));
        Assert.Equal((30, 20, 300), (d.hp, d.armo, d.energy));
    }

    [Fact]
    public void DebugTextShowsTheFourMainNumbers()
    {
        var cell = new BaseCell { data = { hp = 4, armo = 2, energy = -3, size = 7 } };
        Assert.Equal("生命=4,护盾=2,能量=-3,体积=7", cell.ToString());
    }

    [Fact]
    public void LocalisableTextShowsExactEnergyAndMutationPercent()
    {
        var cell = new BaseCell
        {
            data = { hp = 5, hpmax = 10, armo = 1, armoMax = 4, energy = 10, energyMax = 30, energyLitile = 333, size = 7, mutation = 1234 },
        };
        // energyLitile is counted in thousandths and taken off the energy: 10 - 0.333 = 9.667,
        // shown as 9.67. Mutation is held in hundredths of a percent, so 1234 reads 12.34%.
        Assert.Equal(
            "#Cell.Hp# 5/10\n#Cell.Armo# 1/4\n#Cell.Energy# 9.67/30\n#Cell.Size# 7\n#Cell.Mutation# 12.34%\n#Cell.State# ",
            cell.ToLuangString());
    }

    [Fact]
    public void LocalisableEnergyIsFlooredAtZero()
    {
        // 3 - 4.5 is -1.5, which is shown as 0.00; the plain ToString above does print a negative
        // energy.
        var cell = new BaseCell { data = { energy = 3, energyLitile = 4500 } };
        Assert.Contains("#Cell.Energy# 0.00/0\n", cell.ToLuangString());
    }

    /// <summary>
    /// Any split from 0 up hides the move and attack words, and only the negative rows show them. A
    /// heading of 1e-6 counts as standing still.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, "")]
    [InlineData(-1f, 1f, 0f, "#Cell.State.Move# ")]
    [InlineData(-1f, 0f, 1f, "#Cell.State.Attack# ")]
    [InlineData(-1f, 1f, 1f, "#Cell.State.Move# #Cell.State.Attack# ")]
    [InlineData(-1f, 1e-6f, 0f, "")]
    [InlineData(0f, 1f, 1f, "#Cell.State.Split# ")]
    [InlineData(2.5f, 0f, 0f, "#Cell.State.Split# ")]
    public void StateWordsFollowSplitThenMoveAndAttack(float split, float face, float attack, string words)
    {
        var cell = new BaseCell { split = split, data = { face = new Vector2(face, 0f), attackFace = new Vector2(0f, attack) } };
        string text = cell.ToLuangString();
        Assert.EndsWith("#Cell.State# " + words, text);
    }

    [Fact]
    public void LocalisableNumbersFollowTheCurrentCulture()
    {
        // A decimal comma proves that the text is formatted with the current culture, so it suits
        // display and not parsing or storage.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        var cell = new BaseCell { data = { energy = 2, energyLitile = 500, mutation = 150 } };
        string text = cell.ToLuangString();
        Assert.Contains("#Cell.Energy# 1,50/", text);
        Assert.Contains("#Cell.Mutation# 1,50%", text);
    }
}
