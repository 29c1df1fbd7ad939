using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// A physics body for its object. The body exists from the object's first activation; deactivating the object
/// takes it (and its colliders) out of the world, reactivating puts it back at the object's current position,
/// at rest. A body whose object stays switched off is parked outside the physics library's world (see
/// <see cref="PhysicsWorld.QueuePark"/>); settings made meanwhile (mass, type, drag) are kept and applied.
/// Setting the object's position or rotation teleports the body; after every physics step the body
/// writes its position and rotation back to the object (depth is kept).
/// <para>
/// Defaults, for a world seen from above (no gravity): <see cref="drag"/> 0.3, <see cref="angularDrag"/> 0.05,
/// colliders' friction <see cref="Collider2D.DefaultFriction"/> and no bounce. A program tunes its own bodies.
/// </para>
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>Smallest mass a dynamic body takes; a body of mass 0 could not be pushed meaningfully.</summary>
    public const float MinMass = 1e-4f;

    public const float DefaultDrag = 0.3f;
    public const float DefaultAngularDrag = 0.05f;

    private RigidbodyType2D bodyTypeValue = RigidbodyType2D.Dynamic;
    private float massValue = 1f;
    private Vector2 velocityValue;
    private float angularVelocityValue;
    private float dragValue = DefaultDrag;
    private float angularDragValue = DefaultAngularDrag;
    private bool freezeRotationValue;
    private bool simulatedValue = true;
    private Body? body;
    private PhysicsWorld? world;
    private bool subscribed;
    private bool writingBack;
    private bool wasDeactivated;
    private float sweepSize = float.MaxValue;
    private Vector2 lastStepPosition;
    private bool awakeBeforeStep;
    /// <summary>Forces added since the last step (physics units), given again to every further sub-step.</summary>
    private AVector2 pendingForce;
    /// <summary>
    /// The body's velocity as the last step left it, so a read does not have to reach into the library's body (a
    /// cache miss per body per frame in a crowd). Anything that changes the velocity between steps drops it.
    /// </summary>
    private Vector2 steppedVelocity;
    private bool steppedVelocityValid;
    /// <summary>Speed at the start of this step in world units per second (0 for static bodies).</summary>
    internal float StepSpeed { get; private set; }

    /// <summary>A body moving more than this fraction of its smallest collider radius per step gets continuous collision.</summary>
    private const float FastFraction = 0.25f;

    internal int worldIndex = -1;

    public RigidbodyType2D bodyType
    {
        get => bodyTypeValue;
        set
        {
            if (bodyTypeValue == value)
            {
                return;
            }
            bodyTypeValue = value;
            // A parked body takes its type when it returns (the library needs its world to make a body static).
            if (body != null && body.World != null)
            {
                ApplyBodyType(body);
            }
        }
    }

    /// <summary>Set directly and kept as set: collider sizes and scale do not change it.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(value, MinMass);
            ApplyMassData();
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 velocity
    {
        get => body == null ? velocityValue : steppedVelocityValid ? steppedVelocity : PhysicsConvert.ToEngine(body.LinearVelocity);
        set
        {
            velocityValue = value;
            steppedVelocityValid = false;
            if (body != null && body.BodyType != BodyType.Static)
            {
                body.LinearVelocity = PhysicsConvert.ToAether(value);
                body.Awake = true;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second (counter-clockwise positive).</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * Mathf.Rad2Deg : angularVelocityValue;
        set
        {
            angularVelocityValue = value;
            if (body != null && body.BodyType != BodyType.Static)
            {
                body.AngularVelocity = value * Mathf.Deg2Rad;
                body.Awake = true;
            }
        }
    }

    /// <summary>Linear damping: each step the velocity is divided by (1 + step x drag).</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = MathF.Max(0f, value);
            if (body != null)
            {
                body.LinearDamping = dragValue;
            }
        }
    }

    /// <summary>Angular damping, applied like <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0f, value);
            if (body != null)
            {
                body.AngularDamping = angularDragValue;
            }
        }
    }

    /// <summary>
    /// When set, the body is kept inside the world's <see cref="PhysicsWorld.confinement"/>: after every step a body
    /// whose centre left it is put back, wholly inside, at rest. Off by default (shots fly out of the dish).
    /// </summary>
    public bool confined { get; set; }

    /// <summary>When set, contacts and forces never turn the body.</summary>
    public bool freezeRotation
    {
        get => freezeRotationValue;
        set
        {
            if (freezeRotationValue == value)
            {
                return;
            }
            freezeRotationValue = value;
            if (body != null)
            {
                body.FixedRotation = value;
                ApplyMassData();
            }
        }
    }

    /// <summary>The body's world position; setting it moves the object too.</summary>
    public Vector2 position
    {
        get => body?.World != null ? PhysicsConvert.ToEngine(body.Position) : (Vector2)gameObject.position;
        set => gameObject.position = new Vector3(value.x, value.y, gameObject.position.z);
    }

    /// <summary>The body's rotation in degrees; setting it turns the object too.</summary>
    public float rotation
    {
        get => body?.World != null ? body.Rotation * Mathf.Rad2Deg : gameObject.rotation;
        set => gameObject.rotation = value;
    }

    /// <summary>
    /// Whether the body takes part in the simulation. Read, it tells whether it does now (its object is active and
    /// the setting is on). Set off, the body and its colliders meet nothing and the body stays wherever its object
    /// is put; set on again, it goes on from its object's pose. The setting outlives switching the object off and on.
    /// </summary>
    public bool simulated
    {
        get => body != null && body.Enabled;
        set
        {
            if (simulatedValue == value)
            {
                return;
            }
            simulatedValue = value;
            if (body == null || body.World == null || !isActiveAndEnabled)
            {
                return;
            }
            if (value)
            {
                SyncBodyFromObject();
                body.Enabled = true;
                body.Awake = true;
            }
            else
            {
                body.Enabled = false;
            }
        }
    }

    /// <summary>Whether the library's body should be enabled: the component is on, in an active object, and simulated.</summary>
    private bool Runs => simulatedValue && isActiveAndEnabled;

    /// <summary>Whether the solver let the body fall asleep (it wakes on contact, force or velocity).</summary>
    public bool IsAwake() => body != null && body.Awake;

    public void WakeUp()
    {
        if (body != null)
        {
            body.Awake = true;
        }
    }

    /// <summary>A force acting over the next physics step, at the centre of mass; forces add up until that step.</summary>
    public void AddForce(Vector2 force) => AddForce(force, ForceMode2D.Force);

    public void AddForce(Vector2 force, ForceMode2D mode)
    {
        if (body == null || !body.Enabled || body.BodyType != BodyType.Dynamic)
        {
            return;
        }
        var f = PhysicsConvert.ToAether(force);
        if (mode == ForceMode2D.Impulse)
        {
            steppedVelocityValid = false;
            body.ApplyLinearImpulse(ref f);
        }
        else
        {
            body.ApplyForce(ref f);
            pendingForce += f;
        }
    }

    internal Body? Body => body;

    /// <summary>
    /// Starts fetching this component from memory, for a walk over many bodies that will push or read this one a few
    /// steps later; <see cref="PrefetchPhysics"/> then fetches the physics' own record of it.
    /// </summary>
    public void Prefetch() => MemoryHint.Prefetch(this, 0, 192);

    /// <summary>Starts fetching the physics' record of this body (reads this component, so fetch it first).</summary>
    public void PrefetchPhysics() => MemoryHint.Prefetch(body, 0, 384);

    protected internal override void OnEnable()
    {
        var b = EnsureBody();
        if (wasDeactivated)
        {
            // A reused (pooled) body starts at rest wherever its object now is.
            b.ResetDynamics();
            // A push given before the switch-off belonged to the previous holder; the parts of a split step would
            // otherwise hand it to the new one.
            pendingForce = default;
            steppedVelocityValid = false;
            velocityValue = Vector2.zero;
            angularVelocityValue = 0f;
        }
        SyncBodyFromObject();
        b.Enabled = simulatedValue;
        b.Awake = true;
        world!.RegisterBody(this);
    }

    protected internal override void OnDisable()
    {
        world?.UnregisterBody(this);
        if (body != null && body.World != null)
        {
            velocityValue = PhysicsConvert.ToEngine(body.LinearVelocity);
            angularVelocityValue = body.AngularVelocity * Mathf.Rad2Deg;
            body.Enabled = false;
            // Only a switched-off object parks its body: while the object is on, its colliders may still reshape
            // their fixtures, which the library allows only on bodies in its world.
            if (!gameObject.activeInHierarchy)
            {
                world!.QueuePark(body, gameObject);
            }
        }
        wasDeactivated = true;
    }

    protected internal override void OnDestroy()
    {
        if (body != null && body.World != null)
        {
            body.World.Remove(body);
        }
        body = null;
        if (subscribed)
        {
            gameObject.PhysicsTransformChanged -= OnTransformChanged;
            subscribed = false;
        }
    }

    protected override void OnCloned(Component original)
    {
        body = null;
        world = null;
        subscribed = false;
        writingBack = false;
        wasDeactivated = false;
        worldIndex = -1;
        steppedVelocityValid = false;
        if (original is Rigidbody2D source)
        {
            velocityValue = source.velocity;
            angularVelocityValue = source.angularVelocity;
        }
    }

    /// <summary>Creates the body on first use (a collider of the same object may ask before this component is enabled).</summary>
    internal Body EnsureBody()
    {
        if (body != null)
        {
            if (body.World == null && gameObject.activeInHierarchy)
            {
                world!.ReturnBody(body, gameObject);
                if (body.BodyType != ToAether(bodyTypeValue))
                {
                    ApplyBodyType(body);
                }
                // A collider may ask for the body of a switched-off rigidbody.
                body.Enabled = Runs;
            }
            return body;
        }
        world = gameObject.Scene!.Physics;
        var b = world.CreateBody(this, bodyTypeValue);
        PhysicsConvert.PlaceAt(b, gameObject);
        b.LinearDamping = dragValue;
        b.AngularDamping = angularDragValue;
        b.FixedRotation = freezeRotationValue;
        steppedVelocityValid = false;
        if (bodyTypeValue != RigidbodyType2D.Static)
        {
            b.LinearVelocity = PhysicsConvert.ToAether(velocityValue);
            b.AngularVelocity = angularVelocityValue * Mathf.Deg2Rad;
        }
        b.Enabled = Runs;
        body = b;
        if (!subscribed)
        {
            gameObject.PhysicsTransformChanged += OnTransformChanged;
            subscribed = true;
        }
        // Colliders that were static on their own before this body existed move onto it.
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D col && col.Body != null && col.Body != b)
            {
                col.Attach();
            }
        }
        ApplyMassData();
        return b;
    }

    /// <summary>
    /// Re-applies the set mass (the physics library recomputes mass from shapes whenever fixtures or the body type
    /// change) and an inertia spread over the colliders' areas.
    /// </summary>
    internal void ApplyMassData()
    {
        // A parked body takes its mass too (pooled bodies are resized before they are switched on).
        if (body == null || body.BodyType != BodyType.Dynamic)
        {
            return;
        }
        body.Mass = massValue;
        float area = 0f, moment = 0f, size = float.MaxValue;
        // Indexed: enumerating the list through its interface would make garbage on every resize.
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D col && col.Body == body && !col.isTrigger)
            {
                area += col.MassArea;
                moment += col.MassSecondMoment;
                size = MathF.Min(size, col.SweepSize);
            }
        }
        sweepSize = size;
        if (!freezeRotationValue && area > 0f && moment > 0f)
        {
            body.Inertia = massValue * moment / area * (PhysicsConvert.LengthScale * PhysicsConvert.LengthScale);
        }
    }

    /// <summary>
    /// Continuous collision is costly in a crowd pressed against the wall, and slow bodies cannot tunnel, so only a
    /// body that is fast for its size (by its velocity or by how far it went last step) is swept this step.
    /// Returns whether the body takes part in continuous collision this step (a swept body, or a kinematic one).
    /// </summary>
    internal bool PrepareStep(float dt)
    {
        var b = body!;
        steppedVelocityValid = false;
        awakeBeforeStep = b.Awake;
        // A body out of the simulation keeps its velocity but does not move.
        StepSpeed = b.BodyType == BodyType.Static || !b.Enabled ? 0f : PhysicsConvert.ToEngine(b.LinearVelocity.Length());
        if (b.BodyType != BodyType.Dynamic || !b.Enabled)
        {
            return b.BodyType == BodyType.Kinematic && b.Enabled;
        }
        var p = PhysicsConvert.ToEngine(b.Position);
        float travel = MathF.Max(StepSpeed * dt, (p - lastStepPosition).magnitude);
        bool fast = travel > FastFraction * sweepSize;
        b.IsBullet = fast;
        return fast;
    }

    /// <summary>
    /// After a step, before the pose is written back: a body whose pose or velocity is no longer a finite number
    /// (a force or contact blew up) would spread NaN to everything it touches in the next step, so it goes back to
    /// where it was after the last good step (inside the region when it is confined), at rest. A confined body whose
    /// centre left the region is put back inside it by its radius, at rest. Returns true for a non-finite body.
    /// </summary>
    internal bool KeepSound(ConvexRegion? region)
    {
        if (IsSound(region, out bool finite, out Vector2 at))
        {
            return false;
        }
        var b = body!;
        ConvexRegion? keepIn = confined ? region : null;
        float margin = sweepSize == float.MaxValue ? 0f : sweepSize;
        Vector2 back = finite ? at : float.IsFinite(lastStepPosition.x) && float.IsFinite(lastStepPosition.y) ? lastStepPosition : region?.Centre ?? Vector2.zero;
        if (keepIn != null)
        {
            back = keepIn.ClampInside(back, margin);
        }
        b.SetTransform(PhysicsConvert.ToAether(back), float.IsFinite(b.Rotation) ? b.Rotation : 0f);
        b.LinearVelocity = AVector2.Zero;
        b.AngularVelocity = 0f;
        b.Awake = true;
        steppedVelocityValid = false;
        return !finite;
    }

    /// <summary>Whether <see cref="KeepSound"/> would leave the body as it is (always for one that is not simulated dynamic).</summary>
    private bool IsSound(ConvexRegion? region, out bool finite, out Vector2 at)
    {
        var b = body!;
        finite = true;
        at = default;
        if (b.BodyType != BodyType.Dynamic || !b.Enabled)
        {
            return true;
        }
        AVector2 p = b.Position;
        AVector2 v = b.LinearVelocity;
        finite = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(v.X) && float.IsFinite(v.Y)
            && float.IsFinite(b.Rotation) && float.IsFinite(b.AngularVelocity);
        at = PhysicsConvert.ToEngine(p);
        return finite && (!confined || region == null || region.Contains(at));
    }

    /// <summary>
    /// Whether the body's write-back may run side by side with other bodies': it is sound (nothing to put back, which
    /// moves the library's shared tree) and its object's pose is its own to write (see <see cref="SceneObject.WritesPoseAlone"/>).
    /// </summary>
    internal bool WritesBackAlone(ConvexRegion? region) => IsSound(region, out _, out _) && gameObject.WritesPoseAlone;

    /// <summary>The library clears forces after each of its steps; a step split in parts gives them to every part.</summary>
    internal void ReapplyForce()
    {
        if (body != null && body.Enabled && body.BodyType == BodyType.Dynamic && (pendingForce.X != 0f || pendingForce.Y != 0f))
        {
            var f = pendingForce;
            body.ApplyForce(ref f);
        }
    }

    internal void ClearPendingForce() => pendingForce = default;

    /// <summary>
    /// Writes the body's pose back to the object after a step (not seen as a teleport). A body asleep through the
    /// whole step has not moved; one that fell asleep in it still moved during it.
    /// </summary>
    internal void WriteBack()
    {
        var b = body!;
        steppedVelocity = PhysicsConvert.ToEngine(b.LinearVelocity);
        steppedVelocityValid = true;
        if ((!b.Awake && !awakeBeforeStep) || b.BodyType == BodyType.Static || !b.Enabled)
        {
            return;
        }
        var p = PhysicsConvert.ToEngine(b.Position);
        lastStepPosition = p;
        var current = gameObject.position;
        float degrees = b.Rotation * Mathf.Rad2Deg;
        writingBack = true;
        try
        {
            if (current.x != p.x || current.y != p.y)
            {
                gameObject.SetPositionFromPhysics(new Vector3(p.x, p.y, current.z));
            }
            if (!freezeRotationValue && gameObject.rotation != degrees)
            {
                gameObject.SetRotationFromPhysics(degrees);
            }
        }
        finally
        {
            writingBack = false;
        }
    }

    private void ApplyBodyType(Body b)
    {
        steppedVelocityValid = false;
        b.BodyType = ToAether(bodyTypeValue);
        b.IgnoreCCD = bodyTypeValue == RigidbodyType2D.Static;
        ApplyMassData();
    }

    private void SyncBodyFromObject()
    {
        if (body == null)
        {
            return;
        }
        PhysicsConvert.PlaceAt(body, gameObject);
        // A teleport is not travel: measured as such, every body placed or taken from a pool would be swept in its
        // first step, and a crowd placed at once would pay the continuous pass for all of it.
        Vector3 at = gameObject.position;
        lastStepPosition = new Vector2(at.x, at.y);
    }

    private void OnTransformChanged(SceneObject _)
    {
        if (writingBack || body == null || body.World == null || body.World.IsLocked)
        {
            return;
        }
        SyncBodyFromObject();
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
