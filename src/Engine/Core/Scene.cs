using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Holds the scene objects and runs the frame order: physics steps (each: every component's
/// <see cref="Component.FixedUpdate"/>, the world step, then contact and trigger reports), then Start and
/// <see cref="Component.Update"/>, then <see cref="Component.LateUpdate"/>, then deferred destruction. Input is
/// sampled by the host before <see cref="RunFrame"/>; drawing happens after it. Headless and windowed hosts run
/// the same order.
/// </summary>
public sealed class Scene
{
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    private readonly List<SceneObject> roots = new();
    private readonly HookList updates = new();
    private readonly HookList lateUpdates = new();
    private readonly HookList fixedUpdates = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private float fixedAccumulator;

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
        pendingStarts.Add(c);
    }

    internal void Unregister(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
        pendingStarts.Remove(c);
    }

    private static bool Overrides(Type type, string method)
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
        if (Physics.simulationMode == SimulationMode2D.Automatic)
        {
            fixedAccumulator += deltaSeconds;
            int steps = 0;
            while (fixedAccumulator >= Time.fixedDeltaTime && steps < MaxPhysicsStepsPerFrame)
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
        RunStarts();
        Time.inFixedTimeStep = false;
        updates.Run(static c => c.Update());
        lateUpdates.Run(static c => c.LateUpdate());
        FlushDestroy();
    }

    /// <summary>One physics step: fixed hooks, the world step, then contact and trigger reports.</summary>
    public void FixedStep()
    {
        Time.inFixedTimeStep = true;
        fixedUpdates.Run(static c => c.FixedUpdate());
        Physics.Step(Time.fixedDeltaTime);
        Physics.DispatchReports();
        Time.inFixedTimeStep = false;
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }
        var ready = new List<Component>();
        for (int i = pendingStarts.Count - 1; i >= 0; i--)
        {
            var c = pendingStarts[i];
            if (c.destroyed || c.started)
            {
                pendingStarts.RemoveAt(i);
            }
            else if (c.isActiveAndEnabled)
            {
                pendingStarts.RemoveAt(i);
                ready.Add(c);
            }
        }
        for (int i = ready.Count - 1; i >= 0; i--)
        {
            var c = ready[i];
            c.started = true;
            c.Start();
        }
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

    /// <summary>
    /// Components with one hook, walked by index; removal leaves a hole that is closed after the walk, so a hook
    /// may add or remove components (added ones run from the next frame).
    /// </summary>
    private sealed class HookList
    {
        private readonly List<Component?> items = new();
        private readonly Dictionary<Component, int> index = new(ReferenceEqualityComparer.Instance);
        private bool holes;
        private bool running;

        public void Add(Component c)
        {
            if (index.ContainsKey(c))
            {
                return;
            }
            index[c] = items.Count;
            items.Add(c);
        }

        public void Remove(Component c)
        {
            if (!index.Remove(c, out int i))
            {
                return;
            }
            items[i] = null;
            holes = true;
            if (!running)
            {
                Compact();
            }
        }

        public void Run(Action<Component> hook)
        {
            running = true;
            try
            {
                int count = items.Count;
                for (int i = 0; i < count; i++)
                {
                    var c = items[i];
                    if (c != null && c.started && c.isActiveAndEnabled)
                    {
                        hook(c);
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
            for (int r = 0; r < items.Count; r++)
            {
                var c = items[r];
                if (c != null)
                {
                    items[w] = c;
                    index[c] = w;
                    w++;
                }
            }
            items.RemoveRange(w, items.Count - w);
            holes = false;
        }
    }
}
