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
        public int order;
        public float z;
        public long serial;
        public Renderer renderer;
        public Mesh mesh;
        public DrawTransform transform;
        public Texture2D? texture;
        public Color color;
    }

    // A cached delegate: sorting through a comparer object would allocate on every frame.
    private static readonly Comparison<QueueEntry> DrawOrder = static (x, y) =>
    {
        if (x.order != y.order)
        {
            return x.order < y.order ? -1 : 1;
        }
        if (x.z != y.z)
        {
            return x.z > y.z ? -1 : 1;
        }
        return x.serial.CompareTo(y.serial);
    };

    public int Count => count;

    /// <summary>The renderer drawn at position <paramref name="index"/> of the last collected frame.</summary>
    public Renderer this[int index] => (uint)index < (uint)count ? items[index].renderer : throw new ArgumentOutOfRangeException(nameof(index));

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
            }
            items[count++] = new QueueEntry
            {
                order = r.sortingOrder,
                // A NaN depth would make the order inconsistent, which the sort rejects.
                z = float.IsNaN(transform.z) ? 0f : transform.z,
                serial = r.serial,
                renderer = r,
                mesh = mesh,
                transform = transform,
                texture = texture,
                color = color,
            };
        }
        items.AsSpan(0, count).Sort(DrawOrder);
    }

    /// <summary>
    /// Draws the collected renderers in order through their materials. A material that throws loses that one draw,
    /// not the frame; its first failure is logged.
    /// </summary>
    public void Execute(DrawContext context)
    {
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref items[i];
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
