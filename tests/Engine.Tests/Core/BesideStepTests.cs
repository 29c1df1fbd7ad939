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

        workers.ForEach(w => w.queueNext = true);
        scene.FixedStep();
        Assert.All(workers, w => Assert.Equal(1, w.runs));
        // Every ball touches a neighbour, and each report it hears comes after its work.
        Assert.All(workers, w => Assert.NotEmpty(w.runsSeenByReports));
        Assert.All(workers, w => Assert.All(w.runsSeenByReports, seen => Assert.Equal(1, seen)));
        Assert.Contains(workers, w => w.managedThread != Environment.CurrentManagedThreadId);

        scene.FixedStep();
        Assert.All(workers, w => Assert.Equal(1, w.runs));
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
