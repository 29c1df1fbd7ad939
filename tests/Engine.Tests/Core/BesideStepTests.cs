using Engine.Tests.Physics;

namespace Engine.Tests.Core;

public sealed class BesideStepTests
{
    /// <summary>Queues itself from its fixed hook when asked; the reports it hears tell whether its work was done.</summary>
    private sealed class Worker : Component, IBesideStep
    {
        public bool queueNext;
        public bool fail;
        public int runs;
        public int managedThread;
        public readonly List<int> runsSeenByReports = new();

        protected internal override void FixedUpdate()
        {
            if (queueNext)
            {
                queueNext = false;
                gameObject.Scene!.QueueBesideStep(this);
            }
        }

        public void RunBesideStep()
        {
            managedThread = Environment.CurrentManagedThreadId;
            runs++;
            if (fail)
            {
                throw new InvalidOperationException("outline failed");
            }
        }

        protected internal override void OnCollisionStay2D(Collision2D collision) => runsSeenByReports.Add(runs);
    }

    public BesideStepTests() => PhysicsKit.FreshScene();

    [Fact]
    public void QueuedWorkRunsOnceOffTheMainThreadAndIsDoneBeforeTheStepsReports()
    {
        var scene = Scene.Active;
        var workers = Enumerable.Range(0, 200).Select(i =>
        {
            var ball = PhysicsKit.Ball($"b{i}", new Vector2(i * 0.9f, 0f));
            return ball.AddComponent<Worker>();
        }).ToList();
        scene.RunFrame(0f); // starts them

        // The calling thread takes on what the workers have not begun by the end of the step, so a cold thread pool
        // may leave it all the work of a step; over some steps the workers get their share.
        bool offMainThread = false;
        for (int step = 1; step <= 20 && !offMainThread; step++)
        {
            workers.ForEach(w => { w.queueNext = true; w.runsSeenByReports.Clear(); });
            scene.FixedStep();
            Assert.All(workers, w => Assert.Equal(step, w.runs));
            // Every ball touches a neighbour, and each report it hears comes after its work.
            Assert.All(workers, w => Assert.NotEmpty(w.runsSeenByReports));
            Assert.All(workers, w => Assert.All(w.runsSeenByReports, seen => Assert.Equal(step, seen)));
            offMainThread = workers.Any(w => w.managedThread != Environment.CurrentManagedThreadId);
        }
        Assert.True(offMainThread, "worker threads take part");

        int before = workers[0].runs;
        scene.FixedStep();
        Assert.All(workers, w => Assert.Equal(before, w.runs));

        // Handing work over and joining it makes no garbage on the stepping thread: a task per step alone would be
        // some hundred bytes, where this scene's steps make next to none.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 20; step++)
        {
            workers.ForEach(w => { w.queueNext = true; w.runsSeenByReports.Clear(); });
            scene.FixedStep();
        }
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - bytes) / 20;
        Assert.True(perStep < 32, $"{perStep} bytes allocated per step");
    }

    [Fact]
    public void AFailureInTheWorkSurfacesFromTheStepAndTheNextStepStartsClean()
    {
        var scene = Scene.Active;
        var worker = PhysicsKit.Ball("a", Vector2.zero).AddComponent<Worker>();
        scene.RunFrame(0f);
        worker.queueNext = true;
        worker.fail = true;

        var error = Assert.ThrowsAny<Exception>(() => scene.FixedStep());
        Assert.Contains("outline failed", error.ToString());

        worker.fail = false;
        scene.FixedStep();
        Assert.Equal(1, worker.runs);
    }
}
