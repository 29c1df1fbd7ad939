using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Base of everything the scene draws. A renderer is drawn while its object is active and it is enabled, in order
/// of <see cref="sortingOrder"/>, then depth (larger z further back, drawn first), then creation order. It carries
/// its own copy of material property values (<see cref="SetPropertyBlock"/>).
/// </summary>
public abstract class Renderer : Component
{
    private static readonly ConditionalWeakTable<Scene, List<Renderer>> Registries = new();
    private static long nextSerial;

    private MaterialPropertyBlock properties = new();
    private List<Renderer>? registry;
    private int registryIndex = -1;

    protected Renderer()
    {
        serial = Interlocked.Increment(ref nextSerial);
    }

    /// <summary>Creation order; breaks ties between equal order and depth so overlapping draws never flicker.</summary>
    internal long serial { get; private set; }

    /// <summary>Lower orders are drawn first (further back).</summary>
    public int sortingOrder;

    /// <summary>The material (shared with every renderer that uses it); null draws with <see cref="Material.Default"/>.</summary>
    public Material? material;

    public Material? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>Copies <paramref name="block"/>'s values into this renderer (null clears them); later changes to the block need another call.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => properties.CopyFrom(block);

    /// <summary>
    /// Sets one colour of this renderer's own values, leaving the rest as they are: a caller that changes a single
    /// value of a block already handed over writes that value alone instead of copying the whole block again.
    /// </summary>
    public void SetPropertyColor(int id, Color value) => properties.SetColor(id, value);

    /// <summary>Fills <paramref name="block"/> with this renderer's values.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => block.CopyFrom(properties);

    public bool HasPropertyBlock() => !properties.isEmpty;

    internal MaterialPropertyBlock Properties => properties;

    /// <summary>The world box of what this renderer draws (an empty box at its position when it draws nothing).</summary>
    public Bounds bounds
    {
        get
        {
            if (TryGetDraw(out var mesh, out var transform, out _, out _))
            {
                return transform.TransformBounds(mesh.bounds);
            }
            return new Bounds(gameObject.position, Vector3.zero);
        }
    }

    /// <summary>Drawn and inside the main camera's view: active, enabled, with something to draw, bounds touching the view.</summary>
    public bool isVisible
    {
        get
        {
            var cam = Camera.main;
            if (cam == null || !isActiveAndEnabled || !TryGetDraw(out var mesh, out var transform, out _, out _))
            {
                return false;
            }
            return transform.TransformBounds(mesh.bounds).Intersects2D(cam.ViewBounds);
        }
    }

    /// <summary>The geometry to draw this frame in the local frame, its local-to-world map, and the renderer's own picture and tint.</summary>
    internal abstract bool TryGetDraw(out Mesh mesh, out DrawTransform transform, out Texture2D? texture, out Color color);

    /// <summary>Every renderer of <paramref name="scene"/> that is active and enabled, in no particular order.</summary>
    internal static List<Renderer> Enabled(Scene scene) => Registries.GetOrCreateValue(scene);

    protected internal override void OnEnable()
    {
        var scene = gameObject.Scene;
        if (scene == null || registry != null)
        {
            return;
        }
        registry = Registries.GetOrCreateValue(scene);
        registryIndex = registry.Count;
        registry.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (registry == null)
        {
            return;
        }
        int last = registry.Count - 1;
        var moved = registry[last];
        registry[registryIndex] = moved;
        moved.registryIndex = registryIndex;
        registry.RemoveAt(last);
        registry = null;
        registryIndex = -1;
    }

    protected override void OnCloned(Component original)
    {
        serial = Interlocked.Increment(ref nextSerial);
        registry = null;
        registryIndex = -1;
        properties = new MaterialPropertyBlock();
        properties.CopyFrom(((Renderer)original).properties);
    }
}
