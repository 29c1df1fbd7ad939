using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The scene body of one live cell: a soft-looking disc with a physics body. Size becomes scale and mass; contacts
/// flatten the outline (and tell whether the cell is squeezed); the food it overlaps is eaten. The object's name
/// is its cell's key. Bodies are pooled: <see cref="Init"/> prepares one for a new cell, <see cref="Removed"/>
/// hides it when the cell dies. The outline's arithmetic is <see cref="CellOutline"/>'s and eating is
/// <see cref="CellEating"/>'s; this type holds the body's state, its looks and its frame and physics steps.
/// </summary>
[LocalCollisionHandler]
public class CellEntry : CellBody, IBesideStep
{
    /// <summary>Radius of the unit disc mesh: a body at scale 1 is one unit across.</summary>
    public const float BaseRange = CellOutline.BaseRange;

    /// <summary>A rim vertex pushed closer to the centre than this means the cell is being squeezed.</summary>
    public const float StressRange = CellOutline.StressRange;

    /// <summary>The disc every undeformed body shows.</summary>
    public static Mesh CircleMesh => CellOutline.CircleMesh;

    /// <summary>Six random motions of the organelle layer, drawn once; only the look, so not from the world's streams.</summary>
    private static Vector4[]? randoms;

    /// <summary>The look of a body's animation only: kept apart from the world's seeded streams.</summary>
    private static System.Random LookRandom = new();

    /// <summary>Makes the looks repeat from <paramref name="seed"/> (the bench, to compare pictures of two builds).</summary>
    internal static void SeedLooks(int seed)
    {
        LookRandom = new System.Random(seed);
        randoms = null;
    }

    public static IReadOnlyList<Vector4> Randoms
    {
        get
        {
            SetStaticMesh();
            return randoms!;
        }
    }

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

    public SceneObject? tail;
    public SceneObject? cilium;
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
    private int mass;
    private float damageTime;
    private readonly List<Vector2> collisionPoint = new();
    private readonly float[] anim = new float[CellOutline.RimCount];
    private bool animPlay;

    private MeshRenderer? bodyRenderer;

    /// <summary>Whether a camera saw the body last frame; asked for every cell every frame, so the renderer is cached.</summary>
    public override bool IsBodyVisible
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

    /// <summary>The main camera's view for the step <see cref="viewStep"/> of <see cref="viewWorld"/> (weak: a closed world is not kept).</summary>
    private static Bounds view;
    private static bool hasView;
    private static int viewStep = -1;
    private static readonly WeakReference<PhysicsWorld?> viewWorld = new(null);

    /// <summary>Whether the outline queued for this step bulges (else it flattens against the contacts).</summary>
    private bool outlineBulges;

    /// <summary>Whether the outline queued for this step is on screen (else only the squeeze is worked out).</summary>
    private bool outlineShown;

    /// <summary>The eating step's mark: equal to its current stamp when a food particle may be within reach.</summary>
    internal int foodMark;

    public string Pheromone => pheromone;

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

    public override CellHorizonComponent Horizon => sensor ??= gameObject.GetComponent<CellHorizonComponent>()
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
    public override void Init(CellContext context)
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

    /// <summary>Draws the six random vectors of the organelle layer, once (the disc itself is <see cref="CellOutline"/>'s).</summary>
    public static void SetStaticMesh()
    {
        if (randoms == null)
        {
            var values = new Vector4[6];
            for (int i = 0; i < values.Length; i++)
            {
                float u1 = (float)LookRandom.NextDouble();
                float u2 = (float)LookRandom.NextDouble();
                float u3 = (float)LookRandom.NextDouble();
                float u4 = (float)LookRandom.NextDouble();
                values[i] = new Vector4(4f * u1 - 2f, 4f * u2 - 2f, u3, u4);
            }
            randoms = values;
        }
    }

    /// <summary>Gives the body its own outline mesh and fresh material values (nothing of the previous cell survives).</summary>
    public void CreateMesh()
    {
        mesh ??= new Mesh("MyMesh");
        CellOutline.FillWithDisc(mesh);
        mesh.reshapeOf = CircleMesh;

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
    public override void Place(Vector3 at)
    {
        if (gameObject.Scene?.Physics.confinement is { } dish)
        {
            Vector2 inside = dish.ClampInside(new Vector2(at.x, at.y));
            at = new Vector3(inside.x, inside.y, at.z);
        }
        gameObject.position = at;
    }

    /// <summary>Normal growth: the scale follows smoothly over the next frames.</summary>
    public override void SetSize(int size)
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
    public override void FastSetSize(int size)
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
        CellEating.NoteReach(size * 0.5f);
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

    public override void SetColor(Color color)
    {
        matBlock.SetColor(CellColorId, color);
        cellColor = color;
        changeMatBlock = true;
        Animate();
        matBlock3.SetColor(ColorId, color);
        ciliumRenderer?.SetPropertyBlock(matBlock3);
    }

    /// <summary>Armour tint; <paramref name="rate"/> is the armour share in 128ths.</summary>
    public override void SetArmo(int rate)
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
    public override void Display(SkillImage name)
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
        matBlock.SetVector(PlayAnim2Id, randoms![LookRandom.Next(randoms.Length)]);
        matBlock.SetFloat(Use2Id, 1f);
        changeMatBlock = true;
        Animate();
    }

    /// <summary>The hit flash: starts red and fades back to the species colour.</summary>
    public override void DamageAnim()
    {
        matBlock.SetColor(CellColorId, cellColor * new Color(1f, 0f, 0f, 1f));
        damageTime = 0.5f;
        Animate();
    }

    /// <summary>Makes the outline bulge; <paramref name="values"/> holds one amount per rim vertex.</summary>
    public override void PlayAnim(float[] values)
    {
        int n = System.Math.Min(values.Length, anim.Length);
        for (int i = 0; i < n; i++)
        {
            anim[i] = MathF.Max(anim[i], values[i]);
        }
        animPlay = true;
        Animate();
    }

    public override void Removed()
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

    public override void Shoot(int damage, Vector2 face, Vector2 position, float life, string[] friends)
        => GameApp.Instance.MessageManager.PostEvent(SceneEvent.AddProjectile, new ProjectilePool.ProjectileData
        {
            damage = damage,
            face = face,
            position = position,
            life = life,
            friends = friends,
        });

    public override void PlaySound(string name, float volume)
    {
        Vector3 p = gameObject.position;
        GameApp.Instance.MessageManager.PostEvent(SceneEvent.PlayAudioAtPoint, new AudioController.AudioPlayData(name, new Vector2(p.x, p.y), volume));
    }

    /// <summary>Growth, the hit flash and the bulges run in world time: the body's size is part of the physics.</summary>
    protected override void TickUpdate()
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
            Color tint = cellColor * new Color(1f, 1f - flash, 1f - flash, 1f);
            matBlock.SetColor(CellColorId, tint);
            // Every change of the block but the tint raises changeMatBlock, so without it the renderer's copy
            // differs from the block in the tint alone: a fighting crowd flashes hundreds of bodies per tick.
            if (changeMatBlock)
            {
                bodyRenderer?.SetPropertyBlock(matBlock);
            }
            else
            {
                bodyRenderer?.SetPropertyColor(CellColorId, tint);
            }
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
        // The squeeze hurts the cell, so it is tested for every touching body wherever the camera looks; only the
        // outline shown on screen depends on visibility. The visibility test is dearer than the rest of a body's step:
        // only a bulging or touching body needs it. A bulge ignores the contacts, so off screen it has nothing to do.
        bool touching = collisionPoint.Count > 0;
        if ((animPlay || touching) && gameObject.Scene is { } scene)
        {
            outlineShown = OutlineOnScreen(scene);
            outlineBulges = animPlay;
            if (outlineShown)
            {
                mesh ??= new Mesh("MyMesh");
                ShowMesh(mesh);
            }
            else
            {
                ShowMesh(CircleMesh);
            }
            if (outlineShown || !animPlay)
            {
                // Pure arithmetic on this body's own arrays, so it is worked out while the world steps; the contact
                // points it reads are cleared there too, before the step's reports bring new ones.
                scene.QueueBesideStep(this);
            }
            else
            {
                collisionPoint.Clear();
            }
        }
        else
        {
            ShowMesh(CircleMesh);
            collisionPoint.Clear();
        }
        CellEating.Eat(this, size * 0.5f, FoodMask);
    }

    /// <summary>
    /// Whether the outline may be seen: the body's disc, grown by its largest bulge, meets the main camera's view.
    /// Every touching body asks each step, so the view is looked up once per step; the disc holds the flattened outline
    /// and the bulged one, so no outline on screen is ever taken for one off it.
    /// </summary>
    private bool OutlineOnScreen(Scene scene)
    {
        if (bodyRenderer == null || !bodyRenderer.isActiveAndEnabled)
        {
            return false;
        }
        PhysicsWorld physics = scene.Physics;
        if (physics.stepsTaken != viewStep || !viewWorld.TryGetTarget(out PhysicsWorld? seen) || !ReferenceEquals(seen, physics))
        {
            viewWorld.SetTarget(physics);
            viewStep = physics.stepsTaken;
            Camera? camera = Camera.main;
            hasView = camera != null;
            view = camera?.ViewBounds ?? default;
        }
        if (!hasView)
        {
            return false;
        }
        float bulge = 0f;
        if (animPlay)
        {
            for (int i = 0; i < anim.Length; i++)
            {
                bulge = MathF.Max(bulge, anim[i]);
            }
        }
        Vector3 p = gameObject.position;
        float reach = gameObject.scale * BaseRange * (1f + bulge);
        Vector3 min = view.min, max = view.max;
        return p.x + reach >= min.x && p.x - reach <= max.x && p.y + reach >= min.y && p.y - reach <= max.y;
    }

    void IBesideStep.RunBesideStep()
    {
        Vector3[] vertices = outlineScratch ??= new Vector3[CellOutline.VertexCount];
        if (outlineBulges)
        {
            CellOutline.Bulge(vertices, anim);
        }
        else
        {
            stress = CellOutline.Flatten(vertices, collisionPoint);
        }
        collisionPoint.Clear();
        if (!outlineShown)
        {
            return;
        }
        Mesh target = mesh!;
        target.SetVertices(vertices);
        target.bounds = CellOutline.BoundsOf(vertices);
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

    /// <summary>Only records points into this body's own list, so the reports reach it on a worker (the type's mark).</summary>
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
}
