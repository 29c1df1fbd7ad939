/*
 * Pins what CellDNA.Split does to a parent and its child, both when called directly and when
 * Updata reaches it through the split countdown. Split halves the parent in place and queues the
 * child in the CellManager, where QueuedChild finds it. The managers hang on the shared GameApp,
 * so the constructor installs new ones and Dispose puts the earlier ones back. OddCell supplies a
 * parent whose amounts, ticket and mutation pressure make the results predictable.
 */
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;
using Engine;
using OrvikMethod;

namespace Game.Tests.Biology;

public class SplitTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these four hold the earlier seed and
    /// managers before anything is replaced.
    /// </summary>
    private readonly int seed = SimpleRandom.Seed;
    private readonly MessageManager bus = GameApp.Instance.MessageManager;
    private readonly CellManager world = GameApp.Instance.CellManager;
    private readonly DecisionManager rules = GameApp.Instance.DecisionManager;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs every time and the queue starts out
    /// empty.
    /// </summary>
    public SplitTests()
    {
        BaseCell.Data.MutationLock = false;
        GameApp.Instance.MessageManager = new MessageManager();
        GameApp.Instance.CellManager = new CellManager();
        GameApp.Instance.CellManager.Init();
        GameApp.Instance.DecisionManager = new DecisionManager();
        GameApp.Instance.DecisionManager.Init();
    }

    public void Dispose()
    {
        BaseCell.Data.MutationLock = false;
        SimpleRandom.Seed = seed;
        GameApp.Instance.MessageManager = bus;
        GameApp.Instance.CellManager = world;
        GameApp.Instance.DecisionManager = rules;
    }

    /// <summary>
    /// Fails unless exactly one cell is queued, so it also proves that a split made one child and
    /// no more.
    /// </summary>
    private static BaseCell QueuedChild() => Assert.Single(GameApp.Instance.CellManager.QueuedCells);

    /// <summary>
    /// Odd amounts show that halves are rounded down: size 7 becomes 3, hp 9 becomes 4, armour 5
    /// becomes 2 and energy 101 becomes 50.
    /// </summary>
    private static BaseCell OddCell(CellDNA dna)
    {
        var cell = BiologyFixture.Cell(dna, size: 7);
        cell.data.hp = 9;
        cell.data.armo = 5;
        cell.data.energy = 101;
        cell.data.pos = new Vector2(2f, 3f);
        // Low enough that the raised pressure stays below 1: no mutation test.
        cell.data.mutation = -1000;
        // The ticket seed and the global seed are added to give the split direction, so both are
        // fixed here; another global seed would turn the angle.
        cell.random = new SimpleRandom.IntRandom { Seed = 90 };
        SimpleRandom.Seed = 0;
        return cell;
    }

    [Fact]
    public void ParentKeepsHalfOfEverythingAndTheNewMaxima()
    {
        var dna = BiologyFixture.Genome();
        dna.armoMax = 1;
        var cell = OddCell(dna);
        cell.data.mutation = -500;

        dna.Split(cell);

        Assert.Equal((3, 4, 2, 50), (cell.data.size, cell.data.hp, cell.data.armo, cell.data.energy));
        Assert.Equal((9, 3, 90), (cell.data.hpmax, cell.data.armoMax, cell.data.energyMax));
        // The pressure rises by the genome's complexity before the child is made, so parent and
        // child end up with the same raised value.
        Assert.Equal(-500 + dna.complexity, cell.data.mutation);

        BaseCell child = QueuedChild();
        Assert.NotSame(cell, child);
        Assert.Equal((3, 4, 2, 50, "Test"), (child.data.size, child.data.hp, child.data.armo, child.data.energy, child.config));
        Assert.Equal((9, 3, 90), (child.data.hpmax, child.data.armoMax, child.data.energyMax));
        Assert.Equal(cell.data.mutation, child.data.mutation);
        // A split of -1 is the resting value, meaning that no countdown is running.
        Assert.Equal((-1f, true), (child.split, child.survive));
        Assert.Empty(child.skillData);
    }

    [Fact]
    public void ChildCopiesTheParentsPendingValuesAndDirections()
    {
        var dna = BiologyFixture.Genome();
        var cell = OddCell(dna);
        cell.data.developPorgress = 3;
        cell.data.energyLitile = -40;
        cell.data.face = new Vector2(1f, 0f);
        cell.data.attackFace = new Vector2(0f, -1f);
        cell.SetValue("Sun", 4);

        dna.Split(cell);

        BaseCell child = QueuedChild();
        Assert.Equal((3, -40), (child.data.developPorgress, child.data.energyLitile));
        Assert.Equal((new Vector2(1f, 0f), new Vector2(0f, -1f)), (child.data.face, child.data.attackFace));
        // Values stored by key are not handed on, and a key the child lacks reads as 0.
        Assert.Equal(0, child.GetValue("Sun"));
    }

    [Fact]
    public void ParentAtRestMovesAwayFromTheChildAlongTheTicketsAngle()
    {
        var dna = BiologyFixture.Genome();
        var cell = OddCell(dna);

        dna.Split(cell);

        // angle (90 + 0) mod 360 = 90°, distance √3 × 0.1
        float d = MathF.Sqrt(3f) * 0.1f;
        // At 90° the x part is zero up to rounding, so only y moves: with d about 0.1732 the
        // parent ends at 2.8268 and the child at 3.1732. The root is taken of the halved size, 3,
        // not of 7.
        Assert.Equal(2f, cell.data.pos.x, 4);
        Assert.Equal(3f - d, cell.data.pos.y, 4);
        BaseCell child = QueuedChild();
        Assert.Equal(2f, child.data.pos.x, 4);
        Assert.Equal(3f + d, child.data.pos.y, 4);
    }

    [Fact]
    public void CellWithoutTicketGetsOneToSplit()
    {
        var dna = BiologyFixture.Genome();
        var cell = OddCell(dna);
        cell.random = null;

        dna.Split(cell);

        Assert.NotNull(cell.random);
        // The new ticket's angle is not known here, so only the distance moved is checked.
        Assert.Equal(MathF.Sqrt(3f) * 0.1f, Vector2.Distance(cell.data.pos, new Vector2(2f, 3f)), 4);
    }

    [Fact]
    public void CountdownBelowZeroSplitsAndLeavesTheNegativeRest()
    {
        var dna = BiologyFixture.Genome();
        var cell = OddCell(dna);
        cell.data.hp = 21;
        cell.data.energy = 210;
        cell.split = 7f;

        // The countdown falls by activity times the last argument, so 7 - 4 * 2 = -1, which is
        // below zero and splits the cell.
        dna.Updata(cell, 0.02f, 2); // activity 4: 8 hundredths

        Assert.Equal(-1f, cell.split);
        Assert.Equal(3, cell.data.size);
    }

    [Fact]
    public void CountdownOfExactlyZeroStaysUntilItDropsBelow()
    {
        var dna = BiologyFixture.Genome();
        var cell = OddCell(dna);
        cell.data.hp = 21;
        cell.data.energy = 210;
        cell.split = 8f;

        // Here 8 - 8 gives exactly 0, which does not split. The next call takes off 4 * 1, and -4
        // does.
        dna.Updata(cell, 0.02f, 2);
        Assert.Equal((0f, 7), (cell.split, cell.data.size));

        dna.Updata(cell, 0.02f, 1);
        Assert.Equal((-4f, 3), (cell.split, cell.data.size));
    }

    [Fact]
    public void ChildOfAFullyPressedParentFoundsASpeciesAndTheParentsPressureIsReset()
    {
        var dna = BiologyFixture.Genome();
        dna.mutationBase = 77;
        var cell = OddCell(dna);
        // High enough for the mutation test to pass, where OddCell's usual -1000 skips it.
        cell.data.mutation = 10000;

        dna.Split(cell);

        BaseCell child = QueuedChild();
        Assert.Equal(77, cell.data.mutation);
        Assert.NotEqual("Test", child.config);
        // The genome's mutationChild holds a key to the species just founded, and the child's
        // config must lead to the same registered genome.
        Assert.Same(GameApp.Instance.CellManager.GetCellDNA(child.config), GameApp.Instance.CellManager.GetCellDNA(dna.mutationChild!));
        Assert.Equal("Test", cell.config);
    }

    [Fact]
    public void UnderTheMutationLockTheChildKeepsItsSpeciesButGetsANewTicket()
    {
        var dna = BiologyFixture.Genome();
        var cell = OddCell(dna);
        cell.data.mutation = 10000;
        BaseCell.Data.MutationLock = true;

        dna.Split(cell);

        BaseCell child = QueuedChild();
        // Under the lock the pressure is neither reset nor raised by the complexity; it stays at
        // exactly 10000.
        Assert.Equal(10000, cell.data.mutation);
        Assert.Equal("Test", child.config);
        Assert.NotNull(child.random);
        Assert.NotSame(cell.random, child.random);
    }
}
