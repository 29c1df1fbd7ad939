/*
 * Checks the wall around the world in two ways: by its shape, as the paths of the collider and a
 * few probed points, and by its effect on a cell body that is driven against it.
 */
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public class WallTests
{
    [Fact]
    public void TheWallIsTheRingBetweenTheOuterSquareAndTheOctagon()
    {
        using var world = new SceneFixture(size: 40);

        Assert.Equal(2, world.Wall.pathCount);
        Assert.Equal(
            new[] { new Vector2(-1f, -1f), new Vector2(-1f, 41f), new Vector2(41f, 41f), new Vector2(41f, -1f) },
            world.Wall.GetPath(0));
        Assert.Equal(
            new[]
            {
                new Vector2(0f, 1f), new Vector2(1f, 0f), new Vector2(39f, 0f), new Vector2(40f, 1f),
                new Vector2(40f, 39f), new Vector2(39f, 40f), new Vector2(1f, 40f), new Vector2(0f, 39f),
            },
            world.Wall.GetPath(1));
        Assert.Equal("Map", world.Wall.gameObject.tag);
        // The probes hit the outer margin, then a cut corner (0.3 + 0.3 is below the cut line x +
        // y = 1), then the open middle.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-0.5f, 20f)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.3f, 0.3f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(20f, 20f)));
        Assert.Equal(new Vector3(20f, 20f, 0f), world.Wall.bounds.center);
    }

    [Theory]
    [InlineData(12f, 0f)]
    [InlineData(-12f, 0f)]
    [InlineData(0f, 12f)]
    [InlineData(-9f, -9f)]
    [InlineData(9f, 9f)]
    public void ACellThrownAtTheWallStaysInsideTheWorld(float vx, float vy)
    {
        using var world = new SceneFixture(size: 10);
        world.Species("A", "AAAAAA");
        var (_, body) = world.Spawn("A", 5f, 5f);

        for (int i = 0; i < 120; i++)
        {
            // Set anew each frame, so a collision cannot use up the push. Over 2 seconds, 12 units
            // a second would cover 24 units in a world of 10.
            body.body!.velocity = new Vector2(vx, vy);
            world.Frame(1f / 60f);
        }

        Vector3 p = body.gameObject.position;
        Assert.InRange(p.x, 0.45f, 9.55f);
        Assert.InRange(p.y, 0.45f, 9.55f);
        // The corner cuts run along x + y = 1 and x + y = 19. Staying 0.45 clear of the first
        // means a sum of about 1 + 0.45 × √2 = 1.64.
        Assert.InRange(p.x + p.y, 1.6f, 18.4f);
    }
}
