/*
 * Checks which collision and trigger callbacks components receive as bodies touch, part, overlap
 * and get switched off. Probe and Log are listener components that write down what they hear, and
 * the tests compare those records with the steps that were run. Step advances the shared static
 * counter and then runs one physics step, so a record can be tied to the step that produced it.
 * The constructor makes a fresh scene and sets the counter back to zero before each test, while
 * the static state of Log is prepared by the one test that uses it.
 */
namespace Engine.Tests.Physics;

public sealed class ReportTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so that all probes stamp their records from one clock; Step must raise it before
        /// the physics step runs, which makes the first step number 1.
        /// </summary>
        public static int step;
        public readonly List<(int step, string other, string own, int count, Vector2 point, Vector2 normal, bool otherHasBody)> stays = new();
        public readonly List<string> enters = new();

        /// <summary>
        /// The naming is easy to misread: c.gameObject and c.rigidbody belong to the other party,
        /// while c.otherCollider is the listener's own collider. Values are copied out during the
        /// callback, so the assertions don't depend on the Collision2D afterwards. Reading contact
        /// 0 requires that a report carries at least one contact.
        /// </summary>
        protected internal override void OnCollisionStay2D(Collision2D c)
            => stays.Add((step, c.gameObject.name, c.otherCollider.gameObject.name, c.contactCount,
                c.GetContact(0).point, c.GetContact(0).normal, c.rigidbody != null));

        protected internal override void OnTriggerEnter2D(Collider2D other) => enters.Add(other.gameObject.name);
    }

    public ReportTests()
    {
        PhysicsKit.FreshScene();
        Probe.step = 0;
    }

    private static void Step()
    {
        Probe.step++;
        PhysicsKit.Steps(1);
    }

    [Fact]
    public void TouchingBodiesReportTheirContactEveryStepFromBothSides()
    {
        var a = PhysicsKit.Ball("a", Vector2.zero);
        var b = PhysicsKit.Ball("b", new Vector2(0.98f, 0f));
        var pa = a.AddComponent<Probe>();
        var pb = b.AddComponent<Probe>();
        var ra = a.GetComponent<Rigidbody2D>()!;
        var rb = b.GetComponent<Rigidbody2D>()!;

        for (int i = 0; i < 10; i++)
        {
            ra.AddForce(new Vector2(5f, 0f)); // pressed together, so they keep touching
            rb.AddForce(new Vector2(-5f, 0f));
            Step();
        }

        // Comparing the whole list of step numbers catches a skipped step as well as a step
        // reported twice, which a plain count of 10 could miss.
        Assert.Equal(Enumerable.Range(1, 10), pa.stays.Select(s => s.step));
        Assert.Equal(Enumerable.Range(1, 10), pb.stays.Select(s => s.step));
        var sa = pa.stays[^1];
        var sb = pb.stays[^1];
        Assert.Equal(("b", "a", 1, true), (sa.other, sa.own, sa.count, sa.otherHasBody));
        Assert.Equal(("a", "b"), (sb.other, sb.own));
        float mid = (a.position.x + b.position.x) / 2f;
        Assert.Equal(mid, sa.point.x, 2);
        Assert.Equal(0f, sa.point.y, 3);
        Assert.Equal(-1f, sa.normal.x, 4); // each side's normal points from the other body towards itself
        Assert.Equal(1f, sb.normal.x, 4);

        // Moving b to x = 3 parts the pair, so the following step must add no eleventh report.
        b.position = new Vector3(3f, 0f, 0f);
        Step();
        Assert.Equal(10, pa.stays.Count);
    }

    [Fact]
    public void ListenersAddedWhileBodiesTouchGetTheNextReports()
    {
        var a = PhysicsKit.Ball("a", Vector2.zero);
        var b = PhysicsKit.Ball("b", new Vector2(0.98f, 0f));
        Step(); // a touching pair that nobody listens to yet
        var first = a.AddComponent<Probe>();
        Step();
        var second = a.AddComponent<Probe>();
        var other = b.AddComponent<Probe>();
        Step();
        // The first step had no listener and is not delivered later: a probe added after step 1
        // hears steps 2 and 3, and those added after step 2 hear only step 3, on either side of
        // the pair.
        Assert.Equal(new[] { 2, 3 }, first.stays.Select(s => s.step));
        Assert.Equal(new[] { 3 }, second.stays.Select(s => s.step));
        Assert.Equal(new[] { 3 }, other.stays.Select(s => s.step));
    }

    private sealed class Log : Component
    {
        /// <summary>
        /// Shared by all Log components, so it shows the order of reports across objects; the test
        /// clears it after the warm-up step.
        /// </summary>
        public static readonly List<string> Entries = new();
        /// <summary>Switched off by the first report to any other object.</summary>
        public static SceneObject? switchOff;

        protected internal override void OnCollisionStay2D(Collision2D c)
        {
            Entries.Add(name);
            // A report to the object that is to be switched off is only logged. The first report
            // to a different object does the switching and clears the field, so "off" is entered
            // once and marks the moment in the sequence.
            if (switchOff != null && switchOff != gameObject)
            {
                switchOff.SetActive(false);
                switchOff = null;
                Entries.Add("off");
            }
        }
    }

    [Fact]
    public void AnObjectSwitchedOffByAHandlerGetsNoFurtherReportsInThatStep()
    {
        var a = PhysicsKit.Ball("a", Vector2.zero);
        var b = PhysicsKit.Ball("b", new Vector2(0.98f, 0f));
        var c = PhysicsKit.Ball("c", new Vector2(1.96f, 0f));
        var d = PhysicsKit.Ball("d", new Vector2(5f, 0f));
        var e = PhysicsKit.Ball("e", new Vector2(5.98f, 0f));
        // The chain a-b-c holds both pairs that involve b, and d-e is a separate pair that must be
        // unaffected by the switch.
        foreach (var o in new[] { a, b, c, d, e })
        {
            o.AddComponent<Log>();
        }
        Step();
        Log.switchOff = b; // b touches a and c, so at least one of its pairs comes after the switch
        Log.Entries.Clear();
        Step();

        var after = Log.Entries.SkipWhile(x => x != "off").Skip(1).ToList();
        Assert.Contains("off", Log.Entries);
        Assert.DoesNotContain("b", after);
        // Normally a and c would each hear once from b. Whichever hears first switches b off, so
        // the other hears nothing and the sum is 1; if d or e is reported first, the sum is 0. The
        // joined entries are the message shown on failure.
        Assert.True(Log.Entries.Count(x => x == "a") + Log.Entries.Count(x => x == "c") < 2, string.Join(",", Log.Entries));
        Assert.Equal(1, Log.Entries.Count(x => x == "d"));
        Assert.Equal(1, Log.Entries.Count(x => x == "e"));
    }

    [Fact]
    public void EveryTouchingPairOfACrowdIsReportedOncePerSideThroughSwitchingOffAndOn()
    {
        // A crowd whose pairs start and stop touching, and half of it switched off and on again (its touching
        // contacts destroyed and the library's contact objects reused): still each pair that touches is reported
        // exactly once from each side.
        var balls = new List<SceneObject>();
        for (int row = 0; row < 6; row++)
        {
            for (int col = 0; col < 25; col++)
            {
                var ball = PhysicsKit.Ball($"{row}:{col}", new Vector2(col * 0.98f, row * 0.98f));
                ball.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;
                ball.AddComponent<Probe>();
                balls.Add(ball);
            }
        }
        // Static balls never touch one another; one dynamic ball per cell of the grid, in its centre, touches four.
        var movers = new List<SceneObject>();
        // A mover's centre lies 0.49 * sqrt(2), about 0.693, from its four surrounding static
        // balls. Movers are 0.98 apart with radius 0.2, so they don't reach each other and four
        // partners is the exact number.
        for (int row = 0; row < 5; row++)
        {
            for (int col = 0; col < 24; col++)
            {
                var ball = PhysicsKit.Ball($"m{row}:{col}", new Vector2(col * 0.98f + 0.49f, row * 0.98f + 0.49f), radius: 0.2f);
                ball.AddComponent<Probe>();
                movers.Add(ball);
            }
        }

        // Clears the probes, runs one step and checks both sides. On the movers' side the distinct
        // count exposes a doubled pair and the count of 4 a lost one; on the static side the total
        // must be 4 * 120 = 480.
        void AssertEachPairOnce()
        {
            foreach (var o in balls.Concat(movers))
            {
                o.GetComponent<Probe>()!.stays.Clear();
            }
            Step();
            foreach (var m in movers)
            {
                var heard = m.GetComponent<Probe>()!.stays.Select(x => x.other).Order().ToList();
                Assert.Equal(heard.Distinct().Count(), heard.Count);
                Assert.Equal(4, heard.Count);
            }
            int reportsToStatics = balls.Sum(b => b.GetComponent<Probe>()!.stays.Count);
            Assert.Equal(4 * movers.Count, reportsToStatics);
        }

        Step();
        AssertEachPairOnce();
        // Takes every second mover, 60 of 120, so surviving contacts lie among the destroyed ones.
        for (int i = 0; i < movers.Count; i += 2)
        {
            movers[i].SetActive(false);
        }
        // This step runs while half the movers are off; the one after switching them on lets their
        // contacts begin again before the pairs are counted.
        Step();
        foreach (var m in movers.Where((_, i) => i % 2 == 0))
        {
            m.SetActive(true);
        }
        Step();
        AssertEachPairOnce();
    }

    [Fact]
    public void BodyPressedOnTheWallGetsWallContacts()
    {
        var wall = PhysicsKit.Wall(10f);
        var ball = PhysicsKit.Ball("ball", new Vector2(5f, 0.5f));
        var probe = ball.AddComponent<Probe>();
        var wallProbe = wall.gameObject.AddComponent<Probe>();
        for (int i = 0; i < 5; i++)
        {
            // The force lasts for one step only, so it is applied anew each time to keep the ball
            // against the wall's lower edge.
            ball.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(0f, -10f));
            Step();
        }
        Assert.Equal(5, probe.stays.Count);
        // The wall has no rigid body, so its reports carry a null one, yet a probe on the wall's
        // object still hears all five steps.
        Assert.All(probe.stays, s => Assert.Equal(("Wall", false), (s.other, s.otherHasBody)));
        Assert.InRange(probe.stays[^1].point.y, 0f, 0.02f); // on the wall's edge (its skin is 0.01 thick)
        Assert.Equal(1f, probe.stays[^1].normal.y, 3);
        Assert.Equal(5, wallProbe.stays.Count);
    }

    [Fact]
    public void SensorReportsTriggerEnterOncePerOverlapOnBothSides()
    {
        PhysicsKit.Wall(10f);
        var shot = PhysicsKit.Ball("shot", new Vector2(2f, 5f), radius: 0.1f, trigger: true);
        var cell = PhysicsKit.Ball("cell", new Vector2(5f, 5f));
        var shotProbe = shot.AddComponent<Probe>();
        var cellProbe = cell.AddComponent<Probe>();
        var shotBody = shot.GetComponent<Rigidbody2D>()!;
        shotBody.drag = 0f;
        shotBody.velocity = new Vector2(5f, 0f);

        // At 5 units per second and 0.02 seconds a step the shot covers 0.1 per step: from x = 2
        // it ends near 10.5, having passed the cell at 5 and crossed the wall at 10.
        for (int i = 0; i < 85; i++) // through the cell (several steps of overlap), then into the wall
        {
            Step();
        }
        // One entry per partner, although the overlap with the cell lasted several steps; the
        // empty stays below show that a sensor raises no collision reports.
        Assert.Equal(new[] { "cell", "Wall" }, shotProbe.enters);
        Assert.Equal(new[] { "shot" }, cellProbe.enters);
        Assert.Empty(shotProbe.stays);
        Assert.Empty(cellProbe.stays);
        Assert.Equal(Vector2.zero, cell.GetComponent<Rigidbody2D>()!.velocity); // a sensor pushes nothing

        shot.position = new Vector3(5f, 5f, 0f); // a new overlap begins
        Step();
        Assert.Equal(new[] { "shot", "shot" }, cellProbe.enters);
    }
}
