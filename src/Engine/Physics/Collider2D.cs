using nkast.Aether.Physics2D.Dynamics;

namespace Engine;

/// <summary>
/// Base of the colliders. A collider's shapes live on the <see cref="Rigidbody2D"/> of its own object, or on a
/// static body of its own when the object has none. Shapes follow the object's world scale. While the object is
/// inactive its shapes stay attached but out of the world (no contacts, no queries), so pooled objects are reused
/// without rebuilding anything.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Default friction: low, so crowded bodies slide past each other and along walls instead of jamming.</summary>
    public const float DefaultFriction = 0.1f;

    /// <summary>How far (library units) a broad-phase box may reach past its shape before it is re-fitted: four of the library's own margins.</summary>
    private const float LooseBoxSlack = 4f * nkast.Aether.Physics2D.Settings.AABBExtension;

    private bool trigger;
    private float frictionValue = DefaultFriction;
    private float bouncinessValue;
    private Vector2 offsetValue;
    private List<Fixture> fixtures = new();
    private Body? body;
    private Body? ownBody;
    private PhysicsWorld? world;
    private bool subscribed;
    private float appliedScale = float.NaN;

    internal int worldIndex = -1;
    internal int appliedLayer = -1;
    internal int queryStamp;
    internal int queryOnlyProxy = -1;
    internal int queryOnlyIndex = -1;
    internal bool queryShapeMoved;
    internal bool layerQueued;
    internal int physicsId = Interlocked.Increment(ref nextPhysicsId);

    private static int nextPhysicsId;

    /// <summary>A trigger (sensor) detects overlaps and reports trigger-enter but pushes nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value)
            {
                return;
            }
            trigger = value;
            if (body != null && body.World != null)
            {
                body.Awake = true;
            }
            attachedRigidbody?.ApplyMassData();
        }
    }

    /// <summary>Friction coefficient of this collider's surface (mixed with the other's as their geometric mean).</summary>
    public float friction
    {
        get => frictionValue;
        set
        {
            frictionValue = MathF.Max(0f, value);
            foreach (var f in fixtures)
            {
                f.Friction = frictionValue;
            }
        }
    }

    /// <summary>Restitution 0 (no bounce, the default) to 1 (elastic).</summary>
    public float bounciness
    {
        get => bouncinessValue;
        set
        {
            bouncinessValue = Mathf.Clamp01(value);
            foreach (var f in fixtures)
            {
                f.Restitution = bouncinessValue;
            }
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local (scaled, rotated) frame.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            offsetValue = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null when it is static on its own.</summary>
    public Rigidbody2D? attachedRigidbody => body != null && body != ownBody ? body.Tag as Rigidbody2D : null;

    /// <summary>World-space axis-aligned box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether the world point lies inside this collider's shape (false while it is out of the world).</summary>
    public bool OverlapPoint(Vector2 point) => IsInWorld && ContainsPoint(point);

    /// <summary>
    /// Whether the circle overlaps this collider's shape as the physics has it (false while it is out of the world).
    /// It only reads, so several threads may ask at once while nothing moves or changes shape.
    /// </summary>
    public bool OverlapCircle(Vector2 center, float radius) => IsInWorld && OverlapsCircle(center, MathF.Max(0f, radius));

    internal bool IsInWorld => body != null && body.Enabled && body.World != null && fixtures.Count > 0;

    internal IReadOnlyList<Fixture> Fixtures => fixtures;

    internal Body? Body => body;

    /// <summary>Absolute world scale that the shapes are built for.</summary>
    protected float ShapeScale => MathF.Abs(gameObject.scale);

    /// <summary>Position of the shape's frame: the body's when attached, else the object's.</summary>
    protected Vector2 FramePosition => body != null ? PhysicsConvert.ToEngine(body.Position) : (Vector2)gameObject.position;

    /// <summary>Rotation of the shape's frame in radians.</summary>
    protected float FrameRotation => body?.Rotation ?? gameObject.rotation * Mathf.Deg2Rad;

    /// <summary>A point of the object's local frame (before scale) in world units, as the physics shapes see it.</summary>
    protected Vector2 LocalToWorld(Vector2 local, float scale)
    {
        float r = FrameRotation;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        var p = FramePosition;
        float x = local.x * scale, y = local.y * scale;
        return new Vector2(p.x + x * cos - y * sin, p.y + x * sin + y * cos);
    }

    /// <summary>A world point in the object's local frame (before scale).</summary>
    protected Vector2 WorldToLocal(Vector2 world, float scale)
    {
        float r = -FrameRotation;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        var p = FramePosition;
        float dx = world.x - p.x, dy = world.y - p.y;
        float inv = scale > 0f ? 1f / scale : 0f;
        return new Vector2((dx * cos - dy * sin) * inv, (dx * sin + dy * cos) * inv);
    }

    /// <summary>Adds this collider's fixtures, built for <paramref name="scale"/>, to <paramref name="target"/>.</summary>
    private protected abstract void BuildFixtures(Body target, float scale, List<Fixture> into);

    /// <summary>Adjusts existing fixtures in place for a new scale or shape parameter; false when they must be rebuilt.</summary>
    private protected abstract bool ResizeFixtures(IReadOnlyList<Fixture> current, float scale);

    internal abstract bool ContainsPoint(Vector2 point);

    internal abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <summary>Whether the shape has an inside that the broad phase does not cover (queries test it separately).</summary>
    internal virtual bool HasInteriorArea => false;

    /// <summary>How far the shape can move in one step without being able to pass through a thin edge (world units).</summary>
    internal virtual float SweepSize => float.MaxValue;

    /// <summary>Solid area used to spread a body's mass over its colliders (0: adds no inertia).</summary>
    internal virtual float MassArea => 0f;

    /// <summary>Second moment of that area about the body's origin.</summary>
    internal virtual float MassSecondMoment => 0f;

    protected internal override void OnEnable() => Attach();

    protected internal override void OnDisable()
    {
        world?.UnregisterCollider(this);
        if (gameObject.activeInHierarchy)
        {
            // Only the collider was switched off: its shapes leave the body, which keeps simulating.
            var rb = attachedRigidbody;
            DropFixtures();
            rb?.ApplyMassData();
        }
        if (ownBody != null && ownBody.World != null)
        {
            ownBody.Enabled = false;
            if (!gameObject.activeInHierarchy)
            {
                // Like a rigidbody's, the own static body of a switched-off object leaves the library's world.
                world?.QueuePark(ownBody, gameObject);
            }
        }
    }

    protected internal override void OnDestroy()
    {
        DropFixtures();
        if (ownBody != null && ownBody.World != null)
        {
            ownBody.World.Remove(ownBody);
        }
        ownBody = null;
        body = null;
        if (subscribed)
        {
            gameObject.PhysicsTransformChanged -= OnTransformChanged;
            subscribed = false;
        }
    }

    protected override void OnCloned(Component original)
    {
        fixtures = new List<Fixture>();
        body = null;
        ownBody = null;
        world = null;
        subscribed = false;
        appliedScale = float.NaN;
        worldIndex = -1;
        appliedLayer = -1;
        queryStamp = 0;
        queryOnlyProxy = -1;
        queryOnlyIndex = -1;
        queryShapeMoved = false;
        layerQueued = false;
        physicsId = Interlocked.Increment(ref nextPhysicsId);
    }

    /// <summary>Puts the shapes on the right body (the object's rigidbody or an own static one) and into the world.</summary>
    internal void Attach()
    {
        var scene = gameObject.Scene;
        if (scene == null || destroyed || !isActiveAndEnabled)
        {
            return;
        }
        world = scene.Physics;
        if (!subscribed)
        {
            gameObject.PhysicsTransformChanged += OnTransformChanged;
            subscribed = true;
        }
        var rb = gameObject.GetComponent<Rigidbody2D>();
        Body target;
        if (rb != null)
        {
            target = rb.EnsureBody();
            if (ownBody != null)
            {
                if (body == ownBody)
                {
                    fixtures.Clear();
                    body = null;
                }
                ownBody.World?.Remove(ownBody);
                ownBody = null;
            }
        }
        else
        {
            ownBody ??= world.CreateBody(this, RigidbodyType2D.Static);
            world.ReturnBody(ownBody, gameObject);
            target = ownBody;
            SyncOwnBody();
            ownBody.Enabled = true;
        }
        if (body != target)
        {
            DropFixtures();
            body = target;
        }
        float scale = ShapeScale;
        if (fixtures.Count == 0)
        {
            Build(scale);
        }
        else if (scale != appliedScale)
        {
            Resize(scale);
        }
        world.RegisterCollider(this);
        rb?.ApplyMassData();
    }

    /// <summary>Called by subclasses when a shape parameter (radius, offset, paths) changed.</summary>
    private protected void ShapeChanged()
    {
        if (body == null || body.World == null || !isActiveAndEnabled)
        {
            // Applied when the collider is next attached (NaN never equals the current scale).
            appliedScale = float.NaN;
            return;
        }
        Resize(ShapeScale);
        attachedRigidbody?.ApplyMassData();
        world?.QueryShapeMoved(this);
    }

    private void Build(float scale)
    {
        appliedScale = scale;
        BuildFixtures(body!, scale, fixtures);
        foreach (var f in fixtures)
        {
            f.Tag = this;
            f.Friction = frictionValue;
            f.Restitution = bouncinessValue;
        }
        appliedLayer = -1;
        world?.ApplyFilter(this);
    }

    private void Resize(float scale)
    {
        if (!ResizeFixtures(fixtures, scale))
        {
            DropFixtures();
            Build(scale);
            return;
        }
        appliedScale = scale;
        // Re-setting the transform recomputes the broad-phase boxes of the resized shapes.
        var b = body!;
        b.SetTransform(b.Position, b.Rotation);
        RefitShrunkProxies(b);
    }

    /// <summary>
    /// The broad phase only re-fits a box that a shape has left, so a shape that shrank (a pooled body taken over by
    /// a small body, a body that shrinks) would keep its old, large box for good, and every neighbour inside that box
    /// would stay a contact the library updates each step. A box far larger than its shape is put in afresh.
    /// </summary>
    private void RefitShrunkProxies(Body b)
    {
        if (b.World == null || !b.Enabled)
        {
            return;
        }
        var broadPhase = b.World.ContactManager.BroadPhase;
        b.GetTransform(out var xf);
        foreach (var f in fixtures)
        {
            var proxies = f.Proxies;
            for (int i = 0; i < f.ProxyCount; i++)
            {
                var proxy = proxies[i];
                f.Shape.ComputeAABB(out var tight, ref xf, proxy.ChildIndex);
                broadPhase.GetFatAABB(proxy.ProxyId, out var fat);
                float slack = LooseBoxSlack;
                if (fat.LowerBound.X >= tight.LowerBound.X - slack && fat.LowerBound.Y >= tight.LowerBound.Y - slack
                    && fat.UpperBound.X <= tight.UpperBound.X + slack && fat.UpperBound.Y <= tight.UpperBound.Y + slack)
                {
                    continue;
                }
                broadPhase.RemoveProxy(proxy.ProxyId);
                proxy.AABB = tight;
                proxy.ProxyId = broadPhase.AddProxy(ref tight);
                broadPhase.SetProxy(proxy.ProxyId, ref proxy);
                proxies[i] = proxy;
            }
        }
    }

    private void DropFixtures()
    {
        if (body != null && body.World != null)
        {
            foreach (var f in fixtures)
            {
                body.Remove(f);
            }
        }
        fixtures.Clear();
    }

    private void SyncOwnBody()
    {
        if (ownBody == null)
        {
            return;
        }
        PhysicsConvert.PlaceAt(ownBody, gameObject);
    }

    private void OnTransformChanged(SceneObject _)
    {
        if (body == null || body.World == null || !isActiveAndEnabled)
        {
            return;
        }
        float scale = ShapeScale;
        if (scale != appliedScale)
        {
            Resize(scale);
            attachedRigidbody?.ApplyMassData();
        }
        if (body == ownBody)
        {
            SyncOwnBody();
        }
        world?.QueryShapeMoved(this);
    }
}
