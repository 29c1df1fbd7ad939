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
        // The queries must miss the ball at once, before any step has run.
        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.zero, 0.3f));
        PhysicsKit.Steps(5);
        Assert.Equal(0.9f, neighbour.position.x, 5); // nothing pushed it

        ball.position = new Vector3(5f, 5f, 0f); // the pool prepares the object before showing it
        ball.scale = 2f;
        ball.SetActive(true);
        // The point is 0.9 from the new centre, so it hits only if both the new position and the
        // doubled radius of 1 already apply.
        Assert.Same(col, Physics2D.OverlapPoint(new Vector2(5.9f, 5f)));
        // The velocity of 1 given before the ball was hidden must not survive, or a reused object
        // would drift off.
        Assert.Equal(Vector2.zero, body.velocity);
        PhysicsKit.Steps(1);
        Assert.Equal(new Vector2(5f, 5f), (Vector2)ball.position);

        ball.SetActive(false);
        col.radius = 0.6f; // shape changes made while hidden apply when shown
        ball.SetActive(true);
        // Radius 0.6 at scale 2 reaches 1.2; the point is 1.1 away, beyond the old reach of 1.
        Assert.Same(col, Physics2D.OverlapPoint(new Vector2(6.1f, 5f)));
    }

    [Fact]
    public void ABodyHandedOnInTheTickItWasPushedStartsWithoutThatPush()
    {
        var ball = PhysicsKit.Ball("ball", Vector2.zero, mass: 1f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.drag = 0f;
        // A body far off racing fast makes the world split its next step into parts, each of which gets the pushes.
        var racer = PhysicsKit.Ball("racer", new Vector2(50f, 50f));
        racer.GetComponent<Rigidbody2D>()!.velocity = new Vector2(2000f, 0f);

        rb.AddForce(new Vector2(100f, 0f)); // its cell pushed, then died in the same tick
        ball.SetActive(false);
        ball.SetActive(true); // and the pool handed the body to a newborn at once
        PhysicsKit.Steps(1);

        Assert.Equal(Vector2.zero, rb.velocity);
        Assert.Equal(Vector2.zero, (Vector2)ball.position);
    }

    [Fact]
    public void SwitchedOffBodiesLeaveTheLibrarysWorldAndKeepWhatIsSetMeanwhile()
    {
        var library = Scene.Active.Physics.World;
        var ball = PhysicsKit.Ball("ball", Vector2.zero, mass: 1f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.drag = 0f;
        var food = new SceneObject("food");
        food.AddComponent<CircleCollider2D>().isTrigger = true; // an own static body
        // One body belongs to the ball; the other was made for the food collider, which has no
        // rigidbody.
        Assert.Equal(2, library.BodyList.Count);

        ball.SetActive(false);
        food.SetActive(false);
        PhysicsKit.Steps(1);
        Assert.Equal(2, library.BodyList.Count); // briefly switched off: only disabled
        PhysicsKit.Steps(PhysicsWorld.ParkAfterSteps);
        Assert.Empty(library.BodyList);
        rb.mass = 4f; // a pooled body is resized before it is shown
        ball.scale = 0.5f;
        food.position = new Vector3(3f, 0f, 0f);
        ball.SetActive(true);
        food.SetActive(true);
        // Both bodies are back in the list on activation, without waiting for a step.
        Assert.Equal(2, library.BodyList.Count);
        Assert.Same(food.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(3.4f, 0f)));
        // At scale 0.5 the radius is 0.25, so a point 0.3 away is free; with the old size it would
        // be a hit.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.3f, 0f)));

        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse); // 4 units of momentum on mass 4: 1 unit per second
        PhysicsKit.Steps(1);
        Assert.Equal(1f, rb.velocity.x, 3);

        ball.SetActive(false);
        PhysicsKit.Steps(PhysicsWorld.ParkAfterSteps + 1);
        rb.bodyType = RigidbodyType2D.Static; // made static while parked: applied on return
        ball.SetActive(true);
        rb.velocity = new Vector2(1f, 0f);
        var before = ball.position;
        PhysicsKit.Steps(2);
        // A static body does not move, whatever velocity it is given, so an unchanged position
        // shows that the type was applied.
        Assert.Equal(before, ball.position);
    }

    [Fact]
    public void ARigidbodySwitchedOffOnItsOwnStaysOutOfTheSimulationAcrossActivation()
    {
        var ball = PhysicsKit.Ball("ball", Vector2.zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        ball.SetActive(false);
        PhysicsKit.Steps(PhysicsWorld.ParkAfterSteps + 1);
        // Disabled while parked, so activating the object has to bring the body back without
        // letting it simulate.
        rb.enabled = false;
        ball.SetActive(true); // the collider asks for the parked body of a disabled rigidbody
        Assert.False(rb.simulated);
        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));

        rb.enabled = true;
        Assert.True(rb.simulated);
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.zero));
    }

    [Fact]
    public void ABodyTakenOutOfTheSimulationMeetsNothingStaysPutAndComesBackFromItsObjectsPose()
    {
        var wall = PhysicsKit.Ball("wall", new Vector2(2f, 0f));
        var wallBody = wall.GetComponent<Rigidbody2D>()!;
        wallBody.bodyType = RigidbodyType2D.Static;
        var ball = PhysicsKit.Ball("ball", new Vector2(2.6f, 0f)); // overlapping the wall: pushed out while simulated
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(-3f, 0f);

        rb.simulated = false;
        PhysicsKit.Steps(5);
        Assert.False(rb.simulated);
        Assert.Equal(new Vector2(2.6f, 0f), PhysicsKit.Pos(ball));
        // The point is 0.3 from the ball and 0.9 from the wall, so only the ball could be hit, and
        // it is out of the simulation.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.9f, 0f)));

        // The setting outlives switching the object off long enough for its body to leave the library's world.
        ball.SetActive(false);
        PhysicsKit.Steps(PhysicsWorld.ParkAfterSteps + 1);
        ball.position = new Vector3(0f, 0f, 0f);
        ball.SetActive(true);
        PhysicsKit.Steps(1);
        Assert.False(rb.simulated);

        // Moved while out of the simulation: the body has to take up this pose when simulated is
        // set again, not the one it left with.
        ball.position = new Vector3(2.6f, 0.3f, 0f);
        rb.simulated = true;
        Assert.Same(ball.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(2.6f, 0.5f)));
        PhysicsKit.Steps(3);
        Assert.True(rb.simulated);
        float gap = (PhysicsKit.Pos(ball) - new Vector2(2f, 0f)).magnitude;
        // The centres start 0.67 apart, less than the 1.0 of two touching balls, so a gap above
        // 0.7 shows that contacts work again.
        Assert.True(gap > 0.7f, $"back in the simulation it is pushed off the wall ({ball.position})");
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
        // Only the first copy was given a velocity; a body shared between copies would have moved
        // this one too.
        Assert.Equal(3f, second.position.x);
        Assert.Equal(new Vector2(0f, 3f), (Vector2)copy.position);
        Assert.Equal(4f, second.GetComponent<Rigidbody2D>()!.mass);
        // The circle reaches the three copies. The template, which was never moved from its
        // starting position, must not appear as a fourth hit.
        Assert.Equal(3, Physics2D.OverlapCircleAll(new Vector2(1.5f, 1f), 2.5f).Length);
    }
}
