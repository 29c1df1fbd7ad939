namespace Engine.Tests.Physics;

/// <summary>Pooled bodies are switched off and on while touching others: their contact reports must stop and resume cleanly.</summary>
public sealed class ContactTrackingTests
{
    private sealed class Counter : Component
    {
        public int stays;

        protected internal override void OnCollisionStay2D(Collision2D c) => stays++;
    }

    public ContactTrackingTests() => PhysicsKit.FreshScene();

    [Fact]
    public void APooledBodySwitchedOffWhileTouchingReportsOnceAgainWhenBack()
    {
        var a = PhysicsKit.Ball("a", Vector2.zero);
        var b = PhysicsKit.Ball("b", new Vector2(0.95f, 0f));
        var counter = a.AddComponent<Counter>();
        a.GetComponent<Rigidbody2D>()!.drag = 50f; // kept in place, so the pair keeps touching
        b.GetComponent<Rigidbody2D>()!.drag = 50f;
        PhysicsKit.Steps(1);
        Assert.Equal(1, counter.stays);

        b.SetActive(false);
        PhysicsKit.Steps(3);
        Assert.Equal(1, counter.stays);

        b.position = new Vector3(0.95f, 0f, 0f);
        b.SetActive(true);
        PhysicsKit.Steps(1); // the pair is found by this step's broad phase and touches from the next one on
        int back = counter.stays;
        Assert.InRange(back, 1, 2);
        for (int i = 1; i <= 3; i++)
        {
            PhysicsKit.Steps(1);
            Assert.Equal(back + i, counter.stays); // one report per step, never a stale duplicate
        }

        b.position = new Vector3(5f, 0f, 0f);
        PhysicsKit.Steps(2);
        Assert.Equal(back + 3, counter.stays);
    }
}
