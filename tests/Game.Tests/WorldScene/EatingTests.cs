using Cellarium.App;
using Cellarium.Biology;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public class EatingTests
{
    [Fact]
    public void ACellEatsTheFoodItOverlapsUntilItIsFull()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (cell, _) = world.Spawn("A", 10f, 10f);
        cell.data.energy = cell.data.energyMax - 12;
        world.Food(5, 10f, 10f);
        world.Food(5, 10.25f, 10f);
        world.Food(5, 10f, 10.25f);
        var far = world.Food(5, 12f, 12f);
        List<int> removed = world.Record(MsgEvent.RemoveFood);

        world.Frame(0.02f);

        Assert.Equal(cell.data.energyMax, cell.data.energy);
        Assert.Equal(2, removed.Count);
        // The item that filled the cell keeps the amount just taken, not the remainder.
        FoodGameObject left = Assert.Single(world.ActiveFood(), f => f != far);
        Assert.Equal(2, left.energy);
        Assert.Equal(5, far.energy);
    }

    [Fact]
    public void AFullCellLeavesTheFoodAlone()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (cell, _) = world.Spawn("A", 10f, 10f);
        world.Food(5, 10f, 10f);

        world.Frames(3, 0.02f);

        Assert.Equal(cell.data.energyMax, cell.data.energy);
        Assert.Single(world.ActiveFood());
    }

    /// <summary>
    /// Bodies ask for food only where a particle marked them; a particle that comes within reach after the last step,
    /// however it gets there (a growing cell reaches past its disc before the disc catches up), must still be eaten
    /// in the next one.
    /// </summary>
    [Theory]
    [InlineData("cell grown")]
    [InlineData("moved")]
    [InlineData("grown")]
    [InlineData("switched on")]
    public void FoodThatComesWithinReachBetweenStepsIsEaten(string change)
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (cell, entry) = world.Spawn("A", 10f, 10f);
        cell.data.energy = cell.data.energyMax - 12;
        int before = cell.data.energy;
        // Reach 0.5 plus the particle's 0.1: just out of reach.
        FoodGameObject food = world.Food(5, 10.7f, 10f);
        if (change == "switched on")
        {
            food.gameObject.position = new Vector3(10f, 10f, 0f);
            food.gameObject.SetActive(false);
        }
        world.Frame(0.02f);
        Assert.Equal(before, cell.data.energy);

        switch (change)
        {
            case "cell grown":
                // Reach 1 at once; the disc grows over the next frames.
                entry.SetSize(40);
                break;
            case "moved":
                food.gameObject.position = new Vector3(10.5f, 10f, 0f);
                break;
            case "grown":
                // Scale 4: radius 0.4.
                food.SetEnergy(400);
                break;
            case "switched on":
                food.gameObject.SetActive(true);
                break;
        }
        world.Frame(0.02f);

        Assert.True(cell.data.energy > before, change);
    }

    /// <summary>Two cells of one species, short of the given energy; the first one's step comes first.</summary>
    private static (BaseCell first, BaseCell second) TwoHungryCells(SceneFixture world, Vector2 first, int firstRoom, Vector2 second, int secondRoom)
    {
        world.Species("A", "AAAAAA");
        var (a, _) = world.Spawn("A", first.x, first.y);
        var (b, _) = world.Spawn("A", second.x, second.y);
        a.data.energy = a.data.energyMax - firstRoom;
        b.data.energy = b.data.energyMax - secondRoom;
        return (a, b);
    }

    /// <summary>
    /// Two cells within reach of one particle: the body whose step comes first eats first, and what its meal left of
    /// the particle is what the next body finds in the same step.
    /// </summary>
    [Fact]
    public void OfTwoHungryCellsTheOneWhoseStepComesFirstEatsASharedParticle()
    {
        using var world = new SceneFixture();
        var (first, second) = TwoHungryCells(world, new Vector2(10f, 10f), 3, new Vector2(10.8f, 10f), 12);
        int secondBefore = second.data.energy;
        world.Food(5, 10.4f, 10f);

        world.Frame(0.02f);

        // The first fills up and the particle keeps the 3 it took, which the second then eats in the same step.
        Assert.Equal(first.data.energyMax, first.data.energy);
        Assert.Equal(secondBefore + 3, second.data.energy);
        Assert.Empty(world.ActiveFood());
    }

    /// <summary>
    /// A particle that keeps part of a meal takes in the particles it then overlaps, and may grow to reach a body that
    /// no particle reached when the step began: that body, whose step comes later, still eats from it in that step.
    /// </summary>
    [Fact]
    public void AParticleThatGrowsFromWhatAMealLeftReachesALaterCellInTheSameStep()
    {
        using var world = new SceneFixture();
        var (first, later) = TwoHungryCells(world, new Vector2(9.55f, 10.2f), 10, new Vector2(8.95f, 10f), 12);
        int laterBefore = later.data.energy;
        // Radius 0.11, reached by the first cell only.
        world.Food(30, 10f, 10f);
        // Radius 0.6, out of both cells' reach; moved onto the small one, so the two overlap without having merged.
        FoodGameObject big = world.Food(900, 14f, 14f);
        big.gameObject.position = new Vector3(10.65f, 10f, 0f);

        world.Frame(0.02f);

        // The first fills up from the small particle, which keeps 10, takes in the big one and grows to radius 0.6.
        Assert.Equal(first.data.energyMax, first.data.energy);
        Assert.Equal(laterBefore + 12, later.data.energy);
    }
}
