/*
 * Checks through a running scene that a cell eats overlapping food only up to its energy limit,
 * with each test building its own dish and stepping frames.
 */
using Cellarium.App;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public class EatingTests
{
    [Fact]
    public void A_cell_eats_the_food_it_overlaps_until_it_is_full()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (cell, _) = world.Spawn("A", 10f, 10f);
        // Leaves room for 12 energy: two items of 5 go whole and the third gives only 2, so two
        // removals are expected.
        cell.data.energy = cell.data.energyMax - 12;
        world.Food(5, 10f, 10f);
        world.Food(5, 10.25f, 10f);
        world.Food(5, 10f, 10.25f);
        // About 2.8 units from the cell, so it must stay untouched while the near items are eaten.
        var far = world.Food(5, 12f, 12f);
        List<object?> removed = world.Record(MsgEvent.RemoveFood);

        world.Frame(0.02f);

        Assert.Equal(cell.data.energyMax, cell.data.energy);
        Assert.Equal(2, removed.Count);
        // The item that filled the cell keeps the amount just taken, not the remainder.
        FoodGameObject left = Assert.Single(world.ActiveFood(), f => f != far);
        Assert.Equal(2, left.energy);
        Assert.Equal(5, far.energy);
    }

    [Fact]
    public void A_full_cell_leaves_the_food_alone()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (cell, _) = world.Spawn("A", 10f, 10f);
        world.Food(5, 10f, 10f);

        world.Frames(3, 0.02f);

        Assert.Equal(cell.data.energyMax, cell.data.energy);
        Assert.Single(world.ActiveFood());
    }
}
