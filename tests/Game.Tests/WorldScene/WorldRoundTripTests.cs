/*
 * Follows one cell from death to food and on to the reuse of its body, driving the world manager
 * through the message bus and one scene frame.
 */
using Cellarium.App;
using Engine;

namespace Game.Tests.WorldScene;

/// <summary>The world manager and the scene pools together: a death hides the body and scatters its energy as food.</summary>
public class WorldRoundTripTests
{
    [Fact]
    public void ADeadCellGivesBackItsBodyAndFallsApartIntoFoodWhereItLay()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (cell, body) = world.Spawn("A", 6f, 7f);
        // The body is moved away from its spawn point, so food found near (8, 9) proves that the
        // remains follow the body.
        body.gameObject.position = new Vector3(8f, 9f, 0f);
        world.Manager.KillCell(cell);
        int energy = cell.data.energy;

        world.Bus.PostEvent(MsgEvent.UpdateTime);
        world.Frame();

        Assert.False(body.gameObject.activeSelf);
        Assert.Empty(world.Manager.Cells);
        var food = world.ActiveFood();
        Assert.Equal(energy, food.Sum(f => f.energy));
        Assert.All(food, f => Assert.InRange(Vector2.Distance(f.gameObject.position, new Vector2(8f, 9f)), 0f, 1.5f));

        // The pool hands back the same body object, rescaled for the new cell's size.
        var (_, reused) = world.Spawn("A", 3f, 3f, 20);
        Assert.Same(body, reused);
        Assert.True(reused.gameObject.activeSelf);
        Assert.Equal(MathF.Sqrt(2f), reused.gameObject.scale, 3);
    }
}
