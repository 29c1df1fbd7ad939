using System.Diagnostics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Bench;

/// <summary>
/// What the physics library costs on its own for a crowd: a bare library world built from a snapshot of the game's
/// (the same bodies, shapes, masses, velocities, damping, filters and solver iterations, in the library's own length
/// unit), with no callbacks and no game code, stepped as the game steps. The game's frame time divided by this is
/// the ratio machines can be compared by.
/// </summary>
internal static class PhysicsCeiling
{
    /// <summary>Steps timed per snapshot: long enough for a median, short enough that the coasting copy does not settle (it has no game pushing it).</summary>
    public const int StepsPerSnapshot = 60;

    /// <summary>How a snapshot is built, for the side-by-side probes.</summary>
    [Flags]
    public enum Variant
    {
        Bare = 0,
        /// <summary>The game's three contact callbacks, registered but doing nothing.</summary>
        Callbacks = 1,
        /// <summary>Every fixture, triggers and particles that touch nothing included.</summary>
        AllFixtures = 2,
        /// <summary>Other objects allocated between bodies, as a world that grew over time has them.</summary>
        Scattered = 4,
        /// <summary>The caches flushed between steps, as the game's own work between two steps does.</summary>
        ColdCache = 8,
        /// <summary>The switched-off bodies the game's world still holds, disabled, among the others.</summary>
        Disabled = 16,
    }

    private static byte[]? flush;

    /// <summary>A bare world holding the enabled bodies of <paramref name="source"/>.</summary>
    public static AetherWorld Snapshot(Engine.PhysicsWorld source, Variant variant = Variant.Bare)
    {
        var world = new AetherWorld(source.World.Gravity);
        var ballast = new List<object>();
        foreach (Body from in source.World.BodyList)
        {
            if (!from.Enabled && (variant & Variant.Disabled) == 0)
            {
                continue;
            }
            Body to = world.CreateBody(from.Position, from.Rotation, from.BodyType);
            to.LinearDamping = from.LinearDamping;
            to.AngularDamping = from.AngularDamping;
            to.FixedRotation = from.FixedRotation;
            to.SleepingAllowed = from.SleepingAllowed;
            to.IgnoreCCD = from.IgnoreCCD;
            foreach (Fixture f in from.FixtureList)
            {
                bool solid = f.Tag is not Engine.Collider2D { isTrigger: true } && f.CollidesWith != Category.None;
                if (!solid && (variant & Variant.AllFixtures) == 0)
                {
                    continue;
                }
                Fixture copy = to.CreateFixture(f.Shape.Clone());
                copy.Friction = f.Friction;
                copy.Restitution = f.Restitution;
                copy.CollisionCategories = f.CollisionCategories;
                copy.CollidesWith = f.CollidesWith;
                copy.CollisionGroup = f.CollisionGroup;
                if ((variant & Variant.Scattered) != 0)
                {
                    ballast.Add(new byte[600]);
                }
            }
            if (from.BodyType == BodyType.Dynamic)
            {
                to.Mass = from.Mass;
                if (!from.FixedRotation)
                {
                    to.Inertia = from.Inertia;
                }
                to.LinearVelocity = from.LinearVelocity;
                to.AngularVelocity = from.AngularVelocity;
            }
            to.Awake = from.Awake;
            to.Enabled = from.Enabled;
            if ((variant & Variant.Scattered) != 0)
            {
                ballast.Add(new byte[1500]);
            }
        }
        if ((variant & Variant.Callbacks) != 0)
        {
            world.ContactManager.BeginContact = _ => true;
            world.ContactManager.EndContact = _ => { };
            world.ContactManager.PreSolve = (nkast.Aether.Physics2D.Dynamics.Contacts.Contact _, ref nkast.Aether.Physics2D.Collision.Manifold _) => { };
        }
        GC.KeepAlive(ballast);
        return world;
    }

    /// <summary>
    /// Steps <paramref name="world"/> <paramref name="steps"/> times at the game's step length and solver iterations
    /// (continuous collision off, as in the game's steps without a fast body) and adds each step's milliseconds.
    /// </summary>
    public static void Time(AetherWorld world, Engine.PhysicsWorld settings, int steps, List<double> stepMs, bool cold = false)
    {
        var iterations = new SolverIterations
        {
            VelocityIterations = settings.velocityIterations,
            PositionIterations = settings.positionIterations,
            TOIVelocityIterations = settings.velocityIterations,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        bool continuous = Settings.ContinuousPhysics;
        Settings.ContinuousPhysics = false;
        try
        {
            var watch = new Stopwatch();
            for (int i = 0; i < steps; i++)
            {
                if (cold)
                {
                    flush ??= new byte[64 << 20];
                    for (int k = 0; k < flush.Length; k += 64)
                    {
                        flush[k]++;
                    }
                }
                watch.Restart();
                world.Step(Engine.Time.fixedDeltaTime, ref iterations);
                watch.Stop();
                stepMs.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        finally
        {
            Settings.ContinuousPhysics = continuous;
        }
    }

    /// <summary>Milliseconds per frame of world time for a step time, at the game's step length.</summary>
    public static double PerFrame(double stepMs, float frameTime) => stepMs * frameTime / Engine.Time.fixedDeltaTime;

    /// <summary>
    /// Samples a case as it runs: the library's ceiling on snapshots taken before and after the measured frames, the game's
    /// own time inside the library's steps, and the touching contacts.
    /// </summary>
    public sealed class Sampler
    {
        private readonly Engine.PhysicsWorld physics;
        private readonly bool probe;
        private readonly List<double> ceilingSteps = new();
        private readonly Dictionary<Variant, List<double>> probes = new();
        private readonly long libraryStart;
        private long touchingSum;
        private string contactsNote = "";
        private int frames;

        public Sampler(Engine.PhysicsWorld physics, bool probe)
        {
            this.physics = physics;
            this.probe = probe;
            libraryStart = physics.libraryStepTicks;
        }

        /// <summary>Called after each measured frame (outside its timing).</summary>
        public void AfterFrame()
        {
            frames++;
            touchingSum += physics.touchingContactCount;
        }

        /// <summary>
        /// Times the ceiling on the crowd as it is now; called once before the measured frames (before the case's
        /// garbage collection, so the snapshots' garbage is not the frames' to collect) and once after them: the
        /// crowd thins out as it fights, and the two snapshots bracket it.
        /// </summary>
        public void Snapshot()
        {
            Time(PhysicsCeiling.Snapshot(physics), physics, StepsPerSnapshot, ceilingSteps);
            if (!probe)
            {
                return;
            }
            foreach (Variant v in new[] { Variant.Bare, Variant.Callbacks, Variant.AllFixtures, Variant.Scattered, Variant.ColdCache, Variant.Disabled,
                Variant.Callbacks | Variant.AllFixtures | Variant.Scattered | Variant.ColdCache | Variant.Disabled })
            {
                if (!probes.TryGetValue(v, out var list))
                {
                    probes[v] = list = new List<double>();
                }
                AetherWorld copy = PhysicsCeiling.Snapshot(physics, v);
                Time(copy, physics, StepsPerSnapshot, list, (v & Variant.ColdCache) != 0);
                contactsNote = string.Format(System.Globalization.CultureInfo.InvariantCulture, "game bodies {0} (enabled {1}) contacts {2}; copy bodies {3} contacts {4}",
                    physics.World.BodyList.Count, physics.World.BodyList.Count(b => b.Enabled), physics.World.ContactCount, copy.BodyList.Count, copy.ContactCount);
            }
        }

        public double CeilingMsPerFrame(float frameTime) => PerFrame(Program.Median(ceilingSteps), frameTime);

        public double MeanTouching => touchingSum / (double)Math.Max(1, frames);

        /// <summary>The game's time inside the library's steps, per frame.</summary>
        public double LibraryMsPerFrame => (physics.libraryStepTicks - libraryStart) * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);

        public string ProbeLine(float frameTime)
        {
            if (probes.Count == 0)
            {
                return "";
            }
            var parts = new List<string>();
            foreach (var (v, list) in probes)
            {
                parts.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}={1:0.000}", v.ToString().Replace(", ", "+"), PerFrame(Program.Median(list), frameTime)));
            }
            return "  probe ms/frame: " + string.Join(" ", parts) + "; " + contactsNote;
        }
    }
}
