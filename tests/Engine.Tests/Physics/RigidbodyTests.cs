namespace Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    private readonly Scene scene = PhysicsKit.FreshScene();

    [Fact]
    public void ForceActsForOneStepAndMassStaysWhatWasSet()
    {
        var obj = PhysicsKit.Ball("b", Vector2.zero, mass: 10f);
        var rb = obj.GetComponent<Rigidbody2D>()!;
        rb.drag = 0f;
        obj.scale = 3f; // the collider grows; the mass must not follow it
        Assert.Equal(10f, rb.mass);

        rb.AddForce(new Vector2(50f, 0f));
        rb.AddForce(new Vector2(0f, 0f)); // forces add up until the step
        PhysicsKit.Steps(1);
        Assert.Equal(50f / 10f * 0.02f, rb.velocity.x, 5);
        float x1 = obj.position.x;
        Assert.Equal(0.1f * 0.02f, x1, 5);

        PhysicsKit.Steps(1); // the force was used up by the first step
        Assert.Equal(0.1f, rb.velocity.x, 5);
        Assert.Equal(x1 + 0.1f * 0.02f, obj.position.x, 5);
    }

    [Fact]
    public void VelocityReadBetweenStepsFollowsEveryChangeMadeThere()
    {
        var obj = PhysicsKit.Ball("b", Vector2.zero, mass: 2f);
        var rb = obj.GetComponent<Rigidbody2D>()!;
        rb.drag = 0f;
        rb.velocity = new Vector2(1f, 0f);
        PhysicsKit.Steps(1);
        Assert.Equal(new Vector2(1f, 0f), rb.velocity);

        rb.velocity = new Vector2(0f, 2f);
        Assert.Equal(new Vector2(0f, 2f), rb.velocity);
        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse); // 2 units per second more on mass 2
        Assert.Equal(2f, rb.velocity.x, 4);
        PhysicsKit.Steps(1);
        Assert.Equal(2f, rb.velocity.x, 4);

        obj.SetActive(false);
        obj.SetActive(true); // back at rest
        Assert.Equal(Vector2.zero, rb.velocity);
        rb.velocity = new Vector2(3f, 0f);
        PhysicsKit.Steps(1);
        rb.bodyType = RigidbodyType2D.Static;
        Assert.Equal(Vector2.zero, rb.velocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(300f)]
    public void FastBodiesKeepTheirSpeedAndTheWholeForceOfAStep(float speed)
    {
        var obj = PhysicsKit.Ball("fast", Vector2.zero, radius: 0.1f, mass: 10f);
        var rb = obj.GetComponent<Rigidbody2D>()!;
        rb.drag = 0f;
        rb.velocity = new Vector2(speed, 0f);
        rb.AddForce(new Vector2(50f, 0f));
        PhysicsKit.Steps(1);
        float expected = speed + 50f / 10f * 0.02f;
        Assert.Equal(expected, rb.velocity.x, 3);
        Assert.Equal(expected * 0.02f, obj.position.x, 2); // not cut short by any per-step travel limit
        PhysicsKit.Steps(1);
        Assert.Equal(expected, rb.velocity.x, 3);
    }

    [Fact]
    public void ObjectAndBodyStaySyncedBothWaysUnderAMovedParent()
    {
        var parent = new SceneObject("pool") { position = new Vector3(10f, 0f, 0f), scale = 2f };
        var obj = PhysicsKit.Ball("b", new Vector2(12f, 0f), parent: parent);
        var rb = obj.GetComponent<Rigidbody2D>()!;
        rb.drag = 0f;

        obj.position = new Vector3(14f, 4f, -2f); // a teleport by game code
        Assert.Equal(new Vector2(14f, 4f), rb.position);

        rb.velocity = new Vector2(1f, 0f);
        PhysicsKit.Steps(1);
        Assert.Equal(14.02f, obj.position.x, 4);
        Assert.Equal(4f, obj.position.y, 4);
        Assert.Equal(-2f, obj.position.z);
        Assert.Equal(2.01f, obj.LocalPosition.x, 4); // written back through the parent's frame
    }

    [Fact]
    public void ScriptModeFreezesTheSceneUntilSimulated()
    {
        var obj = PhysicsKit.Ball("b", Vector2.zero);
        var rb = obj.GetComponent<Rigidbody2D>()!;
        rb.drag = 0f;
        rb.velocity = new Vector2(1f, 0f);

        Physics2D.simulationMode = SimulationMode2D.Script;
        for (int i = 0; i < 5; i++)
        {
            scene.RunFrame(0.1f);
        }
        Assert.Equal(0f, obj.position.x);

        Assert.True(Physics2D.Simulate(0.02f));
        Assert.Equal(0.02f, obj.position.x, 5);

        Physics2D.simulationMode = SimulationMode2D.Automatic;
        scene.RunFrame(0.1f); // five fixed steps
        Assert.Equal(0.12f, obj.position.x, 4);
    }

    /// <summary>
    /// A swimmer pushes each frame with force = cap x mass x 10 x activity x frame time and stops pushing above its
    /// cap; with the default drag it must reach and hold the cap, and come to rest once it stops.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    public void DefaultDragLetsASwimmerHoldItsCapAndSettle(int activity)
    {
        const float cap = 0.3f, frame = 1f / 60f;
        var obj = PhysicsKit.Ball("swimmer", new Vector2(0f, 0f), mass: 10f);
        var rb = obj.GetComponent<Rigidbody2D>()!;

        for (int i = 0; i < 600; i++)
        {
            if (rb.velocity.x <= cap)
            {
                rb.AddForce(new Vector2(cap * 10f * 10f * activity * frame, 0f));
            }
            scene.RunFrame(frame);
        }
        Assert.InRange(rb.velocity.x, cap * 0.95f, cap * 1.1f);

        for (int i = 0; i < 600; i++)
        {
            scene.RunFrame(frame);
        }
        Assert.InRange(rb.velocity.x, 0f, cap * 0.1f);
    }
}
