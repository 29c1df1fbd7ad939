/*
 * Checks how the scene's cell pool hands out, refreshes, freezes and takes back bodies. Each test
 * builds its own SceneFixture, brings in bodies through Spawn or straight from the pool, then
 * drives them with frames, manager updates or bus messages and reads the result from the pool's
 * counts, its refresh cursor p and the bodies themselves. Spawn order matters, because the cursor
 * walks the bodies in that order, hidden ones included.
 */
using Cellarium.App;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public class CellPoolTests
{
    /// <summary>
    /// The expected share is one plus a sixtieth of the bodies, rounded down: 59 gives 1, 60 gives
    /// 2, 120 gives 3. The cases sit on both sides of each step.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(59, 1)]
    [InlineData(60, 2)]
    [InlineData(119, 2)]
    [InlineData(120, 3)]
    public void EachFrameRefreshesASixtiethOfTheBodiesAndAtLeastOne(int bodies, int perFrame)
    {
        using var world = new SceneFixture();
        for (int i = 0; i < bodies; i++)
        {
            world.Cells.pool!.Get();
        }

        world.Frame();
        Assert.Equal(perFrame, world.Cells.p);
        world.Frame();
        // The cursor goes on from where the last frame left it, so 60 bodies give 2 and then 4. A
        // single body is the exception: the cursor wraps to the start and ends at 1 again.
        Assert.Equal(bodies == 1 ? 1 : 2 * perFrame, world.Cells.p);
    }

    [Fact]
    public void TheRefreshWrapsAndHiddenBodiesUseUpTheirTurn()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        world.Species("C", "CCCCCC");
        var (_, a) = world.Spawn("A", 10f, 10f);
        var (_, b) = world.Spawn("A", 12f, 10f);
        world.Spawn("C", 10.8f, 10f, 5);
        b.Removed();
        // Starts the cursor on b, the hidden second body of three. The first frame spends its one
        // turn there, the second goes to the C cell, and the third wraps round to a.
        world.Cells.p = 1;

        world.Frame();
        Assert.Equal(2, world.Cells.p);
        Assert.Empty(a.Horizon.Points);
        world.Frame();
        world.Frame();

        Assert.Equal(1, world.Cells.p);
        // Filled only now that a has had its turn: the C cell stands 0.8 away, while b, being
        // hidden, adds no point.
        Assert.Single(a.Horizon.Points);
        Assert.Empty(b.Horizon.Points);
    }

    [Fact]
    public void ABodyShootsThroughTheProjectilePoolAndSoundsItsCellsBirthAndDeathWhereItIs()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var sounds = world.Record(SceneEvent.PlayAudioAtPoint);
        var shots = world.Record(SceneEvent.AddProjectile);
        var (cell, body) = world.Spawn("A", 4f, 6f);

        body.Shoot(3, new Vector2(0f, 1f), new Vector2(4f, 6.5f), 2f, new[] { "AAAAAA" });
        var shot = Assert.Single(shots);
        Assert.Equal((3, new Vector2(0f, 1f), new Vector2(4f, 6.5f), 2f, "AAAAAA"), (shot.damage, shot.face, shot.position, shot.life, Assert.Single(shot.friends)));
        // Read before the update that ends the cell, so the death sound is compared with where the
        // body was at that moment rather than with its spawn point.
        Vector3 at = body.gameObject.position;
        cell.data.hp = 0;
        world.Manager.Updata();

        Assert.Equal(new[] { ("cellCreate", new Vector2(4f, 6f)), ("cellShoot", new Vector2(4f, 6.5f)), ("cellDeath", new Vector2(at.x, at.y)) },
            sounds.Select(s => (s.name, s.position)));
    }

    [Fact]
    public void ANewCellGetsABodyNamedByItsKeyAtItsPosition()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (cell, body) = world.Spawn("A", 4f, 6f, 40);

        Assert.Equal(world.Manager.Cells.Single().Key, body.gameObject.name);
        Assert.True(body.gameObject.activeInHierarchy);
        Assert.True((Vector2)body.gameObject.position == new Vector2(4f, 6f));
        // Size 40 gives scale 2.
        Assert.Equal(2f, body.gameObject.scale, 4);
        Assert.Equal("AAAAAA", body.Pheromone);
        Assert.Equal(40, cell.data.size);
    }

    [Fact]
    public void AKeyOfADeadOrUnknownCellGetsNoBodyAndARemovedCellFreesItsBody()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (cell, body) = world.Spawn("A", 10f, 10f);
        string key = body.gameObject.name;
        cell.survive = false;

        world.Bus.PostEvent(MsgEvent.AddCellObject, key);
        world.Bus.PostEvent(MsgEvent.AddCellObject, "no such cell");
        // The one active body is the one Spawn made; a body for either key would raise the count
        // to 2.
        Assert.Equal(1, world.Cells.pool!.GetActiveCount());

        body.Removed();
        Assert.Equal(0, world.Cells.pool.GetActiveCount());
        world.Cells.pool.Get();
        // Still one child after another Get, so the freed body was reused instead of a second one
        // being created.
        Assert.Equal(1, world.Cells.gameObject.childCount);
    }

    [Fact]
    public void StoppingTimeFreezesBodiesAndTheNextStartRestoresTheLastRememberedVelocity()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, a) = world.Spawn("A", 5f, 10f);
        var (_, b) = world.Spawn("A", 15f, 10f);
        a.body!.velocity = new Vector2(1f, 0.5f);
        b.body!.velocity = new Vector2(0f, -2f);

        world.Bus.PostEvent(MsgEvent.StopTime, null);
        Assert.True(a.body.velocity == Vector2.zero);
        Assert.True(b.body.velocity == Vector2.zero);
        world.Bus.PostTempEvent(MsgEvent.StartTime, null);
        Assert.True(a.body.velocity == new Vector2(1f, 0.5f));
        Assert.True(b.body.velocity == new Vector2(0f, -2f));

        // Two stops (the player's pause, then a dialog) keep the velocities of the first.
        world.Bus.PostEvent(MsgEvent.StopTime, null);
        // The bodies already stand still here, so remembering their velocities again would
        // overwrite (1, 0.5) with zero.
        world.Bus.PostEvent(MsgEvent.StopTime, null);
        world.Bus.PostTempEvent(MsgEvent.StartTime, null);
        Assert.True(a.body.velocity == new Vector2(1f, 0.5f), a.body.velocity.ToString());
    }

    [Fact]
    public void AVelocityRememberedForABodyIsNotGivenToTheNextCellThatTakesIt()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, a) = world.Spawn("A", 5f, 10f);
        a.body!.velocity = new Vector2(1f, 0.5f);
        world.Bus.PostEvent(MsgEvent.StopTime, null);

        // The world is left while stopped and another one brings a cell that takes the same pooled body.
        world.Cells.ClearAll();
        var (_, next) = world.Spawn("A", 12f, 4f);
        // The test depends on this reuse: with a different body, a leftover velocity could not
        // show up below.
        Assert.Same(a, next);
        world.Bus.PostTempEvent(MsgEvent.StartTime, null);

        Assert.True(next.body!.velocity == Vector2.zero, next.body.velocity.ToString());
    }

    [Fact]
    public void ClosingThePoolHidesEveryBody()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        world.Spawn("A", 5f, 10f);
        world.Spawn("A", 15f, 10f);

        world.Cells.ClearAll();

        Assert.Equal(0, world.Cells.pool!.GetActiveCount());
        // Both bodies stay as children of the pool, inactive and ready to be taken again.
        Assert.Equal(2, world.Cells.gameObject.childCount);
    }
}
