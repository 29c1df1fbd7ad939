namespace Engine;

/// <summary>
/// One frame's list of what to draw: every active, enabled renderer of a scene whose world box touches the camera's
/// view, in draw order (sorting order, then depth with larger z first, then creation order). Its buffers are kept
/// between frames, so collecting and drawing allocate nothing once they have grown.
/// </summary>
public sealed class RenderQueue
{
    private readonly HashSet<Material> failed = new(ReferenceEqualityComparer.Instance);
    private QueueEntry[] items = new QueueEntry[256];
    private int count;

    private struct QueueEntry
    {
        public Renderer renderer;
        public Mesh mesh;
        public DrawTransform transform;
        public Texture2D? texture;
        public Color color;
    }

    /// <summary>
    /// What the draw order compares, apart from the entry it belongs to: sorting these small keys and drawing through
    /// their index moves a fifth of the bytes an entry has, and the comparison inlines (no delegate per pair).
    /// </summary>
    private readonly struct SortKey : IComparable<SortKey>
    {
        public readonly int order;
        public readonly float z;
        public readonly long serial;
        public readonly int index;

        public SortKey(int order, float z, long serial, int index)
        {
            this.order = order;
            this.z = z;
            this.serial = serial;
            this.index = index;
        }

        public int CompareTo(SortKey other)
        {
            if (order != other.order)
            {
                return order < other.order ? -1 : 1;
            }
            if (z != other.z)
            {
                return z > other.z ? -1 : 1;
            }
            return serial.CompareTo(other.serial);
        }
    }

    private SortKey[] keys = new SortKey[256];

    public int Count => count;

    /// <summary>The renderer drawn at position <paramref name="index"/> of the last collected frame.</summary>
    public Renderer this[int index] => (uint)index < (uint)count ? items[keys[index].index].renderer : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Gathers and sorts the renderers of <paramref name="scene"/> that <paramref name="camera"/> sees.</summary>
    public void Collect(Scene scene, Camera camera)
    {
        ClearItems();
        var view = camera.ViewBounds;
        var enabled = Renderer.Enabled(scene);
        for (int i = 0; i < enabled.Count; i++)
        {
            var r = enabled[i];
            if (!r.isActiveAndEnabled || !r.TryGetDraw(out var mesh, out var transform, out var texture, out var color))
            {
                continue;
            }
            if (!transform.TransformBounds(mesh.bounds).Intersects2D(view))
            {
                continue;
            }
            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
                Array.Resize(ref keys, count * 2);
            }
            // A NaN depth would make the order inconsistent, which the sort rejects.
            keys[count] = new SortKey(r.sortingOrder, float.IsNaN(transform.z) ? 0f : transform.z, r.serial, count);
            items[count++] = new QueueEntry
            {
                renderer = r,
                mesh = mesh,
                transform = transform,
                texture = texture,
                color = color,
            };
        }
        keys.AsSpan(0, count).Sort();
    }

    /// <summary>
    /// Draws the collected renderers in order through their materials. A material that throws loses that one draw,
    /// not the frame; its first failure is logged.
    /// </summary>
    public void Execute(DrawContext context)
    {
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref items[keys[i].index];
            var material = item.renderer.material ?? Material.Default;
            var args = new RenderArgs(item.renderer, item.mesh, item.transform, item.renderer.Properties, item.texture, item.color);
            try
            {
                material.Draw(context, args);
            }
            catch (Exception e)
            {
                if (failed.Add(material))
                {
                    Log.Error($"[Render] {material} failed drawing '{item.renderer.name}': {e.Message}");
                    Log.Exception(e);
                }
            }
        }
    }

    // Drops last frame's references so hidden objects are not kept alive by the queue.
    private void ClearItems()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }
}
