/*
 * Builds the scenes that the physics tests share and steps them. FreshScene comes first, because
 * Ball and Wall put their objects into the active scene; Steps then advances it by whole fixed
 * steps. Octagon gives the dish outline that Wall uses as its inner path, and InsideOctagon tests
 * points against the same outline.
 */
namespace Engine.Tests.Physics;

/// <summary>Small builders shared by the physics tests: a fresh scene, balls and the dish wall.</summary>
internal static class PhysicsKit
{
    public static Scene FreshScene()
    {
        var scene = Scene.CreateActive();
        Time.Reset();
        // Layers are static, so names and ignored pairs from one test would otherwise reach the
        // next.
        PhysicsLayers.ResetToDefaults();
        return scene;
    }

    public static SceneObject Ball(string name, Vector2 at, float radius = 0.5f, float mass = 1f, bool trigger = false, SceneObject? parent = null)
    {
        var obj = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        // The position is set before the components are added, so the body starts out there.
        obj.position = new Vector3(at.x, at.y, 0f);
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.mass = mass;
        rb.freezeRotation = true;
        var col = obj.AddComponent<CircleCollider2D>();
        col.radius = radius;
        col.isTrigger = trigger;
        return obj;
    }

    /// <summary>The dish wall of side <paramref name="s"/>: outer square and the octagon with corners cut one unit in.</summary>
    public static PolygonCollider2D Wall(float s)
    {
        var obj = new SceneObject("Wall") { tag = "Map" };
        var wall = obj.AddComponent<PolygonCollider2D>();
        wall.pathCount = 2;
        // The square reaches one unit beyond the dish on each side; together with the octagon
        // inside it, it forms a solid ring.
        wall.SetPath(0, new[] { new Vector2(-1, -1), new Vector2(-1, s + 1), new Vector2(s + 1, s + 1), new Vector2(s + 1, -1) });
        wall.SetPath(1, Octagon(s));
        return wall;
    }

    public static Vector2[] Octagon(float s) => new[]
    {
        new Vector2(0, 1), new Vector2(1, 0), new Vector2(s - 1, 0), new Vector2(s, 1),
        new Vector2(s, s - 1), new Vector2(s - 1, s), new Vector2(1, s), new Vector2(0, s - 1),
    };

    /// <summary>
    /// Four comparisons check the sides and four the cut corners. With s = 10 and margin 0, (0.2,
    /// 0.2) passes the sides but fails x + y &gt;= 1.
    /// </summary>
    public static bool InsideOctagon(Vector2 p, float s, float margin)
        => p.x >= margin && p.y >= margin && p.x <= s - margin && p.y <= s - margin
           && p.x + p.y >= 1 + margin && p.x - p.y <= s - 1 - margin && p.y - p.x <= s - 1 - margin && p.x + p.y <= 2 * s - 1 - margin;

    public static void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Physics2D.Simulate(Time.fixedDeltaTime);
        }
    }

    public static Vector2 Pos(SceneObject obj) => obj.position;
}
