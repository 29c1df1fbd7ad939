/*
 * Runs a small crowded world for twenty simulated seconds and then checks that the managers and
 * the scene still agree. Cells of each built-in species and a grid of food go in first; the loop
 * then posts the time events that the bus hands on and steps the scene. Only the end state and the
 * captured log are examined.
 */
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Engine;

namespace Game.Tests.WorldScene;

/// <summary>A new world with the built-in species, run by the world ticks over the real scene for a while.</summary>
public class LivingWorldTests
{
    [Fact]
    public void APopulatedWorldRunsWithBodiesSensesFoodAndShotsInStep()
    {
        using var world = new SceneFixture(size: 12);
        world.Manager.Start(new WorldInfo { size = new Vector2Int(12, 12), createNew = true });
        // Two generators are seeded: the engine's own and the local one that picks start positions
        // between 2 and 10, clear of the wall.
        EngineRandom.InitState(7);
        var random = new System.Random(7);
        foreach (string species in SystemDNA.Keys)
        {
            for (int i = 0; i < 4; i++)
            {
                world.Manager.AddCell(species, new Vector2(2f + 8f * (float)random.NextDouble(), 2f + 8f * (float)random.NextDouble()));
            }
        }
        for (int i = 0; i < 30; i++)
        {
            world.Bus.PostEvent(MsgEvent.AddFood, new FoodData { energy = 20, postion = new Vector2(1f + i % 10, 1f + i / 3) });
        }
        using LogCapture log = Log.Capture();

        for (int frame = 1; frame <= 60 * 20; frame++)
        {
            // The tick goes out before the frame it belongs to, and each sixtieth frame also
            // completes a second.
            world.Bus.PostEvent(MsgEvent.UpdateTime);
            if (frame % 60 == 0)
            {
                world.Bus.PostEvent(MsgEvent.SecondTime);
            }
            world.Frame(1f / 60f);
        }

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Exception || l.Text.StartsWith("[Event]"));
        var live = world.Manager.Cells.Values.Where(c => c.survive).ToList();
        Assert.All(live, c => Assert.True(c.entry != null && c.entry.gameObject.activeInHierarchy));
        // Each cell in the manager must have one active body, with none left over from the dead.
        Assert.Equal(world.Manager.Cells.Count, world.Cells.pool!.GetActiveCount());
        foreach (BaseCell cell in live)
        {
            Vector3 p = cell.entry!.gameObject.position;
            Assert.InRange(p.x, 0f, 12f);
            Assert.InRange(p.y, 0f, 12f);
            // The body's size follows the root of the cell's size: a cell of size 10 has a body of
            // size 1.
            Assert.Equal(MathF.Sqrt(cell.data.size * 0.1f), cell.Body().Size, 4);
        }
    }
}
