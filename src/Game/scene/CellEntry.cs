using System.Globalization;
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The scene body of one live cell: a soft-looking disc with a physics body. Size becomes scale and mass; contacts
/// flatten the outline (and tell whether the cell is squeezed); the food it overlaps is eaten. The object's name
/// is its cell's key. Bodies are pooled: <see cref="Init"/> prepares one for a new cell, <see cref="Removed"/>
/// hides it when the cell dies.
/// </summary>
public class CellEntry : Component, IBesideStep
{
    public enum SkillImage
    {
        Cilium = 0,
        Chloroplast = 1,
        FoodVacuole = 2,
    }

    /// <summary>Radius of the unit disc mesh: a body at scale 1 is one unit across.</summary>
    public const float BaseRange = 0.5f;

    /// <summary>A rim vertex pushed closer to the centre than this means the cell is being squeezed.</summary>
    public const float StressRange = 0.35f;

    private const int RimCount = 30;

    public static Vector3[]? baseVectors;
    public static Vector2[]? baseUvs;
    public static int[]? baseTriangles;
    public static Mesh? CircleMesh;
    public static Vector4[]? randoms;
    /// <summary>The rim vertices' directions from the centre (index 0 unused), for the outline clip.</summary>
    private static Vector2[]? rimDirections;

    private static readonly int CellColorId = MaterialPropertyBlock.PropertyToID("_CellColor");
    private static readonly int OffsetId = MaterialPropertyBlock.PropertyToID("_Offset");
    private static readonly int MainTexId = MaterialPropertyBlock.PropertyToID("_MainTex");
    private static readonly int Use2Id = MaterialPropertyBlock.PropertyToID("_Use2");
    private static readonly int ColorId = MaterialPropertyBlock.PropertyToID("_Color");
    private static readonly int ArmoColorId = MaterialPropertyBlock.PropertyToID("_ArmoColor");
    private static readonly int RandId = MaterialPropertyBlock.PropertyToID("_Rand");
    private static readonly int Offset2Id = MaterialPropertyBlock.PropertyToID("_Offset2");
    private static readonly int Tex2Id = MaterialPropertyBlock.PropertyToID("_Tex2");
    private static readonly int PlayAnim2Id = MaterialPropertyBlock.PropertyToID("_PlayAnim2");

    /// <summary>Shared by every body's eating step (main thread only, never nested).</summary>
    private static readonly List<Collider2D> FoodHits = new();

    public SceneObject? tail;
    public SceneObject? cilium;
    public Rigidbody2D? body;
    private int imageSize = -1;
    private string pheromone = string.Empty;
    private int horizon;
    private int FoodMask;
    public Sprite? cellImage;
    public Sprite? ciliumImage;
    public SpriteAssest? spriteAssest;
    private Mesh? mesh;
    public MeshFilter? meshFilter;
    private bool changeMatBlock;
    private float size;
    private MaterialPropertyBlock matBlock = new();
    private MaterialPropertyBlock matBlock3 = new();
    private Color cellColor = Color.white;
    private int armorate = -1;
    private int mass;
    private bool stress;
    private float damageTime;
    private readonly List<Vector2> collisionPoint = new();
    private readonly float[] anim = new float[RimCount];
    private bool animPlay;

    private MeshRenderer? bodyRenderer;

    /// <summary>Whether a camera saw the body last frame; asked for every cell every frame, so the renderer is cached.</summary>
    public bool IsBodyVisible
    {
        get
        {
            bodyRenderer ??= gameObject.GetComponent<MeshRenderer>();
            return bodyRenderer != null && bodyRenderer.isVisible;
        }
    }

    private MeshFilter? ciliumFilter;
    // What ShowMesh last put into which holders.
    private Mesh? shownMesh;
    private MeshFilter? shownBodyFilter;
    private MeshFilter? shownCiliumFilter;
    private MeshRenderer? ciliumRenderer;
    private CellHorizonComponent? sensor;
    /// <summary>Scratch for a deformed outline, one per thread that works out outlines.</summary>
    [ThreadStatic]
    private static Vector3[]? outlineScratch;

    /// <summary>Whether the outline queued for this step bulges (else it flattens against the contacts).</summary>
    private bool outlineBulges;

    public string Pheromone => pheromone;

    /// <summary>Squeezed in the last physics step.</summary>
    public bool Stress => stress;

    /// <summary>The armour rate last applied (−1 before the first).</summary>
    public int ArmoRate => armorate;

    /// <summary>The cell size last applied (the physics mass follows it).</summary>
    public int Mass => mass;

    /// <summary>The target scale, √(size × 0.1).</summary>
    public float Size => size;

    public float DamageTime => damageTime;

    /// <summary>The scale animation state in thousandths (−1 snap, −2 removed, 0 idle).</summary>
    public int ImageSize => imageSize;

    public bool AnimPlay => animPlay;

    public IReadOnlyList<float> Anim => anim;

    /// <summary>The body's material values (colour, armour, organelle layer).</summary>
    public MaterialPropertyBlock MatBlock => matBlock;

    /// <summary>The cilium layer's material values.</summary>
    public MaterialPropertyBlock MatBlock3 => matBlock3;

    /// <summary>This body's own outline mesh, shown while it is deformed.</summary>
    public Mesh? DeformedMesh => mesh;

    public CellHorizonComponent Horizon => sensor ??= gameObject.GetComponent<CellHorizonComponent>()
        ?? throw new InvalidOperationException($"Cell body '{gameObject.name}' has no sensor.");

    protected override void Awake()
    {
        body ??= gameObject.GetComponent<Rigidbody2D>();
        FoodMask = SceneLayers.FoodMask;
        ResolveParts();
    }

    private void ResolveParts()
    {
        meshFilter ??= gameObject.GetComponent<MeshFilter>();
        bodyRenderer ??= gameObject.GetComponent<MeshRenderer>();
        sensor ??= gameObject.GetComponent<CellHorizonComponent>();
        if (cilium != null)
        {
            ciliumFilter ??= cilium.GetComponent<MeshFilter>();
            ciliumRenderer ??= cilium.GetComponent<MeshRenderer>();
        }
    }

    /// <summary>Prepares this (possibly reused) body for the cell the context describes.</summary>
    public void Init(CellContext context)
    {
        SetStaticMesh();
        ResolveParts();
        pheromone = context.Pheromone;
        horizon = context.RangeRate;
        FastSetSize(context.Size);
        // A new species may sense farther or nearer even when the size is the same as the last cell's.
        Horizon.horizon = CellContext.GetRange(horizon, mass);
        changeMatBlock = true;
        Animate();
        CreateMesh();
        gameObject.SetActive(true);
        matBlock.SetFloat(Use2Id, 0f);
        tail?.SetActive(false);
        cilium?.SetActive(false);
        Array.Clear(anim);
        animPlay = false;
    }

    /// <summary>Builds the disc every undeformed body shows, and the six random vectors of the organelle layer.</summary>
    public static void SetStaticMesh()
    {
        if (CircleMesh == null || baseVectors == null || baseUvs == null || baseTriangles == null || rimDirections == null)
        {
            var vectors = new Vector3[RimCount + 1];
            var uvs = new Vector2[RimCount + 1];
            vectors[0] = Vector3.zero;
            uvs[0] = new Vector2(0.5f, 0.5f);
            for (int k = 1; k <= RimCount; k++)
            {
                float theta = 12f * (k - 1) * Mathf.Deg2Rad;
                float x = BaseRange * MathF.Cos(theta);
                float y = BaseRange * MathF.Sin(theta);
                vectors[k] = new Vector3(x, y, 0f);
                uvs[k] = new Vector2(x + 0.5f, y + 0.5f);
            }
            var triangles = new int[RimCount * 3];
            for (int j = 0; j < RimCount; j++)
            {
                if (j % 2 == 0)
                {
                    triangles[3 * j] = j + 2;
                    triangles[3 * j + 1] = j + 1;
                    triangles[3 * j + 2] = 0;
                }
                else
                {
                    triangles[3 * j] = 0;
                    triangles[3 * j + 1] = j + 1;
                    triangles[3 * j + 2] = j + 2;
                }
            }
            // The fan closes on the first rim vertex, not on a 31st.
            triangles[^1] = 1;
            var directions = new Vector2[RimCount + 1];
            for (int k = 1; k <= RimCount; k++)
            {
                directions[k] = new Vector2(vectors[k].x, vectors[k].y).normalized;
            }
            rimDirections = directions;
            baseVectors = vectors;
            baseUvs = uvs;
            baseTriangles = triangles;
            var circle = new Mesh("BaseCircleMesh");
            circle.SetVertices(vectors);
            circle.SetUVs(uvs);
            circle.SetTriangles(triangles);
            circle.RecalculateBounds();
            CircleMesh = circle;
        }
        if (randoms == null)
        {
            var values = new Vector4[6];
            for (int i = 0; i < values.Length; i++)
            {
                float u1 = EngineRandom.value;
                float u2 = EngineRandom.value;
                float u3 = EngineRandom.value;
                float u4 = EngineRandom.value;
                values[i] = new Vector4(4f * u1 - 2f, 4f * u2 - 2f, u3, u4);
            }
            randoms = values;
        }
    }

    /// <summary>Gives the body its own outline mesh and fresh material values (nothing of the previous cell survives).</summary>
    public void CreateMesh()
    {
        mesh ??= new Mesh("MyMesh");
        mesh.SetVertices(baseVectors);
        mesh.SetUVs(baseUvs);
        mesh.SetTriangles(baseTriangles);
        mesh.RecalculateBounds();

        matBlock.Clear();
        matBlock.SetColor(CellColorId, Color.white);
        matBlock.SetVector(OffsetId, GetImageOffset(cellImage));
        matBlock.SetTexture(MainTexId, cellImage?.texture);
        matBlock.SetFloat(Use2Id, 0f);
        // The armour values were cleared with the block, so the next SetArmo must write them even for an equal rate.
        armorate = -1;

        matBlock3.Clear();
        matBlock3.SetVector(OffsetId, GetImageOffset(ciliumImage));
        matBlock3.SetColor(ColorId, Color.white);
        matBlock3.SetTexture(MainTexId, ciliumImage?.texture);

        ShowMesh(CircleMesh);
        ciliumRenderer?.SetPropertyBlock(matBlock3);
    }

    /// <summary>Scale and offset of a sprite's rectangle inside its texture.</summary>
    public static Vector4 GetImageOffset(Sprite? sprite)
    {
        if (sprite == null)
        {
            return new Vector4(1f, 1f, 0f, 0f);
        }
        Rect r = sprite.rect;
        float w = sprite.texture.width;
        float h = sprite.texture.height;
        return new Vector4(r.width / w, r.height / h, r.x / w, r.y / h);
    }

    /// <summary>
    /// Puts the body at <paramref name="at"/>, brought inside the wall when it lies beyond (a bud, a split's child or
    /// a split's parent is placed a little away from where the cell was): the body is never outside the dish.
    /// </summary>
    public void Place(Vector3 at)
    {
        if (gameObject.Scene?.Physics.confinement is { } dish)
        {
            Vector2 inside = dish.ClampInside(new Vector2(at.x, at.y));
            at = new Vector3(inside.x, inside.y, at.z);
        }
        gameObject.position = at;
    }

    /// <summary>Normal growth: the scale follows smoothly over the next frames.</summary>
    public void SetSize(int size)
    {
        if (size == mass)
        {
            return;
        }
        ApplySize(size);
        if (imageSize <= 0)
        {
            imageSize = (int)(gameObject.scale * 1000f);
            Animate();
        }
    }

    /// <summary>Immediate resize, for a split and for a new cell.</summary>
    public void FastSetSize(int size)
    {
        if (size == mass)
        {
            return;
        }
        ApplySize(size);
        SetImageSize((int)(this.size * 1000f));
        imageSize = 0;
    }

    private void ApplySize(int cellSize)
    {
        mass = cellSize;
        size = MathF.Sqrt(cellSize * 0.1f);
        if (body != null)
        {
            body.mass = cellSize;
        }
        Horizon.horizon = CellContext.GetRange(horizon, cellSize);
    }

    /// <summary>Scale in thousandths.</summary>
    public void SetImageSize(int size)
    {
        gameObject.scale = size * 0.001f;
    }

    public void SetColor(Color color)
    {
        matBlock.SetColor(CellColorId, color);
        cellColor = color;
        changeMatBlock = true;
        Animate();
        matBlock3.SetColor(ColorId, color);
        ciliumRenderer?.SetPropertyBlock(matBlock3);
    }

    /// <summary>Armour tint; <paramref name="rate"/> is the armour share in 128ths.</summary>
    public void SetArmo(int rate)
    {
        if (rate == armorate)
        {
            return;
        }
        armorate = rate;
        matBlock.SetColor(ArmoColorId, new Color(0.3f, 0.8f, 0.9f, rate / 128f));
        matBlock.SetFloat(RandId, 0.25f - 0.05f * rate / 128f);
        changeMatBlock = true;
        Animate();
    }

    /// <summary>Shows an organelle. A body has one second layer, so the last organelle shown wins.</summary>
    public void Display(SkillImage name)
    {
        switch (name)
        {
            case SkillImage.Cilium:
                cilium?.SetActive(true);
                break;
            case SkillImage.Chloroplast:
                ShowSecondLayer(0);
                break;
            case SkillImage.FoodVacuole:
                ShowSecondLayer(1);
                break;
        }
    }

    private void ShowSecondLayer(int index)
    {
        Sprite? image = spriteAssest?[index];
        matBlock.SetVector(Offset2Id, GetImageOffset(image));
        matBlock.SetTexture(Tex2Id, image?.texture);
        SetStaticMesh();
        matBlock.SetVector(PlayAnim2Id, randoms![EngineRandom.Range(0, randoms.Length)]);
        matBlock.SetFloat(Use2Id, 1f);
        changeMatBlock = true;
        Animate();
    }

    /// <summary>The hit flash: starts red and fades back to the species colour.</summary>
    public void DamageAnim()
    {
        matBlock.SetColor(CellColorId, cellColor * new Color(1f, 0f, 0f, 1f));
        damageTime = 0.5f;
        Animate();
    }

    /// <summary>Makes the outline bulge; <paramref name="values"/> holds one amount per rim vertex.</summary>
    public void PlayAnim(float[] values)
    {
        int n = System.Math.Min(values.Length, anim.Length);
        for (int i = 0; i < n; i++)
        {
            anim[i] = MathF.Max(anim[i], values[i]);
        }
        animPlay = true;
        Animate();
    }

    public void Removed()
    {
        gameObject.SetActive(false);
        imageSize = -2;
        damageTime = 0f;
        Animate();
    }

    /// <summary>
    /// Something for the per-frame step to show: a scale change, the hit flash, new property values or a bulge.
    /// A body with none of these skips the step, which in a crowd most bodies do most of the time.
    /// </summary>
    private void Animate() => updateEnabled = true;

    /// <summary>What the cell currently perceives, copied.</summary>
    public PointObject[] GetPoints() => Horizon.GetPoints();

    protected override void Update()
    {
        float dt = Time.deltaTime;

        if (imageSize < 0)
        {
            SetImageSize((int)MathF.Round(size * 1000f));
            imageSize = 0;
        }
        else if (imageSize > 0)
        {
            int step = System.Math.Max((int)(dt * 100f), 1);
            imageSize += gameObject.scale > size ? -step : step;
            SetImageSize(imageSize);
            if (MathF.Abs(gameObject.scale - size) <= 0.01f)
            {
                imageSize = -1;
            }
        }

        if (damageTime > 0f)
        {
            damageTime -= 2f * dt;
            // The last step overshoots below 0; the tint must end exactly on the species colour.
            float flash = MathF.Max(damageTime, 0f);
            matBlock.SetColor(CellColorId, cellColor * new Color(1f, 1f - flash, 1f - flash, 1f));
            bodyRenderer?.SetPropertyBlock(matBlock);
            changeMatBlock = false;
        }
        else if (changeMatBlock)
        {
            bodyRenderer?.SetPropertyBlock(matBlock);
            changeMatBlock = false;
        }

        // Without a positive amount last frame none can be positive now: only PlayAnim raises them, and it sets the flag.
        if (animPlay)
        {
            animPlay = false;
            for (int i = 0; i < anim.Length; i++)
            {
                if (anim[i] > 0f)
                {
                    anim[i] -= dt;
                    animPlay = true;
                }
            }
        }

        if (imageSize == 0 && damageTime <= 0f && !changeMatBlock && !animPlay)
        {
            updateEnabled = false;
        }
    }

    protected override void FixedUpdate()
    {
        stress = false;
        // The visibility test is dearer than the rest of a body's step: only a bulging or touching body needs it.
        if ((animPlay || collisionPoint.Count > 0) && bodyRenderer != null && bodyRenderer.isVisible && gameObject.Scene is { } scene)
        {
            // The outline is pure arithmetic on this body's own arrays, so it is worked out while the world steps;
            // the contact points it reads are cleared there too, before the step's reports bring new ones.
            mesh ??= new Mesh("MyMesh");
            outlineBulges = animPlay;
            ShowMesh(mesh);
            scene.QueueBesideStep(this);
        }
        else
        {
            ShowMesh(CircleMesh);
            collisionPoint.Clear();
        }
        Eat();
    }

    void IBesideStep.RunBesideStep()
    {
        Vector3[] vertices = outlineScratch ??= new Vector3[RimCount + 1];
        if (outlineBulges)
        {
            Bulge(vertices);
        }
        else
        {
            Flatten(vertices);
        }
        collisionPoint.Clear();
    }

    private void Bulge(Vector3[] vertices)
    {
        Array.Copy(baseVectors!, vertices, vertices.Length);
        for (int k = 1; k <= RimCount; k++)
        {
            vertices[k] *= 1f + anim[k - 1];
        }
        ApplyOutline(vertices);
    }

    private void Flatten(Vector3[] vertices)
    {
        Array.Copy(baseVectors!, vertices, vertices.Length);
        bool squeezed = false;
        for (int i = 0; i < collisionPoint.Count; i++)
        {
            squeezed |= Clip(collisionPoint[i], vertices);
        }
        ApplyOutline(vertices);
        stress = squeezed;
    }

    /// <summary>
    /// Puts the outline in <paramref name="vertices"/> into this body's mesh, with the box around its vertices
    /// (cheaper than a general bounds recomputation: every vertex of the outline lies in the mesh plane, z = 0).
    /// </summary>
    private void ApplyOutline(Vector3[] vertices)
    {
        Vector3 first = vertices[0];
        float minX = first.x, minY = first.y, maxX = first.x, maxY = first.y;
        for (int k = 1; k <= RimCount; k++)
        {
            Vector3 v = vertices[k];
            minX = MathF.Min(minX, v.x);
            minY = MathF.Min(minY, v.y);
            maxX = MathF.Max(maxX, v.x);
            maxY = MathF.Max(maxY, v.y);
        }
        Mesh target = mesh!;
        target.SetVertices(vertices);
        var min = new Vector3(minX, minY, 0f);
        var max = new Vector3(maxX, maxY, 0f);
        target.bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// Points both holders at <paramref name="shown"/>. Only this body sets its holders' meshes, so when it last put
    /// the same mesh into the same holders there is nothing to write: a body in a crowd shows its own outline step
    /// after step, and the holders are objects its step would otherwise have to fetch from memory.
    /// </summary>
    private void ShowMesh(Mesh? shown)
    {
        if (ReferenceEquals(shown, shownMesh) && ReferenceEquals(meshFilter, shownBodyFilter) && ReferenceEquals(ciliumFilter, shownCiliumFilter))
        {
            return;
        }
        if (meshFilter != null)
        {
            meshFilter.mesh = shown;
        }
        if (ciliumFilter != null)
        {
            ciliumFilter.mesh = shown;
        }
        shownMesh = shown;
        shownBodyFilter = meshFilter;
        shownCiliumFilter = ciliumFilter;
    }

    private void Eat()
    {
        Vector3 p = gameObject.position;
        float reach = size * 0.5f;
        // Only the bodies that touch food look up their cell.
        Physics2D.OverlapCircle(new Vector2(p.x, p.y), reach, FoodHits, FoodMask);
        if (FoodHits.Count == 0)
        {
            return;
        }
        try
        {
            CellManager manager = GameApp.Instance.CellManager;
            BaseCell? cell = manager.GetCell(gameObject.name);
            // A stray body feeds no one, and a full cell would refuse the first particle anyway.
            if (cell == null || cell.data.energyMax - cell.data.energy <= 0)
            {
                return;
            }
            for (int i = 0; i < FoodHits.Count; i++)
            {
                SceneObject food = FoodHits[i].gameObject;
                if (!int.TryParse(food.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                {
                    continue;
                }
                int energy = food.GetComponent<FoodGameObject>()?.energy ?? 0;
                if (!manager.EatFood(id, energy, gameObject.name))
                {
                    break;
                }
            }
        }
        finally
        {
            FoodHits.Clear();
        }
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        string otherTag = collision.gameObject.tag;
        if (otherTag == "Cell")
        {
            Record(collision.GetContact(0).point);
        }
        else if (otherTag == "Map")
        {
            for (int i = 0; i < collision.contactCount; i++)
            {
                Record(collision.GetContact(i).point);
            }
        }
    }

    /// <summary>Contact points are kept in the mesh frame, where the undeformed rim has radius 0.5.</summary>
    private void Record(Vector2 point)
    {
        Vector3 p = gameObject.position;
        float s = gameObject.scale;
        if (s == 0f)
        {
            return;
        }
        collisionPoint.Add(new Vector2((point.x - p.x) / s, (point.y - p.y) / s));
    }

    /// <summary>
    /// Flattens the outline against the line through <paramref name="oa"/> perpendicular to the centre-to-contact
    /// direction. Vertices only ever move inward, so several contacts keep the innermost position.
    /// </summary>
    public static Vector3[] ClipMeshToLine(Vector2 oa, Vector3[] vertices)
    {
        SetStaticMesh();
        Clip(oa, vertices);
        return vertices;
    }

    /// <summary>
    /// The clip of <see cref="ClipMeshToLine"/> for the physics step: the same arithmetic as
    /// <see cref="GetLineIntersection"/>, with the rim directions and the contact's distance along its normal
    /// worked out once instead of per vertex. Tells whether it moved a vertex closer to the centre than
    /// <see cref="StressRange"/>: a vertex only ever moves inward, so it then stays that close whatever later
    /// contacts do, and an untouched rim vertex never is.
    /// </summary>
    private static bool Clip(Vector2 oa, Vector3[] vertices)
    {
        float d = oa.magnitude;
        if (d < float.Epsilon)
        {
            return false;
        }
        bool squeezed = false;
        Vector3[] bases = baseVectors!;
        Vector2[] directions = rimDirections!;
        Vector2 n = oa.normalized;
        float along = Vector2.Dot(oa, n);
        for (int i = 1; i <= RimCount; i++)
        {
            Vector3 b = bases[i];
            if (n.x * b.x + n.y * b.y > d)
            {
                Vector3 p = b;
                Vector2 u = directions[i];
                float den = Vector2.Dot(n, u);
                if (MathF.Abs(den) >= float.Epsilon)
                {
                    float t = along / den;
                    if (t >= 0f)
                    {
                        p = new Vector3(u.x * t, u.y * t, 0f);
                    }
                }
                Vector3 v = vertices[i];
                float inner = p.x * p.x + p.y * p.y;
                if (v.x * v.x + v.y * v.y >= inner)
                {
                    vertices[i] = p;
                    squeezed |= inner < StressRange * StressRange;
                }
            }
        }
        return squeezed;
    }

    /// <summary>Where the ray from the centre through <paramref name="vertex"/> meets the line through <paramref name="pointA"/>.</summary>
    public static Vector3 GetLineIntersection(Vector3 vertex, Vector2 pointA, Vector2 oaNormalized)
    {
        Vector2 u = new Vector2(vertex.x, vertex.y).normalized;
        float den = Vector2.Dot(oaNormalized, u);
        if (MathF.Abs(den) < float.Epsilon)
        {
            return vertex;
        }
        float t = Vector2.Dot(pointA, oaNormalized) / den;
        if (t < 0f)
        {
            return vertex;
        }
        return new Vector3(u.x * t, u.y * t, 0f);
    }
}
