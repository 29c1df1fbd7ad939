using Cellarium.Behaviour;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// What a slice of senses looks at, taken on the main thread when the slice is chosen so that its bodies can look on
/// worker threads while the physics steps (the physics library's tree answers one query at a time: it keeps one
/// walking stack; and the step moves the bodies, so nothing a look reads may be the live world). It holds every live
/// cell body's disc as the physics has it and what a percept of it says (where the body is, its size, name, species
/// and mass), the food discs within reach of the crowd, and for each looker its own place, reach and what it sees of
/// the colliders tested one by one (the dish's wall). A look reads only this copy and writes only its looker's own
/// percepts, and it finds things in the copy's own order (square by square of a grid, bodies in the pool's order),
/// so what a cell perceives does not depend on which thread looked, how many looked at once, or when.
/// </summary>
internal sealed class SenseIndex
{
    private const float BucketSide = 1f;

    // Per child of the pool, the parts a look needs, found once: a lookup of a component walks the object's list.
    private SceneObject?[] known = Array.Empty<SceneObject?>();
    private CircleCollider2D?[] knownDiscs = Array.Empty<CircleCollider2D?>();
    private CellEntry?[] knownEntries = Array.Empty<CellEntry?>();
    private Rigidbody2D?[] knownBodies = Array.Empty<Rigidbody2D?>();

    // How many bodies ahead of the copy each part of a body is fetched: the copy waits on memory far more than it
    // computes. The body's physics record is reached through its component, which must have arrived by then.
    private const int PartsAhead = 8;
    private const int PhysicsAhead = 3;

    // The live bodies, in the pool's order: the disc a look tests, and what a percept of the body says.
    private SceneObject[] members = Array.Empty<SceneObject>();
    private bool[] inWorld = Array.Empty<bool>();
    private float[] xs = Array.Empty<float>();
    private float[] ys = Array.Empty<float>();
    private float[] radii = Array.Empty<float>();
    private Vector3[] poses = Array.Empty<Vector3>();
    private float[] scales = Array.Empty<float>();
    private string[] names = Array.Empty<string>();
    /// <summary>The species tag of a body with a cell entry, null for one without (a stranger to every looker).</summary>
    private string?[] pheromones = Array.Empty<string?>();
    private bool[] cells = Array.Empty<bool>();
    private int[] masses = Array.Empty<int>();
    private int[] buckets = Array.Empty<int>();
    private int[] bucketStarts = Array.Empty<int>();
    private int[] bucketFill = Array.Empty<int>();
    private int[] byBucket = Array.Empty<int>();
    private int count;
    private float minX, minY, maxRadius;
    private int columns, rows;

    // The food discs within reach of the crowd, in the library's order.
    private readonly List<Collider2D> queried = new();
    private readonly List<FoodDisc> foods = new();

    /// <summary>Colliders tested against each looker when the slice is taken: the wall, and food that is not a disc.</summary>
    private readonly List<Collider2D> oneByOne = new();

    // Per looker of the slice: its senses (and how often its body was switched on), its place, scale and reach, its
    // species tag, its last hit, and its percepts of the colliders tested one by one (a run of lookerExtras).
    private CellHorizonComponent[] lookerSenses = Array.Empty<CellHorizonComponent>();
    private int[] lookerLives = Array.Empty<int>();
    private Vector3[] lookerAt = Array.Empty<Vector3>();
    private float[] lookerScales = Array.Empty<float>();
    private float[] lookerRadii = Array.Empty<float>();
    private string[] lookerPheromones = Array.Empty<string>();
    private bool[] lookerHurt = Array.Empty<bool>();
    private Vector2[] lookerHurtFaces = Array.Empty<Vector2>();
    private int[] lookerFirstExtra = Array.Empty<int>();
    private int lookerCount;
    private readonly List<PointObject> lookerExtras = new();

    /// <summary>Live bodies in the index.</summary>
    public int Count => count;

    /// <summary>Lookers of the slice taken last.</summary>
    public int LookerCount => lookerCount;

    /// <summary>
    /// Copies what the slice <paramref name="slice"/> will see: the active members of <paramref name="bodies"/> (the
    /// pool's children; their parent's pose must be up to date), the food on <paramref name="foodMask"/> within
    /// <paramref name="reach"/> of them, and for each looker the colliders with an inside on <paramref name="areaMask"/>
    /// it overlaps. Main thread only; <see cref="Sort"/> must follow before anyone looks.
    /// </summary>
    public void Take(IReadOnlyList<SceneObject> bodies, IReadOnlyList<CellEntry> slice, PhysicsWorld physics, float reach, int foodMask, int areaMask)
    {
        Reserve(bodies.Count);
        count = 0;
        minX = float.MaxValue;
        minY = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue;
        maxRadius = 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            Prefetch(bodies, i);
            SceneObject body = bodies[i];
            if (!body.activeSelf || !body.activeInHierarchy)
            {
                continue;
            }
            if (!ReferenceEquals(known[i], body))
            {
                known[i] = body;
                knownDiscs[i] = body.GetComponent<CircleCollider2D>();
                knownEntries[i] = body.GetComponent<CellEntry>();
                knownBodies[i] = body.GetComponent<Rigidbody2D>();
            }
            int k = count++;
            members[k] = body;
            CircleCollider2D? disc = knownDiscs[i];
            if (disc == null || !disc.isActiveAndEnabled)
            {
                // Out of the physics world: nothing a look can find.
                inWorld[k] = false;
                continue;
            }
            inWorld[k] = true;
            Vector2 c = disc.worldCenter;
            float r = disc.worldRadius;
            xs[k] = c.x;
            ys[k] = c.y;
            radii[k] = r;
            minX = MathF.Min(minX, c.x);
            minY = MathF.Min(minY, c.y);
            maxX = MathF.Max(maxX, c.x);
            maxY = MathF.Max(maxY, c.y);
            maxRadius = MathF.Max(maxRadius, r);
            poses[k] = body.position;
            scales[k] = body.scale;
            names[k] = body.name;
            CellEntry? entry = knownEntries[i];
            cells[k] = entry != null;
            pheromones[k] = entry?.Pheromone;
            masses[k] = entry?.Mass ?? 0;
        }
        if (minX > maxX)
        {
            minX = minY = maxX = maxY = 0f;
        }
        columns = Math.Clamp((int)((maxX - minX) / BucketSide) + 1, 1, 4096);
        rows = Math.Clamp((int)((maxY - minY) / BucketSide) + 1, 1, 4096);
        oneByOne.Clear();
        GatherFood(physics, reach, foodMask);
        physics.AreaColliders(areaMask, oneByOne);
        TakeLookers(slice);
    }

    private void Reserve(int n)
    {
        if (known.Length < n)
        {
            int size = Math.Max(n, 2 * known.Length);
            Array.Resize(ref known, size);
            Array.Resize(ref knownDiscs, size);
            Array.Resize(ref knownEntries, size);
            Array.Resize(ref knownBodies, size);
        }
        if (members.Length >= n)
        {
            return;
        }
        int room = Math.Max(n, 2 * members.Length);
        members = new SceneObject[room];
        inWorld = new bool[room];
        xs = new float[room];
        ys = new float[room];
        radii = new float[room];
        poses = new Vector3[room];
        scales = new float[room];
        names = new string[room];
        pheromones = new string?[room];
        cells = new bool[room];
        masses = new int[room];
        buckets = new int[room];
        byBucket = new int[room];
    }

    /// <summary>Asks memory for the parts of the bodies the copy reaches next (parts found before; a new body has none yet).</summary>
    private void Prefetch(IReadOnlyList<SceneObject> bodies, int i)
    {
        int ahead = i + PartsAhead;
        if (ahead < bodies.Count)
        {
            MemoryHint.Prefetch(bodies[ahead], 0, 192);
            MemoryHint.Prefetch(knownDiscs[ahead], 0, 128);
            MemoryHint.Prefetch(knownEntries[ahead], 0, 256);
            knownBodies[ahead]?.Prefetch();
        }
        if (i + PhysicsAhead < bodies.Count)
        {
            knownBodies[i + PhysicsAhead]?.PrefetchPhysics();
        }
    }

    /// <summary>The food particles are few: one query of the library's small index of them, on the calling thread.</summary>
    private void GatherFood(PhysicsWorld physics, float reach, int foodMask)
    {
        foods.Clear();
        if (count == 0)
        {
            return;
        }
        float width = (columns + 2) * BucketSide;
        float height = (rows + 2) * BucketSide;
        var centre = new Vector2(minX + 0.5f * (columns * BucketSide), minY + 0.5f * (rows * BucketSide));
        float radius = 0.5f * MathF.Sqrt(width * width + height * height) + reach;
        physics.OverlapCircle(centre, radius, queried, foodMask);
        foreach (Collider2D food in queried)
        {
            SceneObject particle = food.gameObject;
            if (particle.tag == SceneTemplates.FoodTag && food is CircleCollider2D disc && disc.TryGetSimulatedDisc(out Vector2 c, out float r))
            {
                foods.Add(new FoodDisc(particle, c.x, c.y, r, particle.position, particle.GetComponent<FoodGameObject>()?.energy ?? 0));
            }
            else
            {
                oneByOne.Add(food);
            }
        }
        queried.Clear();
    }

    /// <summary>Each looker's place, reach and last hit, and what it sees of the colliders tested one by one.</summary>
    private void TakeLookers(IReadOnlyList<CellEntry> slice)
    {
        if (lookerSenses.Length < slice.Count)
        {
            int room = Math.Max(slice.Count, 2 * lookerSenses.Length);
            lookerSenses = new CellHorizonComponent[room];
            lookerLives = new int[room];
            lookerAt = new Vector3[room];
            lookerScales = new float[room];
            lookerRadii = new float[room];
            lookerPheromones = new string[room];
            lookerHurt = new bool[room];
            lookerHurtFaces = new Vector2[room];
            lookerFirstExtra = new int[room + 1];
        }
        lookerExtras.Clear();
        lookerCount = slice.Count;
        for (int j = 0; j < slice.Count; j++)
        {
            CellHorizonComponent senses = slice[j].Horizon;
            SceneObject self = senses.gameObject;
            Vector3 at = self.position;
            float radius = MathF.Max(0f, senses.horizon);
            lookerFirstExtra[j] = lookerExtras.Count;
            foreach (Collider2D collider in oneByOne)
            {
                if (!ReferenceEquals(collider.gameObject, self) && collider.OverlapCircle(new Vector2(at.x, at.y), radius))
                {
                    lookerExtras.Add(senses.PerceptOf(Sensed.Of(collider), slice[j].Pheromone));
                }
            }
            lookerSenses[j] = senses;
            lookerLives[j] = senses.Lives;
            lookerAt[j] = at;
            lookerScales[j] = self.scale;
            lookerRadii[j] = radius;
            lookerPheromones[j] = slice[j].Pheromone;
            lookerHurt[j] = senses.hurtTime > 0f;
            lookerHurtFaces[j] = senses.hurtFace;
        }
        lookerFirstExtra[slice.Count] = lookerExtras.Count;
    }

    /// <summary>Counts the bodies into unit squares over the box around them (a counting sort, in the pool's order). Reads and writes only the copy.</summary>
    public void Sort()
    {
        int squares = columns * rows;
        if (bucketStarts.Length < squares + 1)
        {
            bucketStarts = new int[Math.Max(squares + 1, 2 * bucketStarts.Length)];
        }
        Array.Clear(bucketStarts, 0, squares + 1);
        for (int i = 0; i < count; i++)
        {
            if (!inWorld[i])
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

    /// <summary>
    /// Rebuilds the percepts of looker <paramref name="looker"/> from the copy: the cell bodies its reach overlaps
    /// square by square, then food, then the colliders tested one by one, then its last hit. Reads only the copy and
    /// writes only that looker's percepts: any number of threads may look at once, each at its own lookers.
    /// </summary>
    public void Look(int looker)
    {
        CellHorizonComponent senses = lookerSenses[looker];
        if (senses.Lives != lookerLives[looker])
        {
            // Switched off and on again since the slice was taken: the body serves another cell now.
            return;
        }
        SceneObject self = senses.gameObject;
        Vector3 at = lookerAt[looker];
        string pheromone = lookerPheromones[looker];
        List<PointObject> into = senses.PerceptList;
        into.Clear();
        var centre = new Vector2(at.x, at.y);
        float radius = lookerRadii[looker];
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
                            bool friend = cells[i] && string.Equals(pheromone, pheromones[i], StringComparison.Ordinal);
                            PointObject point = CellHorizonComponent.CellPercept(poses[i], at, friend, masses[i], names[i]);
                            point.SetCollision(CellHorizonComponent.Touches(point, lookerScales[looker], scales[i]));
                            into.Add(point);
                        }
                    }
                }
            }
        }
        for (int j = 0; j < foods.Count; j++)
        {
            FoodDisc food = foods[j];
            if (ReferenceEquals(food.Particle, self))
            {
                continue;
            }
            // The test the physics' own overlap query makes of a disc.
            float dx = centre.x - food.X;
            float dy = centre.y - food.Y;
            float r = food.Radius + radius;
            if (dx * dx + dy * dy <= r * r)
            {
                into.Add(CellHorizonComponent.FoodPercept(food.At, at, food.Energy));
            }
        }
        for (int e = lookerFirstExtra[looker]; e < lookerFirstExtra[looker + 1]; e++)
        {
            into.Add(lookerExtras[e]);
        }
        if (lookerHurt[looker])
        {
            into.Add(CellHorizonComponent.HurtPercept(lookerHurtFaces[looker]));
        }
    }

    private readonly record struct FoodDisc(SceneObject Particle, float X, float Y, float Radius, Vector3 At, int Energy);
}
