namespace Engine.Tests.Physics;

/// <summary>What a step leaves behind is always sound: no body with broken numbers, no confined body outside its region.</summary>
public sealed class ConfinementTests
{
    private const float Side = 10f;
    private readonly ConvexRegion dish = new(PhysicsKit.Octagon(Side));

    public ConfinementTests() => PhysicsKit.FreshScene();

    [Theory]
    // point -> where it is kept (with margin 0.5)
    [InlineData(5f, 5f, 5f, 5f)]          // inside: as it is
    [InlineData(-3f, 5f, 0.5f, 5f)]       // beyond a side: onto the side, half a unit in
    [InlineData(1e30f, 5f, 9.5f, 5f)]     // far away: still a point near the dish, with all its digits
    [InlineData(0f, 0f, 0.854f, 0.854f)]  // in a cut corner: out along the corner's normal
    public void APointIsKeptInsideTheRegionByTheMargin(float x, float y, float keptX, float keptY)
    {
        Vector2 kept = dish.ClampInside(new Vector2(x, y), 0.5f);

        Assert.Equal(keptX, kept.x, 3);
        Assert.Equal(keptY, kept.y, 3);
        Assert.True(dish.Contains(kept, 0.5f - 1e-4f));
    }

    /// <summary>Inside means on the inner side of every side by the margin, near the centre as near the sides.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(4.9f)]
    public void APointIsInsideExactlyWhenEverySideHasItWithinTheMargin(float margin)
    {
        Vector2[] corners = PhysicsKit.Octagon(Side);
        bool BySides(Vector2 p)
        {
            for (int i = 0; i < corners.Length; i++)
            {
                Vector2 a = corners[i], b = corners[(i + 1) % corners.Length];
                Vector2 edge = (b - a).normalized;
                // The octagon turns counter-clockwise: inside is left of each side.
                if (Vector2.Dot(new Vector2(-edge.y, edge.x), p - a) < margin)
                {
                    return false;
                }
            }
            return true;
        }
        for (float x = -0.5f; x <= Side + 0.5f; x += 0.05f)
        {
            for (float y = -0.5f; y <= Side + 0.5f; y += 0.05f)
            {
                var p = new Vector2(x, y);
                if (BySides(p) != dish.Contains(p, margin))
                {
                    // Only a point on a side within rounding may be told either way.
                    Assert.True(MathF.Abs(Distance(corners, p) - margin) < 1e-4f, $"({x}, {y}) margin {margin}");
                }
            }
        }
    }

    private static float Distance(Vector2[] corners, Vector2 p)
    {
        float nearest = float.MaxValue;
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 a = corners[i], b = corners[(i + 1) % corners.Length];
            Vector2 edge = (b - a).normalized;
            nearest = MathF.Min(nearest, MathF.Abs(Vector2.Dot(new Vector2(-edge.y, edge.x), p - a)));
        }
        return nearest;
    }

    [Fact]
    public void AConfinedBodyPushedThroughTheWallIsPutBackInsideAtRestAndOthersFlyOn()
    {
        PhysicsKit.Wall(Side);
        Scene.Active.Physics.confinement = dish;
        var cell = PhysicsKit.Ball("cell", new Vector2(5f, 5f), radius: 0.3f);
        cell.GetComponent<Rigidbody2D>()!.confined = true;
        var shot = PhysicsKit.Ball("shot", new Vector2(5f, 7f), radius: 0.1f, trigger: true);
        PhysicsKit.Steps(1);

        cell.position = new Vector3(12f, 5f, 0f);
        shot.GetComponent<Rigidbody2D>()!.velocity = new Vector2(400f, 0f);
        PhysicsKit.Steps(1);

        Assert.Equal(new Vector2(Side - 0.3f, 5f), PhysicsKit.Pos(cell));
        Assert.Equal(Vector2.zero, cell.GetComponent<Rigidbody2D>()!.velocity);
        Assert.True(PhysicsKit.Pos(shot).x > Side, "a body that is not confined goes where it goes");
    }

    [Fact]
    public void ABodyWhoseNumbersBrokeGoesBackToItsLastSoundPlaceAtRestWithOneLine()
    {
        var ball = PhysicsKit.Ball("ball", new Vector2(3f, 4f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        var neighbour = PhysicsKit.Ball("neighbour", new Vector2(3.9f, 4f));
        PhysicsKit.Steps(1);
        Vector2 sound = PhysicsKit.Pos(ball);
        using LogCapture log = Log.Capture();

        for (int i = 0; i < 50; i++)
        {
            rb.AddForce(new Vector2(float.NaN, 0f));
            PhysicsKit.Steps(1);
        }

        Assert.Equal(sound, PhysicsKit.Pos(ball));
        Assert.Equal(Vector2.zero, rb.velocity);
        Assert.True(float.IsFinite(PhysicsKit.Pos(neighbour).x) && float.IsFinite(PhysicsKit.Pos(neighbour).y));
        Assert.Single(log.Texts, t => t.StartsWith("[Physics]", StringComparison.Ordinal));
    }
}
