namespace Engine;

/// <summary>
/// A node of the scene: name, tag, layer, activation, ordered children, a 2D transform (position with depth,
/// rotation about z in degrees, uniform scale) and components. Objects made with <see cref="CreateTemplate"/>
/// live outside any scene and receive no callbacks until copied with <see cref="Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private SceneObject? parent;
    private bool selfActive = true;
    private bool hierarchyActive;
    private Vector3 localPosition;
    private float localRotation;
    private float localScale = 1f;
    private Func<SceneObject>? factory;

    /// <summary>
    /// The factory that built this object, if a template's factory did: copying the object builds another the same
    /// way, since a member-wise copy would share what the factory made for each object alone (widgets, their texts).
    /// </summary>
    private Func<SceneObject>? builtBy;
    private Component[]? collisionListeners;

    // The world pose, worked out from the parents' on first read after a change: bodies under pool containers are
    // read and written many times per physics step. The values are the ones the parent chain gives, computed with
    // the same operations, so a cached read equals a fresh one. While childrenDirty is set every descendant is known
    // to be dirty, so marking an object again touches none of them (a moving body's parts are rarely read).
    private bool worldDirty = true;
    private bool childrenDirty = true;
    private bool worldTrigValid;
    private bool inverseTrigValid;
    private Vector3 worldPosition;
    private float worldRotation;
    private float worldScale;
    private float worldCos, worldSin, inverseCos, inverseSin;
    private Component[]? triggerListeners;

    /// <summary>The report dispatch that last grouped this object's reports, and its group there.</summary>
    internal int reportStamp;
    internal int reportGroup;
    // The last component found by type: bodies are asked for the same component (their body, their sensor) by every
    // neighbour that senses them.
    private Type? foundType;
    private Component? foundComponent;

    public string name;
    public string tag = "Untagged";

    private int layerValue;

    /// <summary>Physics layer index (see <see cref="PhysicsLayers"/>); children do not inherit it.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (layerValue == value)
            {
                return;
            }
            layerValue = value;
            // The physics picks the change up at its next step.
            Scene?.Physics.LayerChanged(this);
        }
    }

    /// <summary>Creates an object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, Scene.Active)
    {
    }

    /// <summary>Creates an object as the last child of <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject parent)
        : this(name, parent.Scene)
    {
        SetParent(parent);
    }

    private SceneObject(string name, Scene? scene)
    {
        this.name = name;
        Scene = scene;
        if (scene != null)
        {
            scene.AddRoot(this);
            hierarchyActive = true;
        }
    }

    /// <summary>The scene this object lives in, or null for a template.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate => Scene == null;

    public bool IsDestroyed { get; private set; }

    /// <summary>Set when an object is a template that builds its copies with a factory instead of copying itself.</summary>
    public bool HasFactory => factory != null;

    /// <summary>A template that is copied by calling <paramref name="build"/> (the built object is reparented).</summary>
    public static SceneObject CreateTemplate(string name, Func<SceneObject> build)
    {
        var template = new SceneObject(name, (Scene?)null) { factory = build };
        return template;
    }

    /// <summary>A template that is copied member by member (its components are copied with their field values).</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scene?)null);

    public SceneObject gameObject => this;

    public SceneObject? Parent => parent;

    /// <summary>Own activation flag.</summary>
    public bool activeSelf => selfActive;

    /// <summary>Active itself and all of its parents (and in a scene).</summary>
    public bool activeInHierarchy => hierarchyActive;

    public int childCount => children.Count;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public SceneObject GetChild(int index) => children[index];

    public SceneObject? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child.name == childName)
            {
                return child;
            }
        }
        return null;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? Scene?.RootIndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            return;
        }
        var list = parent.children;
        list.Remove(this);
        list.Insert(Mathf.Clamp(index, 0, list.Count), this);
        parent.NotifyChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Raised after the child list changed (added, removed or reordered); the UI glue mirrors it.</summary>
    public event Action<SceneObject>? ChildrenChanged;

    private void NotifyChildrenChanged() => ChildrenChanged?.Invoke(this);

    /// <summary>Moves this object under <paramref name="newParent"/> (null: the scene root), keeping its local transform.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == parent)
        {
            return;
        }
        if (newParent != null && (newParent == this || newParent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
        }
        var oldParent = parent;
        if (oldParent != null)
        {
            oldParent.children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        parent = newParent;
        if (newParent != null)
        {
            if (newParent.Scene != Scene)
            {
                MoveToScene(newParent.Scene);
            }
            newParent.children.Add(this);
        }
        else
        {
            Scene?.AddRoot(this);
        }
        MarkWorldDirty();
        oldParent?.NotifyChildrenChanged();
        newParent?.NotifyChildrenChanged();
        RefreshHierarchyActive();
    }

    private bool IsDescendantOf(SceneObject other)
    {
        for (var p = parent; p != null; p = p.parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    private void MoveToScene(Scene? scene)
    {
        if (Scene != null)
        {
            foreach (var c in components)
            {
                Scene.Unregister(c);
            }
        }
        Scene = scene;
        if (scene != null)
        {
            foreach (var c in components)
            {
                scene.Register(c);
            }
        }
        foreach (var child in children)
        {
            child.MoveToScene(scene);
        }
    }

    public void SetActive(bool value)
    {
        if (selfActive == value)
        {
            return;
        }
        selfActive = value;
        RefreshHierarchyActive();
    }

    private void RefreshHierarchyActive()
    {
        bool shouldBe = Scene != null && !IsDestroyed && selfActive && (parent == null || parent.hierarchyActive);
        if (shouldBe == hierarchyActive)
        {
            return;
        }
        hierarchyActive = shouldBe;
        // Callbacks may add or remove components and children, so each list is walked as it was; the copies are
        // rented, as a crowd switches hundreds of bodies on and off per second.
        Component[] comps = Snapshot(components, out int compCount);
        try
        {
            for (int i = 0; i < compCount; i++)
            {
                if (shouldBe)
                {
                    Activate(comps[i]);
                }
                else
                {
                    Deactivate(comps[i]);
                }
            }
        }
        finally
        {
            Release(comps, compCount);
        }
        SceneObject[] kids = Snapshot(children, out int kidCount);
        try
        {
            for (int i = 0; i < kidCount; i++)
            {
                kids[i].RefreshHierarchyActive();
            }
        }
        finally
        {
            Release(kids, kidCount);
        }
        ActiveChanged?.Invoke(this);
    }

    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        if (count == 0)
        {
            return Array.Empty<T>();
        }
        T[] copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    private static void Release<T>(T[] copy, int count)
    {
        if (count > 0)
        {
            // Only the used part is cleared, so a rented copy keeps no destroyed object alive.
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<T>.Shared.Return(copy);
        }
    }

    /// <summary>Raised when <see cref="activeInHierarchy"/> changes.</summary>
    public event Action<SceneObject>? ActiveChanged;

    private static void Activate(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        if (!c.awoken)
        {
            c.awoken = true;
            c.Awake();
        }
        if (c.enabled && !c.enabledCallbackDone && c.gameObject.activeInHierarchy)
        {
            c.enabledCallbackDone = true;
            c.gameObject.Scene?.ComponentSwitched(c);
            c.OnEnable();
        }
    }

    private static void Deactivate(Component c)
    {
        if (c.enabledCallbackDone)
        {
            c.enabledCallbackDone = false;
            c.gameObject.Scene?.ComponentSwitched(c);
            c.OnDisable();
        }
    }

    internal void RefreshComponentEnabled(Component c)
    {
        if (!activeInHierarchy)
        {
            return;
        }
        if (c.enabled)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component (fields set by the caller before its Awake).</summary>
    public Component AddComponent(Component component)
    {
        if (component.gameObject != null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }
        component.gameObject = this;
        components.Add(component);
        collisionListeners = null;
        triggerListeners = null;
        foundType = null;
        Scene?.Register(component);
        if (activeInHierarchy)
        {
            Activate(component);
        }
        return component;
    }

    /// <summary>
    /// The components whose type has a collision-stay hook, so contact reports skip the rest (the physics, drawing and
    /// sensing components of a body). Rebuilt after a component is added; destroyed ones are skipped by the caller.
    /// </summary>
    internal Component[] CollisionListeners => collisionListeners ??= Listeners(nameof(Component.OnCollisionStay2D));

    /// <summary>The components whose type has a trigger-enter hook.</summary>
    internal Component[] TriggerListeners => triggerListeners ??= Listeners(nameof(Component.OnTriggerEnter2D));

    private Component[] Listeners(string hook)
    {
        int n = 0;
        foreach (var c in components)
        {
            if (Engine.Scene.Overrides(c.GetType(), hook))
            {
                n++;
            }
        }
        if (n == 0)
        {
            return Array.Empty<Component>();
        }
        var found = new Component[n];
        n = 0;
        foreach (var c in components)
        {
            if (Engine.Scene.Overrides(c.GetType(), hook))
            {
                found[n++] = c;
            }
        }
        return found;
    }

    public T? GetComponent<T>() where T : class
    {
        // Components are only ever appended, so the first one of a type stays the first until it is destroyed. Worker
        // threads ask too (senses, eating), and two of them may update the cache's two fields at once: one may read
        // the type another has just written beside the component of the one before. So the component found there is
        // checked to be a T, never taken to be one.
        Component? known = foundComponent;
        if (foundType == typeof(T) && known is T cached && !known.destroyed)
        {
            return cached;
        }
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                foundType = typeof(T);
                foundComponent = c;
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>This object's component of type T, else the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    // ---- transform ----

    /// <summary>Position relative to the parent (in the parent's rotated and scaled frame).</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkWorldDirty();
            PhysicsTransformChanged?.Invoke(this);
            TransformChanged?.Invoke(this);
        }
    }

    /// <summary>Rotation about z in degrees relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkWorldDirty();
            PhysicsTransformChanged?.Invoke(this);
            TransformChanged?.Invoke(this);
        }
    }

    /// <summary>Uniform scale relative to the parent.</summary>
    public float LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkWorldDirty();
            PhysicsTransformChanged?.Invoke(this);
            TransformChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when this object's own position, rotation or scale is set (not when a parent moves).</summary>
    public event Action<SceneObject>? TransformChanged;

    /// <summary>
    /// Raised before <see cref="TransformChanged"/> for the object's own physics components. A pose written back by
    /// the physics after a step does not raise it: body and colliders are already where the pose says.
    /// </summary>
    internal event Action<SceneObject>? PhysicsTransformChanged;

    /// <summary>Sets the world position from the object's body after a physics step.</summary>
    internal void SetPositionFromPhysics(Vector3 value)
    {
        localPosition = parent == null ? value : parent.InverseTransformPoint(value);
        MarkWorldDirty();
        TransformChanged?.Invoke(this);
    }

    /// <summary>Sets the world rotation from the object's body after a physics step.</summary>
    internal void SetRotationFromPhysics(float value)
    {
        localRotation = parent == null ? value : value - parent.rotation;
        MarkWorldDirty();
        TransformChanged?.Invoke(this);
    }

    private void MarkWorldDirty()
    {
        worldDirty = true;
        if (childrenDirty)
        {
            return;
        }
        childrenDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkWorldDirty();
        }
    }

    private void EnsureWorld()
    {
        if (!worldDirty)
        {
            return;
        }
        float newRotation;
        if (parent == null)
        {
            worldPosition = localPosition;
            newRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            worldPosition = parent.TransformPoint(localPosition);
            newRotation = parent.rotation + localRotation;
            worldScale = parent.scale * localScale;
        }
        // The sines depend on the rotation alone (compared bit for bit): a body that only moves keeps them.
        if (BitConverter.SingleToInt32Bits(newRotation) != BitConverter.SingleToInt32Bits(worldRotation))
        {
            worldTrigValid = false;
            inverseTrigValid = false;
        }
        worldRotation = newRotation;
        worldDirty = false;
        if (parent != null)
        {
            parent.childrenDirty = false;
        }
    }

    /// <summary>World position (x, y) and depth (z).</summary>
    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return worldPosition;
        }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : value - parent.rotation;
    }

    /// <summary>World uniform scale.</summary>
    public float scale
    {
        get
        {
            EnsureWorld();
            return worldScale;
        }
        set
        {
            float ps = parent?.scale ?? 1f;
            LocalScale = ps != 0f ? value / ps : value;
        }
    }

    /// <summary>The object's local x axis in world space.</summary>
    public Vector2 right
    {
        get
        {
            EnsureWorldTrig();
            return new Vector2(worldCos, worldSin);
        }
    }

    /// <summary>The object's local y axis in world space.</summary>
    public Vector2 up
    {
        get
        {
            EnsureWorldTrig();
            return new Vector2(-worldSin, worldCos);
        }
    }

    /// <summary>Whether a body of this object is in its physics world (set by the world as bodies come and go).</summary>
    internal bool hasWorldBody;

    /// <summary>
    /// Whether the physics may write this object's pose back beside other objects': nobody listens to its moves, no
    /// parent up the chain has a body (whose write would reach this object), and the parent's pose, the only one the
    /// write reads, is worked out (reading it would write it; a worked-out parent reads none of its own parents).
    /// </summary>
    internal bool WritesPoseAlone
    {
        get
        {
            if (TransformChanged != null)
            {
                return false;
            }
            if (parent is { } p && (p.worldDirty || !p.worldTrigValid || !p.inverseTrigValid))
            {
                return false;
            }
            for (var a = parent; a != null; a = a.parent)
            {
                if (a.hasWorldBody)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// Whether this object's world pose and axis, and its parents', are worked out: reading them then writes nothing,
    /// so several threads may read them side by side (the drawing collects a frame's renderers so).
    /// </summary>
    internal bool PoseSettled
    {
        get
        {
            for (var a = this; a != null; a = a.parent)
            {
                if (a.worldDirty || !a.worldTrigValid)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// Works out every cached pose of this object and its parents, so that threads that then read them side by side
    /// (children working out their own poses) only read them.
    /// </summary>
    internal void SettlePose()
    {
        parent?.SettlePose();
        InverseTransformPoint(default);
        EnsureWorldTrig();
    }

    private void EnsureWorldTrig()
    {
        EnsureWorld();
        if (!worldTrigValid)
        {
            float r = worldRotation * Mathf.Deg2Rad;
            worldCos = MathF.Cos(r);
            worldSin = MathF.Sin(r);
            worldTrigValid = true;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorldTrig();
        float s = worldScale;
        float cos = worldCos, sin = worldSin;
        var p = worldPosition;
        return new Vector3(
            p.x + (local.x * cos - local.y * sin) * s,
            p.y + (local.x * sin + local.y * cos) * s,
            p.z + local.z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        if (!inverseTrigValid)
        {
            float r = -worldRotation * Mathf.Deg2Rad;
            inverseCos = MathF.Cos(r);
            inverseSin = MathF.Sin(r);
            inverseTrigValid = true;
        }
        float s = worldScale;
        float cos = inverseCos, sin = inverseSin;
        var p = worldPosition;
        float dx = world.x - p.x, dy = world.y - p.y;
        float inv = s != 0f ? 1f / s : 0f;
        return new Vector3((dx * cos - dy * sin) * inv, (dx * sin + dy * cos) * inv, world.z - p.z);
    }

    // ---- copying and destruction ----

    /// <summary>
    /// Copies a template (or any object) as the last child of <paramref name="parent"/>, or at the scene root when
    /// null. A factory template, or an object one built, is copied by building a new object.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent)
    {
        SceneObject copy;
        var build = template.factory ?? template.builtBy;
        if (build != null)
        {
            copy = build();
            copy.builtBy = build;
            if (parent != null)
            {
                copy.SetParent(parent);
            }
            return copy;
        }
        var scene = parent?.Scene ?? Scene.Active;
        copy = template.CloneDetached();
        copy.hierarchyActive = false;
        if (parent != null)
        {
            copy.MoveToScene(parent.Scene);
            copy.parent = parent;
            parent.children.Add(copy);
            parent.NotifyChildrenChanged();
        }
        else
        {
            copy.MoveToScene(scene);
            scene?.AddRoot(copy);
        }
        copy.RefreshHierarchyActive();
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template) => Instantiate(template, null);

    private SceneObject CloneDetached()
    {
        var copy = new SceneObject(name, (Scene?)null)
        {
            tag = tag,
            layer = layer,
            selfActive = selfActive,
            localPosition = localPosition,
            localRotation = localRotation,
            localScale = localScale,
        };
        foreach (var c in components)
        {
            if (!c.destroyed)
            {
                copy.components.Add(c.CloneFor(copy));
            }
        }
        foreach (var child in children)
        {
            var childCopy = child.CloneDetached();
            childCopy.parent = copy;
            copy.children.Add(childCopy);
        }
        return copy;
    }

    /// <summary>Destroys the object at the end of the current frame (immediately for objects outside a scene).</summary>
    public static void Destroy(SceneObject obj)
    {
        if (obj.Scene == null)
        {
            obj.DestroyNow();
            return;
        }
        obj.Scene.QueueDestroy(obj);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        foreach (var child in children.ToArray())
        {
            child.DestroyNow();
        }
        if (activeInHierarchy)
        {
            foreach (var c in components)
            {
                Deactivate(c);
            }
        }
        foreach (var c in components)
        {
            if (c.awoken)
            {
                c.OnDestroy();
            }
            c.destroyed = true;
            Scene?.Unregister(c);
        }
        IsDestroyed = true;
        hierarchyActive = false;
        if (parent != null)
        {
            parent.children.Remove(this);
            parent.NotifyChildrenChanged();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        parent = null;
        MarkWorldDirty();
    }

    public override string ToString() => name;
}
