namespace Engine.Tests.Physics;

/// <summary>Poses are written back side by side after a step: what every object ends up with must not show how.</summary>
public sealed class WriteBackTests : IDisposable
{
    private readonly int workersBefore = WorkerCrew.Workers;

    public void Dispose() => WorkerCrew.Workers = workersBefore;

    /// <summary>
    /// A confined, pressed crowd under a container, with a few bodies that must wait for the stepping thread: one
    /// whose moves are listened to, one under another body, and those the confinement puts back inside.
    /// </summary>
    private static (List<string> poses, List<int> listenerThreads) Run(int workers)
    {
        WorkerCrew.Workers = workers;
        // Even this small crowd is written back on workers.
        PhysicsKit.FreshScene().Physics.writeBackSideBySideFrom = 0;
        const float side = 12f;
        Scene.Active.Physics.confinement = new ConvexRegion(PhysicsKit.Octagon(side));
        var container = new SceneObject("container");
        var all = new List<SceneObject>();
        for (int row = 0; row < 20; row++)
        {
            for (int col = 0; col < 20; col++)
            {
                // Some start outside the octagon's cut corners and are put back inside.
                var ball = PhysicsKit.Ball($"{row}:{col}", new Vector2(col * 0.6f, row * 0.6f), radius: 0.35f, parent: container);
                var rb = ball.GetComponent<Rigidbody2D>()!;
                rb.confined = true;
                rb.freezeRotation = (row + col) % 3 != 0;
                rb.velocity = new Vector2((col % 5) - 2f, (row % 7) - 3f);
                all.Add(ball);
            }
        }
        var rider = PhysicsKit.Ball("rider", new Vector2(0.3f, 0f), radius: 0.1f, parent: all[210]);
        all.Add(rider);
        var threads = new List<int>();
        all[390].TransformChanged += _ => threads.Add(Environment.CurrentManagedThreadId);
        PhysicsKit.Steps(30);
        var poses = all.Select(o => $"{o.name} {BitConverter.SingleToInt32Bits(o.position.x)} {BitConverter.SingleToInt32Bits(o.position.y)} {BitConverter.SingleToInt32Bits(o.rotation)}").ToList();
        return (poses, threads);
    }

    [Fact]
    public void EveryObjectEndsWhereItWouldOnOneWorkerAndListenersHearOnTheSteppingThread()
    {
        var (alone, aloneThreads) = Run(1);
        int thread = Environment.CurrentManagedThreadId;
        Assert.NotEmpty(aloneThreads);
        foreach (int workers in new[] { 2, WorkerCrew.AllWorkers })
        {
            var (poses, threads) = Run(workers);
            Assert.Equal(alone, poses);
            Assert.Equal(aloneThreads.Count, threads.Count);
            Assert.All(threads, t => Assert.Equal(thread, t));
        }
    }
}
