/*
 * Tests collider shapes through what they do in overlap queries, bounds and contacts: scaling, the
 * ring-shaped wall, layers and triggers, joining a body and bad polygon paths. Each test builds
 * its objects with PhysicsKit in a scene that the constructor has just renewed, which also resets
 * the layers. Many assertions query directly after a change, without a step between, because
 * queries must see the new state at once; pushing apart and contact bookkeeping need
 * PhysicsKit.Steps first.
 */
namespace Engine.Tests.Physics;

public sealed class ColliderTests
{
    public ColliderTests() => PhysicsKit.FreshScene();

    [Fact]
    public void CircleFollowsTheObjectsScaleInQueriesBoundsAndContacts()
    {
        var grower = PhysicsKit.Ball("grower", Vector2.zero);
        var col = grower.GetComponent<CircleCollider2D>()!;
        var neighbour = PhysicsKit.Ball("neighbour", new Vector2(1.4f, 0f));
        // The point is 0.7 from both centres and both radii are 0.5, so neither disc covers it
        // yet.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.7f, 0f)));

        grower.scale = 2f;
        // The world radius is the local radius times the scale, 0.5 * 2, and no step is needed for
        // it to apply.
        Assert.Equal(1f, col.worldRadius, 5);
        Assert.Equal(new Vector3(2f, 2f, 0f), col.bounds.size);
        Assert.Same(col, Physics2D.OverlapPoint(new Vector2(0.7f, 0f)));

        PhysicsKit.Steps(60); // the grown disc now overlaps its neighbour and pushes it away
        // Separated discs are 1 + 0.5 apart; the 0.02 allows for the slight overlap that a solver
        // leaves.
        float gap = Vector2.Distance(grower.position, neighbour.position);
        Assert.True(gap >= 1.5f - 0.02f, $"centres {gap} apart");
    }

    [Fact]
    public void AShrunkDiscLetsGoOfNeighboursItNoLongerReaches()
    {
        var big = PhysicsKit.Ball("big", Vector2.zero);
        big.scale = 4f; // radius 2
        for (int i = 0; i < 4; i++)
        {
            // Diagonal neighbours clear of the disc but inside its square broad-phase box.
            float x = (i % 2 == 0 ? 1f : -1f) * 1.84f, y = (i < 2 ? 1f : -1f) * 1.84f;
            PhysicsKit.Ball("corner" + i, new Vector2(x, y));
        }
        PhysicsKit.Steps(2);
        var physics = Scene.Active!.Physics;
        // contactCount includes pairs whose boxes meet but whose discs do not: the centres are
        // 2.60 apart and the radii add up to 2.5.
        Assert.Equal(4, physics.contactCount);

        big.scale = 0.5f;
        PhysicsKit.Steps(2);
        // At radius 0.25 the boxes no longer meet either, so the pairs must be dropped although
        // nobody moved.
        Assert.Equal(0, physics.contactCount);
    }

    [Fact]
    public void WallKeepsFastAndPushingBodiesInside()
    {
        const float s = 10f;
        PhysicsKit.Wall(s);
        var centre = new Vector2(s / 2f, s / 2f);
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.PI * 2f / 24f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // On this ring neighbours start about 0.65 apart, just over the 0.6 diameter, so no
            // ball begins inside another.
            var rb = PhysicsKit.Ball($"b{i}", centre + dir * 2.5f, radius: 0.3f).GetComponent<Rigidbody2D>()!;
            rb.velocity = dir * 40f; // almost a diameter and a half per step
            balls.Add(rb);
        }
        for (int step = 0; step < 300; step++)
        {
            foreach (var rb in balls)
            {
                // The force is given anew before each step, with its direction taken from where
                // the ball is now.
                rb.AddForce((rb.position - centre).normalized * 30f); // a crowd pressing outwards
            }
            PhysicsKit.Steps(1);
        }
        foreach (var rb in balls)
        {
            // With margin 0 only the centre has to be inside, so a ball pressed slightly into the
            // wall still passes.
            Assert.True(PhysicsKit.InsideOctagon(rb.position, s, 0f), $"{rb.gameObject.name} escaped to {rb.position}");
        }
    }

    /// <summary>
    /// For side 10 the solid part lies between the octagon and the outer square from -1 to 11. The
    /// point (0.2, 0.2) is in it because 0.2 + 0.2 is below 1, the line of the cut corner. The
    /// circles sit 1 unit from the side x = 0, so radius 0.9 misses and 1.1 hits.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 0f, false)]    // middle of the dish
    [InlineData(-0.5f, 5f, 0f, true)]  // inside the ring
    [InlineData(0.2f, 0.2f, 0f, true)] // a cut-off corner belongs to the wall
    [InlineData(11.5f, 5f, 0f, false)] // outside the outer square
    [InlineData(1f, 5f, 0.9f, false)]  // a circle short of the inner edge
    [InlineData(1f, 5f, 1.1f, true)]   // a circle reaching over it
    public void WallQueriesTestTheSolidRing(float x, float y, float radius, bool hit)
    {
        var wall = PhysicsKit.Wall(10f);
        var p = new Vector2(x, y);
        var found = radius > 0f ? Physics2D.OverlapCircle(p, radius) : Physics2D.OverlapPoint(p);
        Assert.Equal(hit ? wall : null, found);
        Assert.Equal(new Vector3(5f, 5f, 0f), wall.bounds.center);
    }

    [Fact]
    public void OverlapQueriesHonourLayerMasksAndIncludeTriggers()
    {
        int food = PhysicsLayers.AddLayer("Food");
        var cell = PhysicsKit.Ball("cell", Vector2.zero).GetComponent<CircleCollider2D>()!;
        var crumbObj = new SceneObject("crumb") { layer = food, position = new Vector3(0.6f, 0f, 0f) };
        var crumb = crumbObj.AddComponent<CircleCollider2D>();
        crumb.radius = 0.1f;
        crumb.isTrigger = true;
        PhysicsKit.Ball("far", new Vector2(5f, 0f));

        // Compared as sets, so the order of the results does not matter. The ball at x = 5 is out
        // of reach.
        Assert.Equal(new Collider2D[] { cell, crumb }.ToHashSet(), Physics2D.OverlapCircleAll(Vector2.zero, 1f).ToHashSet());
        Assert.Equal(new Collider2D[] { crumb }, Physics2D.OverlapCircleAll(Vector2.zero, 1f, PhysicsLayers.GetMask("Food")));
        Assert.Equal(new Collider2D[] { cell }, Physics2D.OverlapCircleAll(Vector2.zero, 1f, PhysicsLayers.GetMask("Default")));
        // A name that was not registered gives a mask that matches nothing here, rather than
        // everything.
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.zero, 1f, PhysicsLayers.GetMask("NoSuchLayer")));
        Assert.Same(crumb, Physics2D.OverlapPoint(new Vector2(0.65f, 0f), PhysicsLayers.GetMask("Food")));

        // The boxes touch, the discs do not: only exact shapes count.
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(0.75f, 0.75f), 0.3f));

        var buffer = new Collider2D[1];
        // Two colliders match but the array holds one: the return value is the number written, not
        // the number found.
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(Vector2.zero, 1f, buffer));
        var list = new List<Collider2D> { cell, cell, cell };
        // The three old entries are cleared first, so the list ends with just the two hits.
        Assert.Equal(2, Physics2D.OverlapCircle(Vector2.zero, 1f, list));
        Assert.Equal(2, list.Count);

        cell.gameObject.layer = food; // a changed layer counts at once
        Assert.Equal(2, Physics2D.OverlapCircleAll(Vector2.zero, 1f, PhysicsLayers.GetMask("Food")).Length);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughAndLayerChangesTakeEffect()
    {
        int ghost = PhysicsLayers.AddLayer("Ghost");
        // Adding a name again returns its existing index instead of using up another layer.
        Assert.Equal(ghost, PhysicsLayers.AddLayer("Ghost"));
        PhysicsLayers.IgnoreLayerCollision(ghost, PhysicsLayers.Default);
        var a = PhysicsKit.Ball("a", Vector2.zero);
        var b = PhysicsKit.Ball("b", new Vector2(0.8f, 0f));
        b.layer = ghost;

        PhysicsKit.Steps(10);
        // The discs overlap by 0.2 and would be pushed apart if the pair were not ignored.
        Assert.Equal(0.8f, Vector2.Distance(a.position, b.position), 4);

        b.layer = PhysicsLayers.Default;
        PhysicsKit.Steps(30);
        Assert.True(Vector2.Distance(a.position, b.position) >= 0.98f);
    }

    [Fact]
    public void ColliderJoinsABodyAddedLaterAndCanBeSwitchedOffAlone()
    {
        var obj = new SceneObject("late");
        // Without a rigidbody the collider still takes part as a static shape; adding one must
        // move the shape over to that body.
        var col = obj.AddComponent<CircleCollider2D>(); // static on its own for now
        Assert.Null(col.attachedRigidbody);

        var rb = obj.AddComponent<Rigidbody2D>();
        Assert.Same(rb, col.attachedRigidbody);
        rb.drag = 0f;
        rb.velocity = new Vector2(50f, 0f);
        PhysicsKit.Steps(2);
        // At speed 50 and 0.02 s per step the body is at x = 2 by now, so a hit at the origin
        // could only be the former static shape.
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.zero, 0.1f)); // no static copy left behind
        Assert.Same(col, Physics2D.OverlapPoint(obj.position));

        col.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(obj.position));
        PhysicsKit.Steps(1);
        Assert.Equal(3f, obj.position.x, 3); // the body keeps moving without its shape
        col.enabled = true;
        Assert.Same(col, Physics2D.OverlapPoint(obj.position));
    }

    [Fact]
    public void DegeneratePathIsLoggedAndLeftOut()
    {
        // Capture starts before the paths are set, so the message is caught whenever the shape is
        // built.
        using var log = Log.Capture();
        var wall = new SceneObject("Wall").AddComponent<PolygonCollider2D>();
        wall.pathCount = 2;
        wall.SetPath(0, PhysicsKit.Octagon(10f));
        // Two of the three points coincide, and two distinct points enclose no area.
        wall.SetPath(1, new[] { new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(1f, 0f) });

        Assert.Contains(log.Texts, t => t.Contains("path 1 has 2 distinct point(s)"));
        // With the inner path left out the octagon is a solid without a hole, so its middle is a
        // hit.
        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(5f, 5f))); // the good path still works
    }
}
