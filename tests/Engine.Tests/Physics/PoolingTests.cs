namespace Engine.Tests.Physics;

public sealed class PoolingTests
{
    public PoolingTests() => PhysicsKit.FreshScene();

    [Fact]
    public void DeactivatedObjectLeavesTheWorldAndReturnsWhereItIsPutAtRest()
    {
        var pool = new SceneObject("pool");
        var ball = PhysicsKit.Ball("ball", Vector2.zero, parent: pool);
        var col = ball.GetComponent<CircleCollider2D>()!;
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.velocity = new Vector2(1f, 0f);
        var neighbour = PhysicsKit.Ball("neighbour", new Vector2(0.9f, 0f));

        ball.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.zero, 0.3f));
        PhysicsKit.Steps(5);
        Assert.Equal(0.9f, neighbour.position.x, 5); // nothing pushed it

        ball.position = new Vector3(5f, 5f, 0f); // the pool prepares the object before showing it
        ball.scale = 2f;
        ball.SetActive(true);
        Assert.Same(col, Physics2D.OverlapPoint(new Vector2(5.9f, 5f)));
        Assert.Equal(Vector2.zero, body.velocity);
        PhysicsKit.Steps(1);
        Assert.Equal(new Vector2(5f, 5f), (Vector2)ball.position);

        ball.SetActive(false);
        col.radius = 0.6f; // shape changes made while hidden apply when shown
        ball.SetActive(true);
        Assert.Same(col, Physics2D.OverlapPoint(new Vector2(6.1f, 5f)));
    }

    [Fact]
    public void CopiesOfATemplateGetBodiesOfTheirOwn()
    {
        var template = SceneObject.CreateTemplate("cell");
        template.AddComponent<CircleCollider2D>().radius = 0.25f; // before the body: it must still end up on it
        var rb = template.AddComponent<Rigidbody2D>();
        rb.mass = 4f;
        rb.drag = 0f;
        var pool = new SceneObject("pool");

        var first = SceneObject.Instantiate(template, pool);
        var second = SceneObject.Instantiate(template, pool);
        second.position = new Vector3(3f, 0f, 0f);
        var copy = SceneObject.Instantiate(first, pool); // a live object copied as a template
        copy.position = new Vector3(0f, 3f, 0f);

        first.GetComponent<Rigidbody2D>()!.velocity = new Vector2(1f, 0f);
        PhysicsKit.Steps(1);
        Assert.Equal(0.02f, first.position.x, 5);
        Assert.Equal(3f, second.position.x);
        Assert.Equal(new Vector2(0f, 3f), (Vector2)copy.position);
        Assert.Equal(4f, second.GetComponent<Rigidbody2D>()!.mass);
        Assert.Equal(3, Physics2D.OverlapCircleAll(new Vector2(1.5f, 1f), 2.5f).Length);
    }
}
