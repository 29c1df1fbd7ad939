using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// Builds the world view's scene object: the dish, the wall and the three pools, all under one object at the world
/// origin (the pools' children use their local positions as world positions). Nothing here needs a graphics device:
/// the grid texture stays in memory until it is first drawn.
/// </summary>
public static class WorldViewBuilder
{
    /// <summary>Draw order of the world's layers: the dish under the food (-2), the cells (0, 1) and the shots (2).</summary>
    public const int BackgroundOrder = -10;

    private static Material? backMaterial;

    /// <summary>Draws the dish with the grid texture its property block carries as "_MainTex".</summary>
    public static Material BackMaterial => backMaterial ??= new Material("WorldBack") { blendMode = BlendMode.Alpha };

    /// <summary>A closed world view in the active scene, ready to be registered.</summary>
    public static WorldView Create()
    {
        var root = new SceneObject(nameof(WorldView));
        // Views are shown only by opening them.
        root.SetActive(false);
        var view = root.AddComponent<WorldView>();

        var back = new SceneObject("Background", root);
        view.backFilter = back.AddComponent<MeshFilter>();
        var renderer = back.AddComponent<MeshRenderer>();
        renderer.material = BackMaterial;
        renderer.sortingOrder = BackgroundOrder;

        var wall = new SceneObject("Wall", root) { tag = WorldWall.Tag, layer = PhysicsLayers.Default };
        view.collder = wall.AddComponent<PolygonCollider2D>();

        view.cell = new SceneObject("Cells", root).AddComponent<CellPool>();
        view.cell.perfab = SceneTemplates.Cell();
        view.foods = new SceneObject("Foods", root).AddComponent<FoodPool>();
        view.foods.perfab = SceneTemplates.Food();
        view.projectile = new SceneObject("Projectiles", root).AddComponent<ProjectilePool>();
        view.projectile.perfab = SceneTemplates.Projectile();
        return view;
    }
}
