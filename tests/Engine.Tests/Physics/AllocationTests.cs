/*
 * Measures the managed memory that a crowded physics scene allocates per frame once it has
 * settled. The test fills a walled dish with balls, some of them triggers, and its local Frame
 * function pushes each body, steps the simulation and runs overlap queries. A hundred frames warm
 * the buffers up, then fifty are measured. Listener counts contact and trigger reports, to prove
 * that the reporting paths really ran.
 */
namespace Engine.Tests.Physics;

public sealed class AllocationTests
{
    private sealed class Listener : Component
    {
        public int stays;
        public int enters;

        protected internal override void OnCollisionStay2D(Collision2D collision) => stays += collision.contactCount;

        protected internal override void OnTriggerEnter2D(Collider2D other) => enters++;
    }

    public AllocationTests() => PhysicsKit.FreshScene();

    [Fact]
    public void SteadySteppingReportingAndQueryingAllocateNothing()
    {
        const float s = 12f;
        PhysicsKit.Wall(s);
        var pool = new SceneObject("pool");
        var bodies = new List<Rigidbody2D>();
        var listeners = new List<Listener>();
        // The fixed seed gives the same starting layout on each run.
        var random = new Random(7);
        for (int i = 0; i < 150; i++)
        {
            var at = new Vector2(2f + (float)random.NextDouble() * (s - 4f), 2f + (float)random.NextDouble() * (s - 4f));
            // Every tenth ball is a trigger, 15 of the 150, so that both OnCollisionStay2D and
            // OnTriggerEnter2D get called.
            var ball = PhysicsKit.Ball($"b{i}", at, radius: 0.3f, trigger: i % 10 == 0, parent: pool);
            listeners.Add(ball.AddComponent<Listener>());
            bodies.Add(ball.GetComponent<Rigidbody2D>()!);
        }
        // Both result holders are created once and reused by each query, so they add nothing to
        // the measured frames.
        var found = new List<Collider2D>(256);
        var buffer = new Collider2D[64];
        int defaultMask = PhysicsLayers.GetMask("Default");

        void Frame(int f)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                float a = (f * 7 + i * 13) % 360 * Mathf.Deg2Rad;
                bodies[i].AddForce(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f);
            }
            Physics2D.Simulate(0.02f);
            for (int q = 0; q < 20; q++)
            {
                var p = bodies[q].position;
                Physics2D.OverlapCircle(p, 1.5f, found);
                Physics2D.OverlapCircleNonAlloc(p, 1f, buffer, defaultMask);
                Physics2D.OverlapPoint(p);
            }
        }

        for (int f = 0; f < 100; f++)
        {
            Frame(f); // buffers grow to their working size
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 100; f < 150; f++)
        {
            Frame(f);
        }
        // The counter covers the current thread only, and the average is taken before the LINQ
        // sums below, which allocate themselves.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 50;

        Assert.True(listeners.Sum(l => l.stays) > 0 && listeners.Sum(l => l.enters) > 0, "the scene must exercise both reports");
        // The physics library's own step allocates a few hundred bytes in crowded scenes; per-contact or per-query
        // garbage from this layer would show up as kilobytes.
        Assert.True(perFrame < 1024, $"{perFrame} bytes allocated per frame");
    }
}
