using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Holds the scene objects and runs the frame order: world ticks when a <see cref="Clock"/> is set (each: the physics
/// steps the tick owes, then every <see cref="Component.TickUpdate"/>) or else physics steps on the frame's time (each:
/// every component's <see cref="Component.FixedUpdate"/>, the world step, then contact and trigger reports), then Start and
/// <see cref="Component.Update"/>, then <see cref="Component.LateUpdate"/>, then deferred destruction. Input is
/// sampled by the host before <see cref="RunFrame"/>; drawing happens after it. Headless and windowed hosts run
/// the same order.
/// </summary>
public sealed class Scene
{
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    private static readonly Comparison<Component> ByRegistration = (a, b) => a.registration.CompareTo(b.registration);

    private readonly List<SceneObject> roots = new();
    private readonly HookList updates = new(HookKind.Update);
    private readonly HookList lateUpdates = new(HookKind.LateUpdate);
    private readonly HookList fixedUpdates = new(HookKind.FixedUpdate);
    private readonly HookList tickUpdates = new(HookKind.TickUpdate);
    /// <summary>Components switched on since the last start pass that have not started yet (pooled, switched-off ones never wait here).</summary>
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly BesideStepWork besideStep = new();
    private float fixedAccumulator;
    private long registrations;

    public Scene()
    {
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The scene that new root objects, the physics facade and the main camera belong to.</summary>
    public static Scene Active { get; set; } = new();

    /// <summary>Creates a fresh scene and makes it the active one (tests start each case this way).</summary>
    public static Scene CreateActive()
    {
        Active = new Scene();
        return Active;
    }

    public PhysicsWorld Physics { get; }

    /// <summary>
    /// The world's fixed-tick clock. While set, physics and <see cref="Component.TickUpdate"/> advance in its ticks, so
    /// the world's history does not depend on the screen's frame length; without one they follow the frame's time.
    /// </summary>
    public WorldClock? Clock { get; set; }

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>Finds a root object by name.</summary>
    public SceneObject? FindRoot(string name) => roots.Find(r => r.name == name);

    /// <summary>Every component of type T on active objects, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var root in roots)
        {
            Collect(root, found);
        }
        return found;
    }

    private static void Collect<T>(SceneObject obj, List<T> found) where T : class
    {
        foreach (var c in obj.Components)
        {
            if (c is T t)
            {
                found.Add(t);
            }
        }
        foreach (var child in obj.Children)
        {
            Collect(child, found);
        }
    }

    internal void Register(Component c)
    {
        c.registration = ++registrations;
        var type = c.GetType();
        if (Overrides(type, nameof(Component.Update)))
        {
            updates.Add(c);
        }
        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            lateUpdates.Add(c);
        }
        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            fixedUpdates.Add(c);
        }
        if (Overrides(type, nameof(Component.TickUpdate)))
        {
            tickUpdates.Add(c);
        }
        if (c.enabledCallbackDone)
        {
            // Moved here from another scene while switched on.
            QueueStart(c);
        }
    }

    internal void Unregister(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
        tickUpdates.Remove(c);
        if (c.startQueued)
        {
            c.startQueued = false;
            pendingStarts.Remove(c);
        }
    }

    /// <summary>
    /// Counts components switched on or off (objects activated, deactivated or destroyed included). While it is
    /// unchanged, nothing has taken a collider out of the physics world.
    /// </summary>
    internal int SwitchCount { get; private set; }

    /// <summary>A component was switched on or off (its own flag or its object's activation).</summary>
    internal void ComponentSwitched(Component c)
    {
        SwitchCount++;
        if (c.enabledCallbackDone)
        {
            QueueStart(c);
        }
        RefreshHooks(c);
    }

    /// <summary>A component turned its Update on or off.</summary>
    internal void UpdateHookChanged(Component c)
    {
        updates.Refresh(c);
        tickUpdates.Refresh(c);
    }

    private void RefreshHooks(Component c)
    {
        updates.Refresh(c);
        lateUpdates.Refresh(c);
        fixedUpdates.Refresh(c);
        tickUpdates.Refresh(c);
    }

    private void QueueStart(Component c)
    {
        if (!c.started && !c.startQueued && !c.destroyed)
        {
            c.startQueued = true;
            pendingStarts.Add(c);
        }
    }

    internal static bool Overrides(Type type, string method)
        => OverrideCache.GetOrAdd((type, method), key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m != null && m.DeclaringType != typeof(Component);
        });

    internal void QueueDestroy(SceneObject obj)
    {
        if (!pendingDestroy.Contains(obj))
        {
            pendingDestroy.Add(obj);
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> (everything but input sampling and drawing).</summary>
    public void RunFrame(float deltaSeconds)
    {
        Time.BeginFrame(deltaSeconds);
        RunStarts();
        if (Clock != null)
        {
            RunTicks(Clock, deltaSeconds);
        }
        else
        {
            StepPhysics(deltaSeconds, MaxPhysicsStepsPerFrame);
            if (Physics.simulationMode == SimulationMode2D.Automatic)
            {
                // Without a clock the frame is the tick, and world time runs while the physics does.
                RunStarts();
                Time.BeginTick(deltaSeconds);
                tickUpdates.Run();
                Time.EndTick();
            }
        }
        RunStarts();
        Time.inFixedTimeStep = false;
        updates.Run();
        lateUpdates.Run();
        FlushDestroy();
    }

    private void RunTicks(WorldClock clock, float frameSeconds)
    {
        int owed = clock.TicksOwed(frameSeconds);
        int run = 0;
        if (clock.AsFastAsItGoes)
        {
            // Ticks until the frame is full (what the rest of the last frame cost is left to drawing), at least one
            // so drawing keeps its pace, and at least as many as x8 would run in a frame of this length.
            int atLeast = clock.FastTicksAtLeast(frameSeconds);
            double budget = clock.FastTickBudget(frameSeconds);
            double start = clock.realSeconds();
            while (clock.CanTick && run < WorldClock.MaxTicksPerFrame
                && (run == 0 || run < atLeast || clock.realSeconds() - start < budget))
            {
                RunTick(clock);
                run++;
            }
            clock.FastTicksTook(clock.realSeconds() - start);
        }
        else
        {
            while (run < owed && clock.CanTick)
            {
                RunTick(clock);
                run++;
            }
        }
        clock.FrameDone(frameSeconds, run);
    }

    /// <summary>One world tick: the physics steps its time owes, then every tick hook.</summary>
    private void RunTick(WorldClock clock)
    {
        StepPhysics(WorldClock.TickSeconds, int.MaxValue);
        RunStarts();
        Time.BeginTick(WorldClock.TickSeconds);
        WorkerCrew.GetReady();
        tickUpdates.Run();
        Time.EndTick();
        clock.TickDone();
    }

    private void StepPhysics(float seconds, int maxSteps)
    {
        if (Physics.simulationMode != SimulationMode2D.Automatic)
        {
            return;
        }
        fixedAccumulator += seconds;
        int steps = 0;
        while (fixedAccumulator >= Time.fixedDeltaTime && steps < maxSteps)
        {
            fixedAccumulator -= Time.fixedDeltaTime;
            FixedStep();
            steps++;
        }
        if (fixedAccumulator >= Time.fixedDeltaTime)
        {
            fixedAccumulator = 0f;
        }
    }

    /// <summary>
    /// One physics step: fixed hooks, the world step (with the work the hooks queued beside it), then contact and
    /// trigger reports.
    /// </summary>
    public void FixedStep()
    {
        Time.inFixedTimeStep = true;
        WorkerCrew.GetReady();
        fixedUpdates.Run();
        bool beside = besideStep.Start();
        try
        {
            Physics.Step(Time.fixedDeltaTime);
        }
        finally
        {
            besideStep.Join(beside);
        }
        Physics.DispatchReports();
        Time.inFixedTimeStep = false;
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread during the next physics step, before its reports.</summary>
    public void QueueBesideStep(IBesideStep work) => besideStep.Queue(work);

    /// <summary>
    /// Starts, in registration order, the components switched on since the last pass. A component switched off again
    /// before its start leaves the list; switching it on queues it anew.
    /// </summary>
    private void RunStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }
        var ready = startBatch;
        ready.Clear();
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.startQueued = false;
            if (!c.destroyed && !c.started && c.isActiveAndEnabled)
            {
                ready.Add(c);
            }
        }
        // Components switched on by a Start below wait for the next pass.
        pendingStarts.Clear();
        if (ready.Count > 1)
        {
            ready.Sort(ByRegistration);
        }
        for (int i = 0; i < ready.Count; i++)
        {
            var c = ready[i];
            c.started = true;
            RefreshHooks(c);
            c.Start();
        }
        ready.Clear();
    }

    private void FlushDestroy()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var obj in batch)
            {
                obj.DestroyNow();
            }
        }
    }

    private enum HookKind
    {
        Update,
        LateUpdate,
        FixedUpdate,
        TickUpdate,
    }

    /// <summary>
    /// Components with one hook in registration order, walked by index. Beside each sits whether its hook runs now
    /// (kept up to date as components start and are switched on and off), so the walk does not visit the many pooled,
    /// switched-off components. Removal leaves a hole that is closed after the walk, so a hook may add or remove
    /// components (added ones run from the next frame).
    /// </summary>
    private sealed class HookList
    {
        private readonly HookKind kind;
        private Component?[] items = new Component?[16];
        private bool[] live = new bool[16];
        private int count;
        private bool holes;
        private bool running;

        public HookList(HookKind kind) => this.kind = kind;

        private ref int SlotOf(Component c)
        {
            switch (kind)
            {
                case HookKind.Update:
                    return ref c.updateSlot;
                case HookKind.LateUpdate:
                    return ref c.lateUpdateSlot;
                case HookKind.TickUpdate:
                    return ref c.tickUpdateSlot;
                default:
                    return ref c.fixedUpdateSlot;
            }
        }

        private bool Runs(Component c) => c.RunsHooks && !(kind is HookKind.Update or HookKind.TickUpdate && c.updatePaused);

        public void Add(Component c)
        {
            ref int slot = ref SlotOf(c);
            if (slot >= 0)
            {
                return;
            }
            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
                Array.Resize(ref live, count * 2);
            }
            slot = count;
            items[count] = c;
            live[count] = Runs(c);
            count++;
        }

        public void Remove(Component c)
        {
            ref int slot = ref SlotOf(c);
            if (slot < 0)
            {
                return;
            }
            items[slot] = null;
            live[slot] = false;
            slot = -1;
            holes = true;
            if (!running)
            {
                Compact();
            }
        }

        public void Refresh(Component c)
        {
            int slot = SlotOf(c);
            if (slot >= 0)
            {
                live[slot] = Runs(c);
            }
        }

        public void Run()
        {
            running = true;
            try
            {
                int n = count;
                for (int i = 0; i < n; i++)
                {
                    // Read afresh each time: an earlier hook may have switched this component off.
                    if (live[i])
                    {
                        var c = items[i]!;
                        switch (kind)
                        {
                            case HookKind.Update:
                                c.Update();
                                break;
                            case HookKind.LateUpdate:
                                c.LateUpdate();
                                break;
                            case HookKind.TickUpdate:
                                c.TickUpdate();
                                break;
                            default:
                                c.FixedUpdate();
                                break;
                        }
                    }
                }
            }
            finally
            {
                running = false;
                if (holes)
                {
                    Compact();
                }
            }
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var c = items[r];
                if (c != null)
                {
                    items[w] = c;
                    live[w] = live[r];
                    SlotOf(c) = w;
                    w++;
                }
            }
            Array.Clear(items, w, count - w);
            Array.Clear(live, w, count - w);
            count = w;
            holes = false;
        }
    }
}
