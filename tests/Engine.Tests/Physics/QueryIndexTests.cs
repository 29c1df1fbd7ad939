namespace Engine.Tests.Physics;

/// <summary>
/// Layers that collide with nothing are queried through an index of their own; these tests hold that index to the
/// same answers the main broad phase gives, through moves, resizes, switching off and layer changes.
/// </summary>
public sealed class QueryIndexTests
{
    private readonly int food;
    private readonly int foodMask;

    public QueryIndexTests()
    {
        PhysicsKit.FreshScene();
        food = PhysicsLayers.AddLayer("Food");
        foodMask = PhysicsLayers.GetMask("Food");
        // As the world scene sets it up: food is found by queries only.
        PhysicsLayers.IgnoreLayerCollision(PhysicsLayers.Default, food);
        PhysicsLayers.IgnoreLayerCollision(food, food);
    }

    private SceneObject Crumb(string name, Vector2 at)
    {
        var obj = new SceneObject(name) { layer = food, position = new Vector3(at.x, at.y, 0f) };
        var col = obj.AddComponent<CircleCollider2D>();
        col.radius = 0.1f;
        col.isTrigger = true;
        return obj;
    }

    private Collider2D[] FoodAt(Vector2 p, float radius = 0f) => Physics2D.OverlapCircleAll(p, radius, foodMask);

    [Fact]
    public void FoodQueriesFollowTeleportsResizesAndSwitchingOff()
    {
        var crumb = Crumb("crumb", Vector2.zero);
        var col = crumb.GetComponent<CircleCollider2D>()!;
        var cell = PhysicsKit.Ball("cell", new Vector2(0.3f, 0f));
        Assert.Equal(new Collider2D[] { col }, FoodAt(Vector2.zero));

        crumb.position = new Vector3(5f, 0f, 0f);
        Assert.Empty(FoodAt(Vector2.zero));
        Assert.Equal(new Collider2D[] { col }, FoodAt(new Vector2(5f, 0f)));

        crumb.scale = 10f; // radius 1 now
        Assert.Equal(new Collider2D[] { col }, FoodAt(new Vector2(5.9f, 0f)));
        Assert.Same(col, Physics2D.OverlapPoint(new Vector2(4.1f, 0f), foodMask));

        crumb.SetActive(false);
        Assert.Empty(FoodAt(new Vector2(5f, 0f), 2f));
        crumb.SetActive(true);
        Assert.Equal(new Collider2D[] { col }, FoodAt(new Vector2(5f, 0f)));

        // A query over food and cells together sees both.
        var both = Physics2D.OverlapCircleAll(new Vector2(2f, 0f), 3f, PhysicsLayers.GetMask("Default", "Food"));
        Assert.Equal(2, both.Length);
        Assert.Contains(cell.GetComponent<CircleCollider2D>()!, both);
        Assert.Contains(col, both);
    }

    [Fact]
    public void FoodOnAMovingBodyIsFoundWhereTheStepsTookIt()
    {
        var drifter = PhysicsKit.Ball("drifter", Vector2.zero, radius: 0.2f, trigger: true);
        drifter.layer = food;
        var rb = drifter.GetComponent<Rigidbody2D>()!;
        rb.drag = 0f;
        rb.velocity = new Vector2(10f, 0f);
        PhysicsKit.Steps(10); // 2 units along

        Assert.Empty(FoodAt(Vector2.zero));
        Assert.Equal(new Collider2D[] { drifter.GetComponent<CircleCollider2D>()! }, FoodAt(drifter.position));
    }

    [Fact]
    public void LayerChangesAndNewCollisionRulesKeepAnswersRight()
    {
        var crumb = Crumb("crumb", Vector2.zero);
        var col = crumb.GetComponent<CircleCollider2D>()!;
        var cell = PhysicsKit.Ball("cell", new Vector2(3f, 0f));
        var cellCol = cell.GetComponent<CircleCollider2D>()!;

        crumb.layer = PhysicsLayers.Default; // leaving the layer counts at once
        Assert.Empty(FoodAt(Vector2.zero));
        cell.layer = food; // joining it counts from the next step on
        PhysicsKit.Steps(1);
        Assert.Equal(new Collider2D[] { cellCol }, FoodAt(new Vector2(3f, 0f)));

        // Food that collides again is no longer indexed apart; queries must not lose anything on the way.
        crumb.layer = food;
        PhysicsKit.Steps(1);
        PhysicsLayers.IgnoreLayerCollision(PhysicsLayers.Default, food, ignore: false);
        Assert.Equal(new Collider2D[] { col }, FoodAt(Vector2.zero));
        PhysicsKit.Steps(1);
        Assert.Equal(new Collider2D[] { col }, FoodAt(Vector2.zero));
        Assert.Same(cellCol, Physics2D.OverlapPoint(cell.position, foodMask));
    }

    [Fact]
    public void WallBoundsFollowItsObjectAndItsPaths()
    {
        var wall = PhysicsKit.Wall(10f);
        Assert.Equal(new Vector3(5f, 5f, 0f), wall.bounds.center);
        wall.gameObject.position = new Vector3(2f, 0f, 0f);
        Assert.Equal(new Vector3(7f, 5f, 0f), wall.bounds.center);
        wall.pathCount = 1;
        wall.SetPath(0, new[] { new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(4f, 2f) });
        Assert.Equal(new Vector3(4f, 1f, 0f), wall.bounds.center);
        Assert.Equal(new Vector3(4f, 2f, 0f), wall.bounds.size);
    }

    [Fact]
    public void ABodyThatFallsAsleepIsLeftWhereItStopped()
    {
        var ball = PhysicsKit.Ball("ball", Vector2.zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.drag = 3f;
        rb.velocity = new Vector2(0.5f, 0f);
        for (int i = 0; i < 2000 && rb.IsAwake(); i++)
        {
            PhysicsKit.Steps(1);
        }
        Assert.False(rb.IsAwake());
        Assert.Equal(rb.position.x, ball.position.x);
        Assert.Equal(rb.position.y, ball.position.y);
    }
}
