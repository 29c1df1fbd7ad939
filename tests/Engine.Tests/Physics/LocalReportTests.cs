namespace Engine.Tests.Physics;

/// <summary>Handlers marked local get their reports on workers; what each sees must not change, nor what the others see.</summary>
public sealed class LocalReportTests : IDisposable
{
    private readonly int workersBefore = WorkerCrew.Workers;

    private readonly record struct Seen(string other, int count, Vector2 point, Vector2 normal, Vector3 own);

    /// <summary>Every report any one-by-one handler gets, in the order it gets them, and on which thread.</summary>
    private static readonly List<(string own, string other, int thread)> Serial = new();

    private sealed class SerialProbe : Component
    {
        public readonly List<Seen> seen = new();

        protected internal override void OnCollisionStay2D(Collision2D c)
        {
            seen.Add(Of(c, gameObject));
            Serial.Add((name, c.gameObject.name, Environment.CurrentManagedThreadId));
            if (switchOff != null && switchOff != gameObject)
            {
                switchOff.SetActive(false);
                switchOff = null;
            }
        }
    }

    /// <summary>Switched off by the first one-by-one report to any other object.</summary>
    private static SceneObject? switchOff;

    [LocalCollisionHandler]
    private sealed class LocalProbe : Component
    {
        public readonly List<Seen> seen = new();

        protected internal override void OnCollisionStay2D(Collision2D c) => seen.Add(Of(c, gameObject));
    }

    private static Seen Of(Collision2D c, SceneObject own)
        => new(c.gameObject.name, c.contactCount, c.GetContact(c.contactCount - 1).point, c.GetContact(0).normal, own.position);

    public LocalReportTests()
    {
        // Even this small crowd's reports go to workers.
        PhysicsKit.FreshScene().Physics.localReportsSideBySideFrom = 0;
        Serial.Clear();
        switchOff = null;
    }

    public void Dispose() => WorkerCrew.Workers = workersBefore;

    /// <summary>A pressed crowd under a container, each ball with a local handler between two one-by-one ones.</summary>
    private static List<SceneObject> Crowd(int side)
    {
        var container = new SceneObject("container") { position = new Vector3(3f, -2f, 0f) };
        var balls = new List<SceneObject>();
        for (int row = 0; row < side; row++)
        {
            for (int col = 0; col < side; col++)
            {
                var ball = PhysicsKit.Ball($"{row}:{col}", new Vector2(col * 0.9f, row * 0.9f), parent: container);
                ball.AddComponent<SerialProbe>();
                ball.AddComponent<LocalProbe>();
                balls.Add(ball);
            }
        }
        var wall = PhysicsKit.Wall(side * 0.9f);
        wall.gameObject.AddComponent<SerialProbe>();
        return balls;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)]
    public void ALocalHandlerSeesItsObjectsReportsInTheOrderAOneByOneHandlerDoes(int workers)
    {
        WorkerCrew.Workers = workers > 0 ? workers : WorkerCrew.AllWorkers;
        List<SceneObject> balls = Crowd(14);
        int thread = Environment.CurrentManagedThreadId;
        for (int step = 0; step < 5; step++)
        {
            Serial.Clear();
            PhysicsKit.Steps(1);
            // The one-by-one handlers are served on the stepping thread, report after report: both sides of a pair
            // in turn, never one object's reports bunched together.
            Assert.All(Serial, s => Assert.Equal(thread, s.thread));
            Assert.True(Serial.Count > 2 * balls.Count, $"a pressed crowd touches: {Serial.Count} reports");
            for (int i = 0; i + 1 < Serial.Count; i += 2)
            {
                Assert.Equal((Serial[i].own, Serial[i].other), (Serial[i + 1].other, Serial[i + 1].own));
            }
        }
        foreach (var ball in balls)
        {
            // Each report is the pair's own (no other thread's points in it), in the order the object had them.
            Assert.Equal(ball.GetComponent<SerialProbe>()!.seen, ball.GetComponent<LocalProbe>()!.seen);
        }
    }

    [Fact]
    public void ALocalHandlerGetsNoReportsOnceAOneByOneHandlerSwitchedItsObjectOff()
    {
        WorkerCrew.Workers = WorkerCrew.AllWorkers;
        List<SceneObject> balls = Crowd(6);
        PhysicsKit.Steps(1);
        SceneObject victim = balls[7]; // inside the crowd: it touches several, so some of its reports come after the switch
        foreach (var ball in balls)
        {
            ball.GetComponent<SerialProbe>()!.seen.Clear();
            ball.GetComponent<LocalProbe>()!.seen.Clear();
        }
        switchOff = victim;
        PhysicsKit.Steps(1);

        Assert.Null(switchOff);
        Assert.False(victim.activeSelf);
        foreach (var ball in balls)
        {
            Assert.Equal(ball.GetComponent<SerialProbe>()!.seen, ball.GetComponent<LocalProbe>()!.seen);
        }
        Assert.True(victim.GetComponent<LocalProbe>()!.seen.Count < 4, "the switched-off ball heard its later pairs");
    }
}
