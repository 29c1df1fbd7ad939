using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// What a tick's slice of senses looks at, gathered when the slice starts so that its bodies can look side by side on
/// worker threads (the physics library's tree answers one query at a time: it keeps one walking stack). It holds
/// every live cell body's disc as the physics has it, bucketed on a grid of unit squares, the food particles within
/// reach of the crowd, and the colliders with an inside (the dish's wall). Nothing in it, and nothing a look reads,
/// changes while the slice looks, and a look finds things in the index's own order (bucket by bucket, bodies in the
/// pool's order), so what a cell perceives does not depend on which thread looked or how many looked at once.
/// </summary>
internal sealed class SenseIndex : IChunkWork
{
    private const float BucketSide = 1f;
    private const int ChunkSize = 64;

    private SceneObject[] members = Array.Empty<SceneObject>();
    private CircleCollider2D?[] discs = Array.Empty<CircleCollider2D?>();
    private CellEntry?[] entries = Array.Empty<CellEntry?>();
    private float[] xs = Array.Empty<float>();
    private float[] ys = Array.Empty<float>();
    private float[] radii = Array.Empty<float>();
    private int[] buckets = Array.Empty<int>();
    private int[] bucketStarts = Array.Empty<int>();
    private int[] bucketFill = Array.Empty<int>();
    private int[] byBucket = Array.Empty<int>();
    private int count;
    private float minX, minY, maxRadius;
    private int columns, rows;
    private readonly List<Collider2D> foods = new();
    private readonly List<FoodGameObject?> foodParticles = new();
    private readonly List<Collider2D> walls = new();
    private readonly WorkerCrew crew;

    public SenseIndex(WorkerCrew crew) => this.crew = crew;

    /// <summary>Live bodies in the index.</summary>
    public int Count => count;

    /// <summary>
    /// Gathers the active members of <paramref name="bodies"/> (the pool's children; their parent's pose must be up
    /// to date), the food on <paramref name="foodMask"/> within <paramref name="reach"/> of them, and the colliders
    /// with an inside on <paramref name="areaMask"/>.
    /// </summary>
    public void Build(IReadOnlyList<SceneObject> bodies, PhysicsWorld physics, float reach, int foodMask, int areaMask)
    {
        Reserve(bodies.Count);
        count = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            SceneObject body = bodies[i];
            if (body.activeSelf && body.activeInHierarchy)
            {
                members[count++] = body;
            }
        }
        // Each body's pose is worked out by the one thread that reads it, so the bodies' own caches are written once.
        crew.Run(this, count, ChunkSize);
        Bucket();
        GatherFood(physics, reach, foodMask);
        physics.AreaColliders(areaMask, walls);
    }

    private void Reserve(int n)
    {
        if (members.Length >= n)
        {
            return;
        }
        int size = Math.Max(n, 2 * members.Length);
        members = new SceneObject[size];
        discs = new CircleCollider2D?[size];
        entries = new CellEntry?[size];
        xs = new float[size];
        ys = new float[size];
        radii = new float[size];
        buckets = new int[size];
        byBucket = new int[size];
    }

    void IChunkWork.RunChunk(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            SceneObject body = members[i];
            // The pose a look reads of the body it finds (its offset, its scale) is cached here, before anyone looks.
            _ = body.position;
            // Components are looked up here, by the one thread that reads this body: a lookup writes the object's cache.
            CircleCollider2D? disc = body.GetComponent<CircleCollider2D>();
            discs[i] = disc;
            entries[i] = body.GetComponent<CellEntry>();
            if (disc == null || !disc.isActiveAndEnabled)
            {
                // Out of the physics world: nothing a look can find.
                discs[i] = null;
                xs[i] = float.NaN;
                ys[i] = float.NaN;
                radii[i] = 0f;
                continue;
            }
            Vector2 c = disc.worldCenter;
            xs[i] = c.x;
            ys[i] = c.y;
            radii[i] = disc.worldRadius;
        }
    }

    /// <summary>Counts the bodies into unit squares over the box around them (a counting sort, in the pool's order).</summary>
    private void Bucket()
    {
        minX = float.MaxValue;
        minY = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue;
        maxRadius = 0f;
        for (int i = 0; i < count; i++)
        {
            if (discs[i] == null)
            {
                continue;
            }
            minX = MathF.Min(minX, xs[i]);
            minY = MathF.Min(minY, ys[i]);
            maxX = MathF.Max(maxX, xs[i]);
            maxY = MathF.Max(maxY, ys[i]);
            maxRadius = MathF.Max(maxRadius, radii[i]);
        }
        if (minX > maxX)
        {
            minX = minY = maxX = maxY = 0f;
        }
        columns = Math.Clamp((int)((maxX - minX) / BucketSide) + 1, 1, 4096);
        rows = Math.Clamp((int)((maxY - minY) / BucketSide) + 1, 1, 4096);
        int squares = columns * rows;
        if (bucketStarts.Length < squares + 1)
        {
            bucketStarts = new int[Math.Max(squares + 1, 2 * bucketStarts.Length)];
        }
        Array.Clear(bucketStarts, 0, squares + 1);
        for (int i = 0; i < count; i++)
        {
            if (discs[i] == null)
            {
                buckets[i] = -1;
                continue;
            }
            int b = Column(xs[i]) + columns * Row(ys[i]);
            buckets[i] = b;
            bucketStarts[b + 1]++;
        }
        for (int b = 0; b < squares; b++)
        {
            bucketStarts[b + 1] += bucketStarts[b];
        }
        if (bucketFill.Length < squares)
        {
            bucketFill = new int[bucketStarts.Length];
        }
        Array.Copy(bucketStarts, bucketFill, squares);
        // In the pool's order, so each square lists its bodies as the pool does.
        for (int i = 0; i < count; i++)
        {
            int b = buckets[i];
            if (b >= 0)
            {
                byBucket[bucketFill[b]++] = i;
            }
        }
    }

    private int Column(float x) => Math.Clamp((int)((x - minX) / BucketSide), 0, columns - 1);

    private int Row(float y) => Math.Clamp((int)((y - minY) / BucketSide), 0, rows - 1);

    /// <summary>The food particles are few: one query of the library's small index of them, on the calling thread.</summary>
    private void GatherFood(PhysicsWorld physics, float reach, int foodMask)
    {
        foods.Clear();
        foodParticles.Clear();
        if (count == 0)
        {
            return;
        }
        float width = (columns + 2) * BucketSide;
        float height = (rows + 2) * BucketSide;
        var centre = new Vector2(minX + 0.5f * (columns * BucketSide), minY + 0.5f * (rows * BucketSide));
        float radius = 0.5f * MathF.Sqrt(width * width + height * height) + reach;
        physics.OverlapCircle(centre, radius, foods, foodMask);
        foreach (Collider2D food in foods)
        {
            _ = food.gameObject.position;
            _ = food.gameObject.scale;
            foodParticles.Add(food.gameObject.GetComponent<FoodGameObject>());
        }
    }

    /// <summary>
    /// Everything the index holds that overlaps the circle, but <paramref name="self"/>: cell bodies square by square,
    /// then food, then the wall. Only reads: any number of threads may look at once.
    /// </summary>
    public void Look(Vector2 centre, float radius, SceneObject self, List<Sensed> into)
    {
        into.Clear();
        radius = MathF.Max(0f, radius);
        if (count > 0)
        {
            float reach = radius + maxRadius;
            int x0 = Column(centre.x - reach), x1 = Column(centre.x + reach);
            int y0 = Row(centre.y - reach), y1 = Row(centre.y + reach);
            for (int row = y0; row <= y1; row++)
            {
                for (int column = x0; column <= x1; column++)
                {
                    int b = column + columns * row;
                    for (int k = bucketStarts[b]; k < bucketStarts[b + 1]; k++)
                    {
                        int i = byBucket[k];
                        if (ReferenceEquals(members[i], self))
                        {
                            continue;
                        }
                        float dx = centre.x - xs[i];
                        float dy = centre.y - ys[i];
                        float r = radii[i] + radius;
                        if (dx * dx + dy * dy <= r * r)
                        {
                            into.Add(new Sensed(discs[i]!, entries[i], null));
                        }
                    }
                }
            }
        }
        for (int j = 0; j < foods.Count; j++)
        {
            Collider2D food = foods[j];
            if (!ReferenceEquals(food.gameObject, self) && food.OverlapCircle(centre, radius))
            {
                into.Add(new Sensed(food, null, foodParticles[j]));
            }
        }
        foreach (Collider2D wall in walls)
        {
            if (!ReferenceEquals(wall.gameObject, self) && wall.OverlapCircle(centre, radius))
            {
                into.Add(new Sensed(wall, null, null));
            }
        }
    }
}
