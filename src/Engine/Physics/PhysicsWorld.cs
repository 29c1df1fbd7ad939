using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// The scene's 2D physics world over Aether: zero gravity (a world seen from above), fixed steps driven by the
/// scene, contact and trigger reports after each step, and overlap queries. Steps, reports and queries reuse their
/// buffers, so a running world allocates nothing per step once its buffers have grown.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Velocity iterations by default; fewer make a crowded step cheaper and contacts softer.</summary>
    public const int DefaultVelocityIterations = 6;

    /// <summary>Most parts a step is split into for very fast bodies.</summary>
    private const int MaxSubSteps = 16;

    /// <summary>Position iterations by default.</summary>
    public const int DefaultPositionIterations = 2;

    private readonly Scene scene;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private int stepCount;
    private SolverIterations iterations;
    private int filterVersion;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        World = new AetherWorld(AVector2.Zero);
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
        World.ContactManager.PreSolve = OnPreSolve;
        queryCallback = OnQueryFixture;
        queryOnlyCallback = OnQueryOnlyProxy;
        iterations = new SolverIterations
        {
            VelocityIterations = DefaultVelocityIterations,
            PositionIterations = DefaultPositionIterations,
            TOIVelocityIterations = DefaultVelocityIterations,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        filterVersion = PhysicsLayers.Version;
        queryOnlyLayers = ComputeQueryOnlyLayers();
    }

    internal AetherWorld World { get; }

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene => scene;

    /// <summary>Automatic: the scene steps every fixed time step. Script: nothing moves until <see cref="Simulate"/>.</summary>
    public SimulationMode2D simulationMode { get; set; } = SimulationMode2D.Automatic;

    /// <summary>Solver velocity iterations per step (at least 1): the main lever on a crowded step's cost.</summary>
    public int velocityIterations
    {
        get => iterations.VelocityIterations;
        set
        {
            iterations.VelocityIterations = Math.Max(1, value);
            iterations.TOIVelocityIterations = iterations.VelocityIterations;
        }
    }

    /// <summary>Solver position iterations per step (at least 1).</summary>
    public int positionIterations
    {
        get => iterations.PositionIterations;
        set => iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>
    /// The region that bodies marked <see cref="Rigidbody2D.confined"/> are kept inside after every step, however
    /// hard a crowd presses them against its walls; null keeps none.
    /// </summary>
    public ConvexRegion? confinement { get; set; }

    /// <summary>Bodies put back because their numbers were no longer finite, since the world was made.</summary>
    public int unsoundBodies { get; private set; }

    private int lastUnsoundReportStep = -ParkAfterSteps;

    /// <summary>
    /// One line at most every five seconds of steps: a body whose forces stay broken is put back every step, and
    /// must not flood the log.
    /// </summary>
    private void ReportUnsound(int count)
    {
        unsoundBodies += count;
        if (stepCount - lastUnsoundReportStep < ParkAfterSteps)
        {
            return;
        }
        lastUnsoundReportStep = stepCount;
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[Physics] {0} bodies had a position or velocity that is not a finite number and were put back at rest ({1} so far)", count, unsoundBodies));
    }

    /// <summary>Bodies currently simulated (active rigidbodies).</summary>
    public int bodyCount => bodies.Count;

    /// <summary>Contacts the broad phase holds (touching or not).</summary>
    public int contactCount => World.ContactCount;

    private readonly WriteBackWork writeBack = new();

    /// <summary>Bodies from which the write-back runs on workers (tests lower it to see a small world do so).</summary>
    public int writeBackSideBySideFrom { get; set; } = 1536;

    /// <summary>Touching pairs from which local handlers get their reports on workers (tests lower it likewise).</summary>
    public int localReportsSideBySideFrom { get; set; } = 512;

    /// <summary>Steps taken since the world was made: every hook of one step's fixed pass sees the same number.</summary>
    public int stepsTaken => stepCount;

    /// <summary>Contacts whose shapes touch (what the solver and the reports work on).</summary>
    public int touchingContactCount => touching.Count;

    /// <summary>Time spent inside the library's own steps since the world was made, in stopwatch ticks.</summary>
    internal long libraryStepTicks { get; private set; }

    /// <summary>Advances the world by one step and writes the moved bodies back to their objects.</summary>
    public void Step(float dt)
    {
        stepCount++;
        ParkIdleBodies();
        ReserveIslandRoom();
        RefreshFilters();
        bool sweeps = false;
        float fastest = 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            sweeps |= bodies[i].PrepareStep(dt);
            fastest = MathF.Max(fastest, bodies[i].StepSpeed);
        }
        int parts = SubSteps(fastest, dt);
        triggerReports.Clear();
        // Without a swept or kinematic body the library's continuous pass finds nothing, but it still walks every
        // contact of a crowded world (twice); it is skipped for such steps. The switch is the library's global one,
        // so it is put back at once (worlds are stepped on the main thread only).
        bool continuous = Settings.ContinuousPhysics;
        Settings.ContinuousPhysics = continuous && sweeps;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            if (parts == 1)
            {
                World.Step(dt, ref iterations);
            }
            else
            {
                float part = dt / parts;
                for (int s = 0; s < parts; s++)
                {
                    if (s > 0)
                    {
                        for (int i = 0; i < bodies.Count; i++)
                        {
                            bodies[i].ReapplyForce();
                        }
                    }
                    World.Step(part, ref iterations);
                }
            }
        }
        finally
        {
            libraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            Settings.ContinuousPhysics = continuous;
            for (int i = 0; i < bodies.Count; i++)
            {
                bodies[i].ClearPendingForce();
            }
        }
        int unsound = writeBack.Run(bodies, confinement, writeBackSideBySideFrom);
        if (unsound > 0)
        {
            ReportUnsound(unsound);
        }
        // Query-only colliders riding on bodies may have been moved by the solver.
        for (int i = 0; i < queryOnlyMembers.Count; i++)
        {
            var col = queryOnlyMembers[i];
            if (col.Body is { BodyType: not BodyType.Static })
            {
                QueryShapeMoved(col);
            }
        }
    }

    /// <summary>
    /// The library caps how far a body may go in one step (a fixed length in its units, see
    /// <see cref="PhysicsConvert.LengthScale"/>). A step in which the fastest body could come near that cap, with
    /// room for what forces and contacts add during the step, is split into equal parts so no speed is clipped.
    /// </summary>
    private static int SubSteps(float fastest, float dt)
    {
        float travel = PhysicsConvert.ToAether(fastest * dt);
        float allowed = 0.5f * Settings.MaxTranslation;
        if (!(travel > allowed))
        {
            return 1;
        }
        return (int)MathF.Min(MaxSubSteps, MathF.Ceiling(travel / allowed));
    }

    /// <summary>One step and its reports, outside the scene's automatic stepping. False for a step that is not positive.</summary>
    public bool Simulate(float dt)
    {
        if (!(dt > 0f))
        {
            return false;
        }
        Step(dt);
        DispatchReports();
        return true;
    }
}
