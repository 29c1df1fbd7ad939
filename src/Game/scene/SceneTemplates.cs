using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The world scene's templates, built in code: a cell body, a food particle and a projectile. Each is a factory
/// template, so every copy is built fresh with its own components.
/// </summary>
public static class SceneTemplates
{
    public const string CellTag = "Cell";
    public const string FoodTag = "Food";

    /// <summary>How the dish's water holds a cell back (see <see cref="BuildCell"/>).</summary>
    public const float CellDrag = 0.3f;
    public const float CellAngularDrag = 0.05f;

    /// <summary>Cell collider radius in local units: the disc mesh's radius.</summary>
    public const float CellRadius = CellEntry.BaseRange;

    /// <summary>Food collider radius at scale 1 (the merge search assumes about 0.1).</summary>
    public const float FoodRadius = 0.1f;

    public const float ProjectileRadius = 0.05f;

    public static SceneObject Cell() => SceneObject.CreateTemplate("Cell", BuildCell);

    public static SceneObject Food() => SceneObject.CreateTemplate("Food", BuildFood);

    public static SceneObject Projectile() => SceneObject.CreateTemplate("Projectile", BuildProjectile);

    /// <summary>
    /// A dynamic disc that does not turn (contact points are taken without rotation), with its sensor, its mesh
    /// layers (body, cilium over it) and a hidden tail.
    /// </summary>
    public static SceneObject BuildCell()
    {
        SceneLayers.Ensure();
        var go = new SceneObject("Cell");
        go.SetActive(false);
        go.tag = CellTag;
        go.layer = PhysicsLayers.Default;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        // Kept inside the wall's octagon even where a crowd squeezes a body through the wall's edges.
        rb.confined = true;
        // A cell pushing every frame with force = speed cap x mass x 10 x activity (0..4) x frame time gains about
        // 0.2 x activity x its cap per second; against this drag a cell of activity 2 or more still passes its cap
        // (where it stops pushing) and so holds it, while one that stops pushing loses half its speed in about 2.3 s
        // and is practically at rest within 10 s.
        rb.drag = CellDrag;
        rb.angularDrag = CellAngularDrag;
        go.AddComponent<CircleCollider2D>().radius = CellRadius;
        var filter = go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.material = CellMaterials.Body;
        renderer.sortingOrder = 0;

        var cilium = new SceneObject("Cilium", go);
        cilium.AddComponent<MeshFilter>();
        var ciliumRenderer = cilium.AddComponent<MeshRenderer>();
        ciliumRenderer.material = CellMaterials.Cilium;
        ciliumRenderer.sortingOrder = 1;

        var tail = new SceneObject("Tail", go);
        tail.AddComponent<SpriteRenderer>().sortingOrder = -1;

        go.AddComponent<CellHorizonComponent>();
        go.AddComponent(new CellEntry
        {
            tail = tail,
            cilium = cilium,
            body = rb,
            meshFilter = filter,
            cellImage = SceneArt.Cell,
            ciliumImage = SceneArt.Cilium,
            spriteAssest = SceneArt.Organelles,
        });
        go.SetActive(true);
        return go;
    }

    /// <summary>A trigger disc on the "Food" layer: found by queries, pushing nothing.</summary>
    public static SceneObject BuildFood()
    {
        SceneLayers.Ensure();
        var go = new SceneObject("Food");
        go.SetActive(false);
        go.tag = FoodTag;
        go.layer = SceneLayers.FoodLayer;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.radius = FoodRadius;
        collider.isTrigger = true;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = SceneArt.Food;
        renderer.sortingOrder = -2;
        go.AddComponent<FoodGameObject>();
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// A small trigger on the "Projectile" layer (it meets cells and the wall, never food or other shots), on a
    /// dynamic body so that it also meets the static wall.
    /// </summary>
    public static SceneObject BuildProjectile()
    {
        SceneLayers.Ensure();
        var go = new SceneObject("Projectile");
        go.SetActive(false);
        go.layer = SceneLayers.ProjectileLayer;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        rb.drag = 0f;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.radius = ProjectileRadius;
        collider.isTrigger = true;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = 2;
        Sprite[] frames = SceneArt.Projectile;
        renderer.sprite = frames[0];
        go.AddComponent(new ProjectileGameobject { sprites = frames, capsuleCollider = collider, render = renderer });
        go.SetActive(true);
        return go;
    }
}
