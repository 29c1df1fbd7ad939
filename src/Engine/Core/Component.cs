namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The scene calls the virtual hooks in its frame order:
/// world ticks when the scene has a <see cref="WorldClock"/> (each: physics steps owed, then <see cref="TickUpdate"/>),
/// physics steps (<see cref="FixedUpdate"/>, then contact and trigger reports), then <see cref="Update"/>,
/// then <see cref="LateUpdate"/>. <see cref="Awake"/> runs once, the first time the object is active in the
/// hierarchy; <see cref="Start"/> runs once before the first <see cref="Update"/>.
/// </summary>
public abstract class Component
{
    private bool enabledSelf = true;

    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool enabledCallbackDone;

    /// <summary>Waiting in the scene's list of components to start.</summary>
    internal bool startQueued;

    /// <summary>When the scene registered this component: hooks and starts run in this order.</summary>
    internal long registration;

    /// <summary>Slots in the scene's hook lists (-1: not in that list).</summary>
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int fixedUpdateSlot = -1;
    internal int tickUpdateSlot = -1;

    /// <summary>Whether the frame hooks run for this component: started and enabled on an active object.</summary>
    internal bool RunsHooks => started && enabledCallbackDone;

    /// <summary>Set while the component has turned its <see cref="Update"/> and <see cref="TickUpdate"/> off (see <see cref="updateEnabled"/>).</summary>
    internal bool updatePaused;

    /// <summary>How the contact reports reach this component: 0 not asked yet, 1 one by one, 2 on a worker (see <see cref="LocalCollisionHandlerAttribute"/>).</summary>
    internal byte collisionDispatch;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject gameObject { get; internal set; } = null!;

    /// <summary>Shortcut kept so formulas read naturally: position, rotation and scale live on the object.</summary>
    public SceneObject transform => gameObject;

    public string name => gameObject.name;

    public string tag => gameObject.tag;

    /// <summary>Whether this component takes part in the frame (its object must also be active in the hierarchy).</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }
            enabledSelf = value;
            gameObject?.RefreshComponentEnabled(this);
        }
    }

    /// <summary>
    /// Whether the scene calls <see cref="Update"/> and <see cref="TickUpdate"/> while the component runs (default true). A component with
    /// nothing to do per frame turns it off, and on again when it has: the idle members of a large pool then cost
    /// a frame nothing. The other hooks, the reports and the component's switching are not affected, and the setting
    /// outlives switching the object off and on.
    /// </summary>
    protected bool updateEnabled
    {
        get => !updatePaused;
        set
        {
            if (updatePaused == !value)
            {
                return;
            }
            updatePaused = !value;
            gameObject?.Scene?.UpdateHookChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && gameObject != null && gameObject.activeInHierarchy && !destroyed;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }

    /// <summary>
    /// Once per world tick (a fixed slice of world time, <see cref="WorldClock.TickSeconds"/>), after the physics steps
    /// the tick owes; <see cref="Time.deltaTime"/> is the tick's length. A frame runs as many ticks as the scene's clock
    /// owes it (none while it is paused); a scene without a clock runs one per frame with the frame's length.
    /// </summary>
    protected internal virtual void TickUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called after every physics step for each contact this object's colliders are part of while touching.</summary>
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }

    /// <summary>Called once when another collider starts overlapping a sensor of this object (or this object enters a sensor).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>
    /// Makes the copy of this component for a copied template. The default is a field-by-field copy; components
    /// holding engine resources or mutable collections override <see cref="OnCloned"/> to give the copy its own.
    /// </summary>
    internal Component CloneFor(SceneObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = owner;
        copy.awoken = false;
        copy.started = false;
        copy.destroyed = false;
        copy.enabledCallbackDone = false;
        copy.startQueued = false;
        copy.updateSlot = -1;
        copy.lateUpdateSlot = -1;
        copy.fixedUpdateSlot = -1;
        copy.tickUpdateSlot = -1;
        copy.OnCloned(this);
        return copy;
    }

    /// <summary>Fix-up after a field-by-field copy: <paramref name="original"/> is the template's component.</summary>
    protected virtual void OnCloned(Component original) { }
}
