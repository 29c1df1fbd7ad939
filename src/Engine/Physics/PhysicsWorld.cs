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
/// The scene's 2D physics world over Aether: zero gravity (a dish seen from above), fixed steps driven by the
/// scene, contact and trigger reports after each step, and overlap queries. Steps, reports and queries reuse their
/// buffers, so a running world allocates nothing per step once its buffers have grown.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Steps a switched-off object's body stays disabled in the library's world before it is parked (5 s).</summary>
    internal const int ParkAfterSteps = 250;

    /// <summary>Velocity iterations by default; fewer make a crowded step cheaper and contacts softer.</summary>
    public const int DefaultVelocityIterations = 6;

    /// <summary>Most parts a step is split into for very fast bodies.</summary>
    private const int MaxSubSteps = 16;

    /// <summary>Position iterations by default.</summary>
    public const int DefaultPositionIterations = 2;

    private readonly Scene scene;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<ContactReport> contactReports = new();
    private readonly List<TriggerReport> triggerReports = new();
    private readonly List<Collider2D> scratch = new();
    private readonly List<Collider2D> areaColliders = new();
    private readonly List<Collider2D> layerChanged = new();
    private readonly Queue<ParkRequest> parkQueue = new();
    private int stepCount;
    private readonly Dictionary<(Collider2D, Collider2D), int> triggerOverlaps = new();
    private readonly TouchingContacts touching = new();
    private readonly Collision2D reportA = new();
    private readonly Collision2D reportB = new();
    private readonly QueryReportFixtureDelegate queryCallback;

    // Layers that collide with no named layer (food, found only by queries) are also indexed in a tree of their own,
    // so a query that asks only for such layers walks a handful of particles instead of every cell in the dish.
    // The main broad phase keeps them too: contacts and mixed-layer queries are unchanged.
    private readonly DynamicTree<Collider2D> queryOnlyTree = new();
    private readonly List<Collider2D> queryOnlyMembers = new();
    private readonly List<Collider2D> queryOnlyMoved = new();
    private readonly BroadPhaseQueryCallback queryOnlyCallback;
    private int queryOnlyLayers;
    private SolverIterations iterations;
    private int filterVersion;
    private int queryStamp;

    private Vector2 queryCenter;
    private float queryRadius;
    private bool queryIsPoint;
    private bool queryFirstOnly;
    private int queryMask;
    private List<Collider2D>? queryResults;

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
            Settings.ContinuousPhysics = continuous;
            for (int i = 0; i < bodies.Count; i++)
            {
                bodies[i].ClearPendingForce();
            }
        }
        int unsound = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].KeepSound(confinement))
            {
                unsound++;
            }
            bodies[i].WriteBack();
        }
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

    /// <summary>
    /// Reports the last step: trigger enters that began in it, then collision-stay for every touching pair of
    /// solid colliders, to the components of both objects.
    /// </summary>
    internal void DispatchReports()
    {
        contactReports.Clear();
        touching.Gather(contactReports);

        // Handlers may switch objects off; a report is sent only while both colliders are still in the world. Every
        // collider of a report was in it after the step, so the test is needed only once a handler switched something.
        int switches = scene.SwitchCount;
        for (int i = 0; i < triggerReports.Count; i++)
        {
            var t = triggerReports[i];
            if (scene.SwitchCount == switches || (t.a.IsInWorld && t.b.IsInWorld))
            {
                SendTrigger(t.a.gameObject, t.b);
            }
            if (scene.SwitchCount == switches || (t.a.IsInWorld && t.b.IsInWorld))
            {
                SendTrigger(t.b.gameObject, t.a);
            }
        }
        triggerReports.Clear();

        for (int i = 0; i < contactReports.Count; i++)
        {
            var r = contactReports[i];
            if (scene.SwitchCount == switches || (r.a.IsInWorld && r.b.IsInWorld))
            {
                reportA.Set(r.b, r.a, r.count, r.p0, r.p1, -r.normal);
                SendCollision(r.a.gameObject, reportA);
            }
            if (scene.SwitchCount == switches || (r.a.IsInWorld && r.b.IsInWorld))
            {
                reportB.Set(r.a, r.b, r.count, r.p0, r.p1, r.normal);
                SendCollision(r.b.gameObject, reportB);
            }
        }
        contactReports.Clear();
    }

    private static void SendCollision(SceneObject obj, Collision2D report)
    {
        var listeners = obj.CollisionListeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            var c = listeners[i];
            if (c.isActiveAndEnabled)
            {
                c.OnCollisionStay2D(report);
            }
        }
    }

    private static void SendTrigger(SceneObject obj, Collider2D other)
    {
        var listeners = obj.TriggerListeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            var c = listeners[i];
            if (c.isActiveAndEnabled)
            {
                c.OnTriggerEnter2D(other);
            }
        }
    }

    /// <summary>
    /// Triggers are solid shapes to the physics library whose contacts are switched off before solving: their overlap
    /// then comes from the ordinary contact manifold, which (unlike the library's sensor test) allocates nothing.
    /// </summary>
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { isTrigger: true } || contact.FixtureB.Tag is Collider2D { isTrigger: true })
        {
            contact.Enabled = false;
        }
    }

    /// <summary>
    /// A chain touches a shape through one contact per edge, so overlaps are counted per collider pair and only the
    /// first contact of a pair reports a trigger enter.
    /// </summary>
    private bool OnBeginContact(Contact contact)
    {
        // Trigger pairs are kept too: a collider may stop being a trigger while it touches.
        touching.Began(contact);
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b && (a.isTrigger || b.isTrigger))
        {
            var key = PairKey(a, b);
            if (triggerOverlaps.TryGetValue(key, out int n))
            {
                triggerOverlaps[key] = n + 1;
            }
            else
            {
                triggerOverlaps[key] = 1;
                triggerReports.Add(new TriggerReport(a, b));
            }
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        touching.Ended(contact);
        if (triggerOverlaps.Count == 0 || contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return;
        }
        var key = PairKey(a, b);
        if (triggerOverlaps.TryGetValue(key, out int n))
        {
            if (n <= 1)
            {
                triggerOverlaps.Remove(key);
            }
            else
            {
                triggerOverlaps[key] = n - 1;
            }
        }
    }

    private static (Collider2D, Collider2D) PairKey(Collider2D a, Collider2D b) => a.physicsId < b.physicsId ? (a, b) : (b, a);

    // ---- queries ----

    /// <summary>Colliders whose shapes overlap the circle (triggers included), filtered by layer mask, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers)
        => Query(center, MathF.Max(0f, radius), false, false, layerMask, results);

    /// <summary>Colliders whose shapes contain the point, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers)
        => Query(point, 0f, true, false, layerMask, results);

    /// <summary>One collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers)
    {
        Query(point, 0f, true, true, layerMask, scratch);
        var hit = scratch.Count > 0 ? scratch[0] : null;
        scratch.Clear();
        return hit;
    }

    /// <summary>One collider overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers)
    {
        Query(center, MathF.Max(0f, radius), false, true, layerMask, scratch);
        var hit = scratch.Count > 0 ? scratch[0] : null;
        scratch.Clear();
        return hit;
    }

    /// <summary>Fills <paramref name="results"/> with up to its length of overlapping colliders and returns how many.</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = PhysicsLayers.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Query(center, MathF.Max(0f, radius), false, false, layerMask, scratch);
        int n = Math.Min(scratch.Count, results.Length);
        scratch.CopyTo(0, results, 0, n);
        scratch.Clear();
        return n;
    }

    private int Query(Vector2 center, float radius, bool point, bool firstOnly, int mask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (World.IsLocked)
        {
            throw new InvalidOperationException("Physics queries cannot run while the world is stepping.");
        }
        results.Clear();
        queryStamp++;
        queryCenter = center;
        queryRadius = radius;
        queryIsPoint = point;
        queryFirstOnly = firstOnly;
        queryMask = mask;
        queryResults = results;
        var aabb = new AABB(PhysicsConvert.ToAether(new Vector2(center.x - radius, center.y - radius)), PhysicsConvert.ToAether(new Vector2(center.x + radius, center.y + radius)));
        try
        {
            if ((mask & ~queryOnlyLayers) == 0)
            {
                // Every collider of these layers is in the small tree (area colliders with their whole box).
                RefreshQueryOnlyProxies();
                queryOnlyTree.Query(queryOnlyCallback, ref aabb);
                return results.Count;
            }
            World.QueryAABB(queryCallback, ref aabb);
            // The broad phase only knows the edges of an area collider, not its inside.
            var box = new Bounds(center, new Vector3(2f * radius, 2f * radius, 0f));
            for (int i = 0; i < areaColliders.Count && !(firstOnly && results.Count > 0); i++)
            {
                var col = areaColliders[i];
                if (col.queryStamp != queryStamp && PhysicsLayers.InMask(col.gameObject.layer, mask) && col.bounds.Intersects2D(box))
                {
                    TestCandidate(col);
                }
            }
        }
        finally
        {
            queryResults = null;
        }
        return results.Count;
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D col || col.queryStamp == queryStamp)
        {
            return true;
        }
        return !TestCandidate(col, fixture) || !queryFirstOnly;
    }

    private bool OnQueryOnlyProxy(int proxyId)
    {
        var col = queryOnlyTree.GetUserData(proxyId);
        if (col.queryStamp == queryStamp)
        {
            return true;
        }
        return !TestCandidate(col) || !queryFirstOnly;
    }

    /// <summary>Exact test of one candidate; a chain reports one proxy per edge, so the stamp tests each collider once.</summary>
    private bool TestCandidate(Collider2D col, Fixture? handed = null)
    {
        col.queryStamp = queryStamp;
        if (!PhysicsLayers.InMask(col.gameObject.layer, queryMask))
        {
            return false;
        }
        // A disc is tested on the fixture the tree handed over: its collider's fixture list would be two more objects
        // fetched from memory per candidate, in sensing queries that see dozens of cells each.
        bool hit = handed is { Shape: CircleShape disc } && col is CircleCollider2D
            ? CircleCollider2D.DiscOverlaps(handed, disc, queryCenter, queryIsPoint ? 0f : queryRadius)
            : queryIsPoint ? col.ContainsPoint(queryCenter) : col.OverlapsCircle(queryCenter, queryRadius);
        if (hit)
        {
            queryResults!.Add(col);
        }
        return hit;
    }

    // ---- bookkeeping for bodies and colliders ----

    internal Body CreateBody(object owner, RigidbodyType2D type)
    {
        var body = World.CreateBody(AVector2.Zero, 0f, Rigidbody2D.ToAether(type));
        body.Tag = owner;
        // Sweeps against static shapes are asked for by the moving body (see Rigidbody2D.PrepareStep).
        body.IgnoreCCD = type == RigidbodyType2D.Static;
        return body;
    }

    /// <summary>
    /// A body whose object is switched off is disabled at once and, if its object stays off for
    /// <see cref="ParkAfterSteps"/> steps, leaves the library's world altogether: the library walks every body it
    /// holds several times per step, and a crowded world keeps many pooled, switched-off bodies. Taking a body out
    /// and back costs a walk of the library's body list, so bodies switched off briefly (shots, a body handed to
    /// the next newborn cell) stay in. A parked body keeps its fixtures, mass and settings and comes back with
    /// <see cref="ReturnBody"/>.
    /// </summary>
    internal void QueuePark(Body body, SceneObject owner)
    {
        body.Enabled = false;
        parkQueue.Enqueue(new ParkRequest(body, owner, stepCount + ParkAfterSteps));
    }

    /// <summary>
    /// The library sizes its solver buffers to the body count rounded up to 32, so a world whose body count creeps
    /// upwards (a growing pool, bodies waiting to be parked) would reallocate them again and again; they are given
    /// half as much room again whenever they run short.
    /// </summary>
    private void ReserveIslandRoom()
    {
        var island = World.Island;
        int count = World.BodyList.Count;
        if (island.Bodies != null && island.Bodies.Length < count)
        {
            island.Reset(count + count / 2, World.ContactManager.ContactCount, 0, World.ContactManager);
        }
    }

    private void ParkIdleBodies()
    {
        while (parkQueue.Count > 0 && parkQueue.Peek().dueStep <= stepCount)
        {
            var request = parkQueue.Dequeue();
            // Bodies switched on again meanwhile (or destroyed, or already parked) stay as they are.
            if (request.body.World == World && !request.body.Enabled && !request.owner.activeInHierarchy)
            {
                World.Remove(request.body);
            }
        }
    }

    /// <summary>
    /// Puts a parked body back into the world, enabled, at the object's pose (the library builds its broad-phase boxes
    /// as it takes the body in, so the pose is set first).
    /// </summary>
    internal void ReturnBody(Body body, SceneObject placeAt)
    {
        if (body.World == null)
        {
            body.Enabled = true;
            body.Position = PhysicsConvert.ToAether(placeAt.position);
            body.Rotation = placeAt.rotation * Mathf.Deg2Rad;
            World.Add(body);
        }
    }

    internal void RegisterBody(Rigidbody2D rb)
    {
        if (rb.worldIndex >= 0)
        {
            return;
        }
        rb.worldIndex = bodies.Count;
        bodies.Add(rb);
    }

    internal void UnregisterBody(Rigidbody2D rb)
    {
        int i = rb.worldIndex;
        if (i < 0)
        {
            return;
        }
        int last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].worldIndex = i;
        bodies.RemoveAt(last);
        rb.worldIndex = -1;
    }

    internal void RegisterCollider(Collider2D col)
    {
        if (col.worldIndex < 0)
        {
            col.worldIndex = colliders.Count;
            colliders.Add(col);
            if (col.HasInteriorArea)
            {
                areaColliders.Add(col);
            }
        }
        ApplyFilter(col);
        UpdateQueryOnlyMembership(col);
        QueryShapeMoved(col);
    }

    internal void UnregisterCollider(Collider2D col)
    {
        int i = col.worldIndex;
        if (i < 0)
        {
            return;
        }
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].worldIndex = i;
        colliders.RemoveAt(last);
        col.worldIndex = -1;
        if (col.HasInteriorArea)
        {
            areaColliders.Remove(col);
        }
        RemoveQueryOnlyProxy(col);
    }

    /// <summary>An object's layer changed: its colliders in the world take the new filter at the next step.</summary>
    internal void LayerChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D { worldIndex: >= 0, layerQueued: false } col)
            {
                col.layerQueued = true;
                layerChanged.Add(col);
            }
        }
    }

    /// <summary>Changed layers (and a changed collision matrix, which touches every collider) are picked up before each step.</summary>
    private void RefreshFilters()
    {
        bool all = filterVersion != PhysicsLayers.Version;
        filterVersion = PhysicsLayers.Version;
        if (all)
        {
            queryOnlyLayers = ComputeQueryOnlyLayers();
            for (int i = 0; i < colliders.Count; i++)
            {
                ApplyFilter(colliders[i]);
                UpdateQueryOnlyMembership(colliders[i]);
            }
        }
        for (int i = 0; i < layerChanged.Count; i++)
        {
            var col = layerChanged[i];
            col.layerQueued = false;
            if (!all && col.worldIndex >= 0 && col.appliedLayer != col.gameObject.layer)
            {
                ApplyFilter(col);
                UpdateQueryOnlyMembership(col);
            }
        }
        layerChanged.Clear();
    }

    // ---- the index of query-only layers ----

    /// <summary>
    /// The layers whose colliders can touch no collider of a named layer. Which layers these are decides how fast
    /// queries run, not what they find: every collider of such a layer is in the small tree as well. (A collider
    /// moved onto such a layer joins the tree at the next step, like the collision filters; leaving counts at once.)
    /// </summary>
    private static int ComputeQueryOnlyLayers()
    {
        int named = 0;
        for (int i = 0; i < PhysicsLayers.MaxLayers; i++)
        {
            if (PhysicsLayers.LayerToName(i).Length > 0)
            {
                named |= 1 << i;
            }
        }
        int result = 0;
        for (int i = 0; i < PhysicsLayers.MaxLayers; i++)
        {
            if ((named & (1 << i)) != 0 && (PhysicsLayers.GetLayerCollisionMask(i) & named) == 0)
            {
                result |= 1 << i;
            }
        }
        return result;
    }

    /// <summary>Puts a registered collider into the small tree or takes it out, by its layer as it is now.</summary>
    private void UpdateQueryOnlyMembership(Collider2D col)
    {
        bool wanted = col.worldIndex >= 0 && PhysicsLayers.InMask(col.gameObject.layer, queryOnlyLayers);
        if (wanted && col.queryOnlyProxy < 0)
        {
            AABB box = QueryShapeBox(col);
            col.queryOnlyProxy = queryOnlyTree.AddProxy(ref box);
            queryOnlyTree.SetUserData(col.queryOnlyProxy, col);
            col.queryOnlyIndex = queryOnlyMembers.Count;
            queryOnlyMembers.Add(col);
            col.queryShapeMoved = false;
        }
        else if (!wanted)
        {
            RemoveQueryOnlyProxy(col);
        }
    }

    private void RemoveQueryOnlyProxy(Collider2D col)
    {
        if (col.queryOnlyProxy < 0)
        {
            return;
        }
        queryOnlyTree.RemoveProxy(col.queryOnlyProxy);
        col.queryOnlyProxy = -1;
        int i = col.queryOnlyIndex;
        int last = queryOnlyMembers.Count - 1;
        queryOnlyMembers[i] = queryOnlyMembers[last];
        queryOnlyMembers[i].queryOnlyIndex = i;
        queryOnlyMembers.RemoveAt(last);
        col.queryOnlyIndex = -1;
        // A stale entry in the moved list is skipped: it has no proxy any more.
    }

    /// <summary>The collider's shape moved or changed: its box in the small tree is refreshed before the next query there.</summary>
    internal void QueryShapeMoved(Collider2D col)
    {
        if (col.queryOnlyProxy >= 0 && !col.queryShapeMoved)
        {
            col.queryShapeMoved = true;
            queryOnlyMoved.Add(col);
        }
    }

    private void RefreshQueryOnlyProxies()
    {
        for (int i = 0; i < queryOnlyMoved.Count; i++)
        {
            var col = queryOnlyMoved[i];
            col.queryShapeMoved = false;
            if (col.queryOnlyProxy >= 0)
            {
                AABB box = QueryShapeBox(col);
                queryOnlyTree.MoveProxy(col.queryOnlyProxy, ref box, AVector2.Zero);
            }
        }
        queryOnlyMoved.Clear();
    }

    /// <summary>The box of every shape of the collider, placed as the physics sees it.</summary>
    private static AABB QueryShapeBox(Collider2D col)
    {
        var fixtures = col.Fixtures;
        var body = col.Body;
        if (body == null || fixtures.Count == 0)
        {
            var p = (Vector2)col.gameObject.position;
            var at = PhysicsConvert.ToAether(p);
            return new AABB(at, at);
        }
        body.GetTransform(out ATransform xf);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var shape = fixtures[i].Shape;
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out AABB box, ref xf, child);
                minX = MathF.Min(minX, box.LowerBound.X);
                minY = MathF.Min(minY, box.LowerBound.Y);
                maxX = MathF.Max(maxX, box.UpperBound.X);
                maxY = MathF.Max(maxY, box.UpperBound.Y);
            }
        }
        return new AABB(new AVector2(minX, minY), new AVector2(maxX, maxY));
    }

    internal void ApplyFilter(Collider2D col)
    {
        int layer = col.gameObject.layer;
        int row = (uint)layer < PhysicsLayers.MaxLayers ? layer : PhysicsLayers.Default;
        var category = (Category)(1 << row);
        var collidesWith = (Category)PhysicsLayers.GetLayerCollisionMask(row);
        var fixtures = col.Fixtures;
        for (int i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].CollisionCategories = category;
            fixtures[i].CollidesWith = collidesWith;
        }
        col.appliedLayer = layer;
    }

    private readonly record struct TriggerReport(Collider2D a, Collider2D b);

    private readonly record struct ParkRequest(Body body, SceneObject owner, int dueStep);
}
