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

    /// <summary>
    /// Gathers and sorts the renderers of <paramref name="scene"/> that <paramref name="camera"/> sees. A crowd's
    /// renderers are looked at in stretches on the crew's threads, each writing only its own renderers' slots; one
    /// whose pose (or a parent's) is still to be worked out, which reading would write, is left to this thread.
    /// </summary>
    public void Collect(Scene scene, Camera camera)
    {
        var enabled = Renderer.Enabled(scene);
        int n = enabled.Count;
        if (items.Length < n)
        {
            int size = Math.Max(n, items.Length * 2);
            Array.Resize(ref items, size);
            Array.Resize(ref keys, size);
            Array.Resize(ref sortScratch, size);
            Array.Resize(ref slotKeys, size);
            Array.Resize(ref slotStates, size);
            Array.Resize(ref unsettledSlots, size);
        }
        // Slots past this frame's renderers would keep hidden objects alive.
        if (slots > n)
        {
            Array.Clear(items, n, slots - n);
        }
        slots = n;
        collecting = enabled;
        view = camera.ViewBounds;
        if (n < MinStretch * 2 || WorkerCrew.Workers == 1)
        {
            for (int i = 0; i < n; i++)
            {
                Look(i, mayWritePose: true);
            }
        }
        else
        {
            collector.only = null;
            crew.Run(collector, n, StretchOf(n));
            // What moved since it was last read (most of a moving crowd) has its pose worked out here, one object
            // after another, and is then looked at side by side like the rest.
            int unsettled = 0;
            for (int i = 0; i < n; i++)
            {
                if (slotStates[i] == SlotState.Unsettled)
                {
                    collecting[i].gameObject.SettlePose();
                    unsettledSlots[unsettled++] = i;
                }
            }
            collector.only = unsettledSlots;
            crew.Run(collector, unsettled, StretchOf(unsettled));
        }
        count = 0;
        for (int i = 0; i < n; i++)
        {
            var state = slotStates[i];
            if (state == SlotState.Unsettled)
            {
                // Never left out: should a pose still read unsettled, it is looked at here.
                state = Look(i, mayWritePose: true);
            }
            if (state == SlotState.Hidden)
            {
                continue;
            }
            if (state == SlotState.DrawnUnmeasured)
            {
                // Measured here, on one thread, so the recording threads only read the figure.
                items[i].mesh.DistanceFromShape();
            }
            keys[count++] = slotKeys[i];
        }
        collecting = null;
        SortKeys();
    }

    /// <summary>
    /// Puts the keys in draw order. A crowd's keys are sorted in parts side by side, then merged pairwise, each
    /// merge of a level side by side: every key differs (creation order breaks ties), so the order is the one a
    /// single sort gives.
    /// </summary>
    private void SortKeys()
    {
        int parts = 1;
        while (parts * 2 <= Math.Min(MaxSortParts, WorkerCrew.Workers) && count / (parts * 2) >= MinStretch * 2)
        {
            parts *= 2;
        }
        if (parts == 1)
        {
            keys.AsSpan(0, count).Sort();
            return;
        }
        sorter.width = (count + parts - 1) / parts;
        sorter.merging = false;
        crew.Run(sorter, parts, 1);
        sorter.merging = true;
        for (; parts > 1; parts /= 2)
        {
            crew.Run(sorter, parts / 2, 1);
            (keys, sortScratch) = (sortScratch, keys);
            sorter.width *= 2;
        }
    }

    /// <summary>Most parts a crowd's keys are sorted in: each level of merging halves them.</summary>
    private const int MaxSortParts = 16;

    private SortKey[] sortScratch = new SortKey[256];
    private readonly KeySorter sorter;

    /// <summary>Sorts part i of the keys, or merges parts 2i and 2i + 1 of the sorted width into the scratch keys.</summary>
    private sealed class KeySorter : IChunkWork
    {
        private readonly RenderQueue queue;
        public int width;
        public bool merging;

        public KeySorter(RenderQueue queue)
        {
            this.queue = queue;
        }

        public void RunChunk(int from, int to)
        {
            int n = queue.count;
            for (int part = from; part < to; part++)
            {
                if (!merging)
                {
                    int start = Math.Min(n, part * width);
                    queue.keys.AsSpan(start, Math.Min(n, start + width) - start).Sort();
                    continue;
                }
                int a = Math.Min(n, 2 * part * width), middle = Math.Min(n, a + width), end = Math.Min(n, middle + width);
                Merge(queue.keys.AsSpan(a, middle - a), queue.keys.AsSpan(middle, end - middle), queue.sortScratch.AsSpan(a, end - a));
            }
        }

        private static void Merge(ReadOnlySpan<SortKey> left, ReadOnlySpan<SortKey> right, Span<SortKey> into)
        {
            int i = 0, j = 0, k = 0;
            while (i < left.Length && j < right.Length)
            {
                into[k++] = left[i].CompareTo(right[j]) <= 0 ? left[i++] : right[j++];
            }
            left[i..].CopyTo(into[k..]);
            right[j..].CopyTo(into[(k + left.Length - i)..]);
        }
    }

    private enum SlotState : byte
    {
        Hidden,
        Drawn,
        /// <summary>Drawn, and its mesh's distance from its shape is to be measured before it is recorded.</summary>
        DrawnUnmeasured,
        /// <summary>Its pose is still to be worked out: looked at again on the collecting thread.</summary>
        Unsettled,
    }

    private SortKey[] slotKeys = new SortKey[256];
    private SlotState[] slotStates = new SlotState[256];
    private int[] unsettledSlots = new int[256];
    private int slots;
    private List<Renderer>? collecting;
    private Bounds view;

    // Whether renderer i of the list being collected is drawn; writes only slot i (and, when allowed, poses).
    private SlotState Look(int i, bool mayWritePose)
    {
        var r = collecting![i];
        var state = SlotState.Hidden;
        items[i] = default;
        if (!r.isActiveAndEnabled)
        {
        }
        else if (!mayWritePose && !r.gameObject.PoseSettled)
        {
            state = SlotState.Unsettled;
        }
        else if (r.TryGetDraw(out var mesh, out var transform, out var texture, out var color)
            && transform.TransformBounds(mesh.bounds).Intersects2D(view))
        {
            // A NaN depth would make the order inconsistent, which the sort rejects.
            slotKeys[i] = new SortKey(r.sortingOrder, float.IsNaN(transform.z) ? 0f : transform.z, r.serial, i);
            items[i] = new QueueEntry
            {
                renderer = r,
                mesh = mesh,
                transform = transform,
                texture = texture,
                color = color,
            };
            state = mesh.ShapeMeasured ? SlotState.Drawn : SlotState.DrawnUnmeasured;
        }
        slotStates[i] = state;
        return state;
    }

    /// <summary>Looks at one stretch of the renderers being collected.</summary>
    private sealed class StretchCollector : IChunkWork
    {
        private readonly RenderQueue queue;

        public StretchCollector(RenderQueue queue)
        {
            this.queue = queue;
        }

        /// <summary>When set, the slots to look at (the stretches run over its positions); else every slot.</summary>
        public int[]? only;

        public void RunChunk(int from, int to)
        {
            var slots = only;
            for (int i = from; i < to; i++)
            {
                queue.Look(slots == null ? i : slots[i], mayWritePose: false);
            }
        }
    }

    /// <summary>
    /// Draws the collected renderers in order through their materials. A material that throws loses that one draw,
    /// not the frame; its first failure is logged.
    /// </summary>
    public void Execute(DrawContext context)
    {
        for (int i = 0; i < count; i++)
        {
            if (DrawItem(context, i) is { } failure)
            {
                Report(failure);
            }
        }
    }

    /// <summary>
    /// Records the collected renderers for the window in consecutive stretches on the crew's threads, each into its
    /// own recording; the recordings in order hold the same draws in the same order as <see cref="Execute"/> makes,
    /// so submitted in order they give the same picture. Material passes therefore run side by side: they read their
    /// renderer, its mesh and the frame and write only to the context they are given, as a pass must anyway.
    /// Failures are logged as <see cref="Execute"/> logs them.
    /// </summary>
    internal ReadOnlySpan<DrawRecording> Record(Camera camera, float pixelsPerUnit)
    {
        int stretches = count < MinStretch * 2 || WorkerCrew.Workers == 1 ? 1 : Math.Min(WorkerCrew.Workers * 2, count / MinStretch);
        stretchSize = Math.Max(1, (count + stretches - 1) / stretches);
        stretches = Math.Max(1, (count + stretchSize - 1) / stretchSize);
        if (recordings.Length < stretches)
        {
            int old = recordings.Length;
            Array.Resize(ref recordings, stretches);
            for (int i = old; i < stretches; i++)
            {
                recordings[i] = new DrawRecording();
            }
        }
        for (int i = 0; i < stretches; i++)
        {
            recordings[i].Begin(camera, pixelsPerUnit);
        }
        // Shared lazily made values are made here, before any pass can ask for them side by side.
        _ = Texture2D.whiteTexture;
        _ = Material.Default;
        if (stretches == 1)
        {
            recorder.RunChunk(0, count);
        }
        else
        {
            crew.Run(recorder, count, stretchSize);
        }
        for (int i = 0; i < stretches; i++)
        {
            foreach (var failure in recordings[i].Failures)
            {
                Report(failure);
            }
        }
        return recordings.AsSpan(0, stretches);
    }

    // Stretches of a crowd: two per worker, so a worker that starts late still finds some left.
    private static int StretchOf(int items) => (items + WorkerCrew.Workers * 2 - 1) / (WorkerCrew.Workers * 2);

    /// <summary>Fewest renderers a thread records at a time: below this, handing work over costs more than it saves.</summary>
    private const int MinStretch = 256;

    private readonly WorkerCrew crew = new();
    private readonly StretchRecorder recorder;
    private readonly StretchCollector collector;
    private DrawRecording[] recordings = { new() };
    private int stretchSize;

    public RenderQueue()
    {
        recorder = new StretchRecorder(this);
        collector = new StretchCollector(this);
        sorter = new KeySorter(this);
    }

    /// <summary>Records one stretch of the queue into the recording of that stretch.</summary>
    private sealed class StretchRecorder : IChunkWork
    {
        private readonly RenderQueue queue;

        public StretchRecorder(RenderQueue queue)
        {
            this.queue = queue;
        }

        public void RunChunk(int from, int to)
        {
            var recording = queue.recordings[from / queue.stretchSize];
            for (int i = from; i < to; i++)
            {
                if (queue.DrawItem(recording, i) is { } failure)
                {
                    recording.Fail(failure.material, failure.rendererName, failure.error);
                }
            }
        }
    }

    // One renderer's draw through its material; a failure is handed back for the drawing thread to report.
    private DrawRecording.Failure? DrawItem(DrawContext context, int position)
    {
        ref readonly var item = ref items[keys[position].index];
        var material = item.renderer.material ?? Material.Default;
        var args = new RenderArgs(item.renderer, item.mesh, item.transform, item.renderer.Properties, item.texture, item.color);
        try
        {
            material.Draw(context, args);
            return null;
        }
        catch (Exception e)
        {
            return new DrawRecording.Failure(material, item.renderer.name, e);
        }
    }

    private void Report(in DrawRecording.Failure failure)
    {
        if (failed.Add(failure.material))
        {
            Log.Error($"[Render] {failure.material} failed drawing '{failure.rendererName}': {failure.error.Message}");
            Log.Exception(failure.error);
        }
    }
}
