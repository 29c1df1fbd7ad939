/*
 * Checks what happens to energy and hit points in a running world: the food a dead cell leaves,
 * how energy is cut into pieces, what a cell takes from an item, and how armour softens damage.
 * The tests share a WorldFixture; Born queues a cell of species "P" and runs a frame to bring it
 * in, and events posted on the bus are collected with Record. Recorders and recording bodies must
 * be in place before the step under test, as they see only what is posted afterwards. The
 * scattering tests call CellManager.ScatterFood directly, with a fixed random seed.
 */
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;

using Game.Tests.Biology;

namespace Game.Tests.World;

public sealed class FoodAndDamageTests : IDisposable
{
    private readonly WorldFixture world = new();

    public void Dispose() => world.Dispose();

    private CellManager Manager => world.Manager;

    /// <summary>
    /// A queued cell enters the world in the next frame, so the lookup comes after Frame.
    /// </summary>
    private BaseCell Born(float x = 5f, float y = 5f)
    {
        world.Queue("P", x, y);
        world.Frame();
        return Manager.GetCell(world.KeyOf("P"))!;
    }

    private static FoodData[] Foods(List<FoodData> posts) => posts.ToArray();

    /// <summary>Gives every cell that enters the world a body that records what it is asked, as the scene's pool gives a real one.</summary>
    private List<RecordingBody> GiveBodies()
    {
        // Call this before Born: the handler runs as a cell is added, so cells already in the
        // world get no body. The returned list fills up later, as cells arrive.
        var bodies = new List<RecordingBody>();
        world.App.Bus.AddEvent(MsgEvent.AddCellObject, key => bodies.Add(RecordingBody.On(Manager.GetCell(key)!)));
        return bodies;
    }

    [Fact]
    public void DeadCellIsScatteredAsFoodAroundItsLastPositionWithADeathSound()
    {
        List<RecordingBody> bodies = GiveBodies();
        BaseCell cell = Born(4f, 6f);
        var foods = world.Record(MsgEvent.AddFood);
        // Setting hp only marks the cell; the frame that follows finds it dead and scatters the
        // food.
        cell.data.hp = 0;

        world.Frame();

        // 300 energy + the bonus of 36: sixteen pieces of 20 and one of 16, within ±0.1 × size of the body.
        FoodData[] pieces = Foods(foods);
        Assert.Equal(Enumerable.Repeat(20, 16).Append(16), pieces.Select(f => f.energy));
        Assert.All(pieces, f =>
        {
            // The id -1 goes with new pieces; a post about an existing item carries that item's
            // own id.
            Assert.Equal(-1, f.id);
            Assert.InRange(f.postion.x, 3f, 5f);
            Assert.InRange(f.postion.y, 5f, 7f);
        });
        Assert.Equal(new[] { ("cellCreate", 1f), ("cellDeath", 1f) }, Assert.Single(bodies).Sounds);
    }

    [Fact]
    public void EatenCellLeavesNoFood()
    {
        BaseCell cell = Born();
        var foods = world.Record(MsgEvent.AddFood);

        // Killing through this overload takes the cell out without the scattering that a death
        // from lost hit points brings.
        Manager.KillCell(cell, out _);
        world.Frame();

        Assert.Empty(Manager.Cells);
        Assert.Empty(foods);
    }

    [Fact]
    public void BirthPlaysACreationSoundOnTheCellsBody()
    {
        List<RecordingBody> bodies = GiveBodies();
        Born(2f, 3f);

        Assert.Equal(new[] { ("cellCreate", 1f) }, Assert.Single(bodies).Sounds);
    }

    /// <summary>
    /// 45 splits into 20, 20 and a remainder of 5. Zero or negative energy gives no piece at all.
    /// </summary>
    [Theory]
    [InlineData(45, new[] { 20, 20, 5 })]
    [InlineData(20, new[] { 20 })]
    [InlineData(0, new int[0])]
    [InlineData(-5, new int[0])]
    public void FoodComesInPiecesOfAtMostTwenty(int energy, int[] expected)
    {
        var pieces = new List<(int energy, Vector2 position)>();
        CellManager.ScatterFood(10, energy, new Vector2(5f, 5f), new System.Random(1), pieces);

        Assert.Equal(expected, pieces.Select(p => p.energy));
    }

    [Fact]
    public void AHugeStoreOfEnergyIsScatteredInBoundedBiggerPiecesWithNothingLost()
    {
        var pieces = new List<(int energy, Vector2 position)>();
        // In pieces of 20 this would need more than 107 million items, so the pieces have to grow
        // to keep the count within MaxFoodPieces.
        CellManager.ScatterFood(10, int.MaxValue, new Vector2(5f, 5f), new System.Random(3), pieces);

        Assert.InRange(pieces.Count, 1, CellManager.MaxFoodPieces);
        // Summed as long, so a surplus would show as a wrong total instead of an overflow
        // exception.
        Assert.Equal(int.MaxValue, pieces.Sum(p => (long)p.energy));
    }

    [Fact]
    public void FoodScatterCoversMinusPointOneToJustUnderPointOneTimesTheSize()
    {
        var pieces = new List<(int energy, Vector2 position)>();
        // 2000 pieces are enough for both ends of the hundred possible offsets to turn up: -50 ×
        // 0.002 × 10 = -1 and 49 × 0.002 × 10 = 0.98.
        CellManager.ScatterFood(10, 20 * 2000, Vector2.zero, new System.Random(7), pieces);

        // a, b from −50 to 49, times 0.002 × size.
        Assert.Equal(-1f, pieces.Min(p => p.position.x), 4);
        Assert.Equal(0.98f, pieces.Max(p => p.position.y), 4);
    }

    [Fact]
    public void CellEatsFoodItHasRoomFor()
    {
        BaseCell cell = Born();
        cell.data.energy = 280;
        var removed = world.Record(MsgEvent.RemoveFood);
        var changed = world.Record(MsgEvent.AddFood);

        // 280 + 19 = 299 stays below the cell's limit of 300, so the item is used up: the call
        // returns true and RemoveFood names it.
        Assert.True(Manager.EatFood(7, 19, world.KeyOf("P")));

        Assert.Equal(299, cell.data.energy);
        Assert.Equal(7, Assert.Single(removed));
        Assert.Empty(changed);
    }

    [Fact]
    public void CellThatFillsUpLeavesTheItemWithTheAmountItTook()
    {
        BaseCell cell = Born();
        cell.data.energy = 280;
        var removed = world.Record(MsgEvent.RemoveFood);
        var changed = world.Record(MsgEvent.AddFood);

        // 280 + 20 reaches 300 exactly, which already counts as filling up: the call returns false
        // and no RemoveFood is posted.
        Assert.False(Manager.EatFood(3, 20, world.KeyOf("P")));

        Assert.Equal(300, cell.data.energy);
        Assert.Empty(removed);
        FoodData item = Foods(changed).Single();
        // The post holds the item's id, the amount taken (300 - 280 = 20) and NONE_POSITION in
        // place of a position.
        Assert.Equal((3, 20, FoodData.NONE_POSITION), (item.id, item.energy, item.postion));

        // Full: nothing is eaten and nothing posted.
        Assert.False(Manager.EatFood(4, 5, world.KeyOf("P")));
        Assert.Single(changed);
        Assert.Equal(300, cell.data.energy);
    }

    /// <summary>
    /// Armour is spent first and only the rest reaches hp: 8 damage on 5 armour leaves 3, so 30
    /// becomes 27. Hp is not held at zero, as 40 damage without armour gives -10.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2, 30)]
    [InlineData(5, 5, 0, 30)]
    [InlineData(5, 8, 0, 27)]
    [InlineData(0, 40, 0, -10)]
    public void ArmourAbsorbsDamageBeforeHitPoints(int armo, int damage, int armoAfter, int hpAfter)
    {
        BaseCell cell = Born();
        cell.data.armo = armo;
        // Read before the blow, because the check is on the rise and not on an absolute value.
        int pressure = cell.data.Mutation;

        Manager.Damaged(world.KeyOf("P"), damage, new Vector2(0.1f, 0f));

        Assert.Equal((armoAfter, hpAfter), (cell.data.armo, cell.data.hp));
        // The species reacts to the hurt: complexity 29 raises the pressure by 2.
        Assert.Equal(pressure + 2, cell.data.Mutation);
    }
}
