/*
 * Pins down how scene objects live: the order of their hooks, activation, deferred destruction,
 * the hierarchy with its transforms, and copying from templates. Most tests attach small probe
 * components, advance the active scene with RunFrame and compare the whole list of recorded calls,
 * so an extra or missing hook fails as surely as a misplaced one. The scene, the clock and that
 * list are static, so the constructor renews them before each test. Frames of 0.005 s are shorter
 * than the 0.02 s physics step, which keeps FixedUpdate out of the lists where it is not wanted.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class SceneObjectTests
{
    /// <summary>
    /// Writes to one static list shared by its instances, so the list shows the order across
    /// objects, not just within one. Set the label in the initializer: on an active object
    /// AddComponent already runs Awake and OnEnable, which use it.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public string label = "";

        protected internal override void Awake() => Calls.Add(label + ".Awake");
        protected internal override void OnEnable() => Calls.Add(label + ".OnEnable");
        protected internal override void OnDisable() => Calls.Add(label + ".OnDisable");
        protected internal override void Start() => Calls.Add(label + ".Start");
        protected internal override void Update() => Calls.Add(label + ".Update");
        protected internal override void LateUpdate() => Calls.Add(label + ".LateUpdate");
        protected internal override void FixedUpdate() => Calls.Add(label + ".FixedUpdate");
        protected internal override void OnDestroy() => Calls.Add(label + ".OnDestroy");
    }

    private sealed class Counter : Component
    {
        public List<int> values = new();

        /// <summary>
        /// At this point the clone's field still refers to the original's list; replacing it with a
        /// copy keeps later additions on either side apart.
        /// </summary>
        protected override void OnCloned(Component original) => values = new List<int>(values);
    }

    /// <summary>Counts its hooks and turns its own Update off after a given number of frames.</summary>
    private sealed class Idler : Component
    {
        /// <summary>
        /// The count drops before it is tested, so 2 gives exactly two updates: 2 to 1 stays on, 1
        /// to 0 turns off. At zero or below, each wake gives one more update.
        /// </summary>
        public int updates, fixedUpdates, framesBeforeIdle = 2;

        public void Wake() => updateEnabled = true;

        protected internal override void Update()
        {
            updates++;
            if (--framesBeforeIdle <= 0)
            {
                updateEnabled = false;
            }
        }

        protected internal override void FixedUpdate() => fixedUpdates++;
    }

    [Fact]
    public void AComponentThatTurnsItsUpdateOffMissesOnlyThatHookUntilItTurnsItOnAgain()
    {
        // Each frame lasts one physics step, so five frames give five fixed updates, while Update
        // stops after its second.
        var idler = new SceneObject("idle").AddComponent<Idler>();
        for (int i = 0; i < 5; i++)
        {
            Scene.Active.RunFrame(Time.fixedDeltaTime);
        }
        Assert.Equal(2, idler.updates);
        Assert.Equal(5, idler.fixedUpdates);

        // Switching the object off and on keeps the setting; turning it on brings the hook back.
        idler.gameObject.SetActive(false);
        idler.gameObject.SetActive(true);
        Scene.Active.RunFrame(Time.fixedDeltaTime);
        Assert.Equal(2, idler.updates);
        // One update is allowed after waking, so the two frames below raise the count only from 2
        // to 3.
        idler.framesBeforeIdle = 1;
        idler.Wake();
        Scene.Active.RunFrame(Time.fixedDeltaTime);
        Scene.Active.RunFrame(Time.fixedDeltaTime);
        Assert.Equal(3, idler.updates);

        // A component switched off cannot be woken into running.
        idler.enabled = false;
        idler.Wake();
        Scene.Active.RunFrame(Time.fixedDeltaTime);
        Assert.Equal(3, idler.updates);
        // The wake made while disabled was remembered: enabling alone brings Update back. The
        // countdown is already at zero, so it runs once and turns itself off again.
        idler.enabled = true;
        Scene.Active.RunFrame(Time.fixedDeltaTime);
        Assert.Equal(4, idler.updates);
    }

    public SceneObjectTests()
    {
        Scene.CreateActive();
        Time.Reset();
        Recorder.Calls.Clear();
    }

    [Fact]
    public void FrameRunsHooksInEngineOrder()
    {
        var obj = new SceneObject("a");
        obj.AddComponent(new Recorder { label = "a" });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        Scene.Active.RunFrame(0.05f); // two physics steps of 0.02 s, 0.01 s carried over
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        Scene.Active.RunFrame(0.01f); // the carried 0.01 s completes a step
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void ScriptModeRunsNoPhysicsSteps()
    {
        var obj = new SceneObject("a");
        obj.AddComponent(new Recorder { label = "a" });
        Scene.Active.Physics.simulationMode = SimulationMode2D.Script;
        Recorder.Calls.Clear();
        // At 0.02 s a step this frame would hold several physics steps; the Update check below
        // proves that the frame itself ran.
        Scene.Active.RunFrame(0.1f);
        Assert.DoesNotContain("a.FixedUpdate", Recorder.Calls);
        Assert.Contains("a.Update", Recorder.Calls);
    }

    [Fact]
    public void InactiveObjectsAwakeOnFirstActivationAndSkipFrames()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent);
        child.AddComponent(new Recorder { label = "c" });
        Scene.Active.RunFrame(0.005f);
        Assert.Empty(Recorder.Calls);
        // The child's own switch stays on; only the parent keeps it inactive, and that is enough
        // to hold back Awake.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Scene.Active.RunFrame(0.005f);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // Awake and Start belong to the first activation only, so switching off and on again
        // repeats just the OnDisable and OnEnable pair.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Recorder.Calls);
    }

    /// <summary>Grows its object while it is being switched on: a new sibling and a component of its own.</summary>
    private sealed class Grower : Component
    {
        protected internal override void OnEnable()
        {
            // The added Recorder doubles as the mark that growth has happened; without this check
            // each later activation would add another sibling. The object needs a parent, since
            // the sibling is created under it.
            if (gameObject.GetComponent<Recorder>() == null)
            {
                gameObject.AddComponent(new Recorder { label = gameObject.name + "+" });
                new SceneObject(gameObject.name + "'", gameObject.Parent!).AddComponent(new Recorder { label = gameObject.name + "'" });
            }
        }
    }

    [Fact]
    public void SwitchingATreeWalksItsListsAsTheyWereWhileCallbacksGrowThem()
    {
        var root = new SceneObject("r");
        root.SetActive(false);
        var a = new SceneObject("a", root);
        a.AddComponent<Grower>();
        var b = new SceneObject("b", a);
        b.AddComponent(new Recorder { label = "b" });
        new SceneObject("c", root).AddComponent(new Recorder { label = "c" });

        root.SetActive(true);
        // What the callbacks added joins switched on by itself; what was there is switched on once, in order.
        Assert.Equal(new[] { "a+.Awake", "a+.OnEnable", "a'.Awake", "a'.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, Recorder.Calls);
        // The sibling made during the walk is appended after c. Its hooks still ran before b's,
        // because it was added under an already active root and so woke inside the callback.
        Assert.Equal(new[] { "a", "c", "a'" }, root.Children.Select(x => x.name));

        Recorder.Calls.Clear();
        root.SetActive(false);
        // Switching off goes depth first in child order: a's own component, then its child b, then
        // c, and the late sibling last.
        Assert.Equal(new[] { "a+.OnDisable", "b.OnDisable", "c.OnDisable", "a'.OnDisable" }, Recorder.Calls);
    }

    [Fact]
    public void StartsWaitForActivationAndRunInCreationOrder()
    {
        // The objects are switched off before they get their components, so nothing is recorded
        // until they are activated.
        var pooled = new[] { new SceneObject("a"), new SceneObject("b"), new SceneObject("c") };
        foreach (var o in pooled)
        {
            o.SetActive(false);
            o.AddComponent(new Recorder { label = o.name });
        }
        Scene.Active.RunFrame(0.005f);
        Assert.Empty(Recorder.Calls);

        // Switched on in reverse order, started in creation order; one switched off again before the pass never starts.
        pooled[2].SetActive(true);
        pooled[1].SetActive(true);
        pooled[0].SetActive(true);
        pooled[1].SetActive(false);
        Recorder.Calls.Clear();
        Scene.Active.RunFrame(0.005f);
        // Hooks run phase by phase: all starts, then all updates, then all late updates. b was
        // enabled for a moment but is inactive when the start pass comes, so it has no entry.
        Assert.Equal(new[] { "a.Start", "c.Start", "a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate" }, Recorder.Calls);

        pooled[1].SetActive(true);
        Recorder.Calls.Clear();
        Scene.Active.RunFrame(0.005f);
        // b starts two frames after the objects were made, yet its updates fall between a's and
        // c's: creation order decides, not activation order.
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate" }, Recorder.Calls);
    }

    private sealed class Switcher : Component
    {
        public SceneObject? target;
        public bool on;

        protected internal override void Update()
        {
            // With no target yet, the first frame can start both objects without a switch being
            // recorded.
            if (target != null)
            {
                Recorder.Calls.Add("switch");
                target.SetActive(on);
            }
        }
    }

    [Theory]
    [InlineData(false, new[] { "switch", "t.OnDisable" })]
    [InlineData(true, new[] { "switch", "t.OnEnable", "t.Update" })]
    public void AHookSwitchingALaterObjectDecidesWhetherItRunsThisFrame(bool on, string[] expected)
    {
        // The switcher must be created before its target so that its Update comes first; only then
        // can it decide the target's Update in the same frame.
        var switcher = new SceneObject("s").AddComponent<Switcher>();
        var target = new SceneObject("t");
        target.AddComponent(new Recorder { label = "t" });
        Scene.Active.RunFrame(0.005f);
        // Puts the target in the opposite state, so the switch inside the frame is a real change.
        // Start is absent from the expected lists because the target already started in the frame
        // above.
        target.SetActive(!on);
        switcher.target = target;
        switcher.on = on;
        Recorder.Calls.Clear();
        Scene.Active.RunFrame(0.005f);
        // LateUpdate entries are dropped to compare only the update phase; "t.Update" does not end
        // in "LateUpdate" and stays.
        Assert.Equal(expected, Recorder.Calls.Where(c => !c.EndsWith("LateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void ThreadsAskingOneObjectForDifferentComponentsAtOnceEachGetTheTypeTheyAsked()
    {
        var obj = new SceneObject("crowded");
        var counter = obj.AddComponent<Counter>();
        var recorder = (Recorder)obj.AddComponent(new Recorder { label = "r" });
        int wrong = 0;

        // Eight workers make 200,000 lookups each, 1.6 million in all. At the same index,
        // neighbouring workers ask for different types, since the parity of worker + i differs.
        Parallel.For(0, 8, worker =>
        {
            for (int i = 0; i < 200_000; i++)
            {
                // Alternating types on every thread keeps the object's lookup cache changing under the others.
                if ((worker + i) % 2 == 0 ? !ReferenceEquals(obj.GetComponent<Counter>(), counter) : !ReferenceEquals(obj.GetComponent<Recorder>(), recorder))
                {
                    // Several threads may count at once, and a plain increment could lose a miss.
                    Interlocked.Increment(ref wrong);
                }
            }
        });

        Assert.Equal(0, wrong);
    }

    [Fact]
    public void GetComponentFindsTheFirstLiveComponentOfATypeAcrossRepeatedLookups()
    {
        var obj = new SceneObject("a");
        var first = obj.AddComponent<Counter>();
        obj.AddComponent<Counter>();
        Assert.Same(first, obj.GetComponent<Counter>());
        Assert.Same(first, obj.GetComponent<Counter>());
        // Looks for a type before it is present, so the lookup after the add below shows that an
        // earlier miss is not remembered.
        Assert.Null(obj.GetComponent<Recorder>());

        var recorder = (Recorder)obj.AddComponent(new Recorder { label = "a" });
        Assert.Same(recorder, obj.GetComponent<Recorder>());
        // A base type matches too, and the earliest component added wins.
        Assert.Same(first, obj.GetComponent<Component>());
        Assert.Same(first, obj.GetComponent<Counter>());

        SceneObject.Destroy(obj);
        Scene.Active.RunFrame(0.005f);
        // The frame in between carries out the destruction; after it, a previously successful
        // lookup must no longer return the component.
        Assert.Null(obj.GetComponent<Counter>());
    }

    [Fact]
    public void ChildrenKeepOrderAndAreFoundByName()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        var c = new SceneObject("c", root);
        int changes = 0;
        root.ChildrenChanged += _ => changes++;

        c.SetSiblingIndex(0);
        Assert.Equal(new[] { "c", "a", "b" }, root.Children.Select(x => x.name));
        Assert.Equal(2, b.GetSiblingIndex());
        Assert.Same(a, root.Find("a"));
        Assert.Null(root.Find("missing"));

        b.SetParent(null);
        Assert.Equal(2, root.childCount);
        // One notification came from the reorder and one from b leaving; the lookups in between
        // raised none.
        Assert.Equal(2, changes);
        // a is a child of root, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
    }

    [Fact]
    public void TransformComposesWithParent()
    {
        var parent = new SceneObject("p") { };
        parent.position = new Vector3(10f, 0f, 0f);
        parent.rotation = 90f;
        parent.scale = 2f;
        var child = new SceneObject("c", parent);
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        child.LocalScale = 1.5f;

        // The local (1, 0) is scaled by 2 to (2, 0), turned 90 degrees to (0, 2), then moved by
        // the parent's (10, 0).
        Assert.True(child.position == new Vector3(10f, 2f, 0f), child.position.ToString());
        Assert.Equal(3f, child.scale, 4);
        Assert.Equal(90f, child.rotation, 4);

        child.position = new Vector3(8f, 0f, 1f);
        // The inverse path: (8, 0) less (10, 0) is (-2, 0), turned back 90 degrees it is (0, 2),
        // and halved (0, 1). Depth is neither turned nor scaled here, so z stays 1.
        Assert.True(child.LocalPosition == new Vector3(0f, 1f, 1f), child.LocalPosition.ToString());
    }

    [Fact]
    public void WorldPoseFollowsChangesOfAnyAncestorAfterItWasRead()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        leaf.LocalPosition = new Vector3(1f, 0f, 0f);
        // This read matters: each check reads the leaf's pose before the next ancestor changes, so
        // a stale pose kept from an earlier read would fail the following one.
        Assert.True(leaf.position == new Vector3(1f, 0f, 0f));

        root.position = new Vector3(10f, 0f, 0f);
        Assert.True(leaf.position == new Vector3(11f, 0f, 0f), leaf.position.ToString());
        mid.LocalRotation = 90f;
        Assert.True((leaf.position - new Vector3(10f, 1f, 0f)).sqrMagnitude < 1e-10f, leaf.position.ToString());
        Assert.True((leaf.right - new Vector2(0f, 1f)).sqrMagnitude < 1e-10f);
        root.scale = 2f;
        Assert.Equal(2f, leaf.scale);
        Assert.True((leaf.position - new Vector3(10f, 2f, 0f)).sqrMagnitude < 1e-10f, leaf.position.ToString());

        leaf.SetParent(root);
        // Reparenting keeps the local position, not the world one: (1, 0) under a root at 10 with
        // scale 2 gives 12. The 90 degree turn belonged to mid and is gone.
        Assert.True(leaf.position == new Vector3(12f, 0f, 0f), leaf.position.ToString());
        leaf.position = new Vector3(14f, 0f, 0f);
        Assert.True(leaf.LocalPosition == new Vector3(2f, 0f, 0f), leaf.LocalPosition.ToString());
    }

    [Fact]
    public void InstantiateCopiesTemplateWithOwnComponents()
    {
        var template = SceneObject.CreateTemplate("cell");
        template.tag = "Cell";
        var counter = (Counter)template.AddComponent(new Counter());
        counter.values.Add(1);
        // A child without components, there to show that copying covers the tree below the
        // template.
        new SceneObject("part", template);

        var parent = new SceneObject("pool");
        var copy = SceneObject.Instantiate(template, parent);
        var copied = copy.GetComponent<Counter>()!;
        copied.values.Add(2);

        Assert.Same(parent, copy.Parent);
        Assert.Equal("Cell", copy.tag);
        Assert.True(copy.activeInHierarchy);
        Assert.NotNull(copy.Find("part"));
        // The 2 added to the copy must not appear here; this rests on Counter.OnCloned giving the
        // copy its own list.
        Assert.Equal(new[] { 1 }, counter.values);
        Assert.Equal(new[] { 1, 2 }, copied.values);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void FactoryTemplateBuildsEachCopy()
    {
        int built = 0;
        var template = SceneObject.CreateTemplate("food", () =>
        {
            built++;
            var o = new SceneObject("food");
            o.AddComponent(new Recorder { label = "f" });
            return o;
        });
        var parent = new SceneObject("pool");
        var first = SceneObject.Instantiate(template, parent);
        var second = SceneObject.Instantiate(template, parent);
        Assert.Equal(2, built);
        Assert.NotSame(first, second);
        Assert.Equal(2, parent.childCount);
        // The factory creates its object without a parent, so Instantiate has to move it under the
        // pool rather than leave it among the scene's roots.
        Assert.DoesNotContain(Scene.Active.Roots, r => r.name == "food");

        // A copy of a built object (a pool whose template is its first member) is built too, not copied member-wise.
        var third = SceneObject.Instantiate(first, parent);
        Assert.Equal(3, built);
        Assert.NotSame(first.GetComponent<Recorder>(), third.GetComponent<Recorder>());
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var parent = new SceneObject("p");
        var obj = new SceneObject("a", parent);
        obj.AddComponent(new Recorder { label = "a" });
        Scene.Active.RunFrame(0.005f);
        Recorder.Calls.Clear();

        SceneObject.Destroy(obj);
        // Destroy only marks the object: it stays a child and still gets this frame's hooks, then
        // OnDisable and OnDestroy follow at the end.
        Assert.Equal(1, parent.childCount);
        Scene.Active.RunFrame(0.005f);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Calls);
        Assert.Equal(0, parent.childCount);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DisabledComponentSkipsFramesButKeepsItsObjectActive()
    {
        var obj = new SceneObject("a");
        var rec = (Recorder)obj.AddComponent(new Recorder { label = "a" });
        Scene.Active.RunFrame(0.005f);
        Recorder.Calls.Clear();
        rec.enabled = false;
        Scene.Active.RunFrame(0.005f);
        // The list was cleared before disabling, so this single entry shows both that OnDisable
        // ran and that Update and LateUpdate were skipped.
        Assert.Equal(new[] { "a.OnDisable" }, Recorder.Calls);
        Assert.True(obj.activeInHierarchy);
    }
}
