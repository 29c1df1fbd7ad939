using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// The wall of a world of side S: the ring between the octagon (the square [0, S]² with its corners cut one unit
/// from each corner) and a square one unit larger on every side. Cells live inside the octagon.
/// </summary>
public static class WorldWall
{
    /// <summary>The tag cell bodies and senses recognise the wall by.</summary>
    public const string Tag = "Map";

    /// <summary>The octagon's eight corners, counter-clockwise from (0, 1).</summary>
    public static Vector2[] Octagon(int size)
    {
        float s = size;
        return new[]
        {
            new Vector2(0f, 1f), new Vector2(1f, 0f), new Vector2(s - 1f, 0f), new Vector2(s, 1f),
            new Vector2(s, s - 1f), new Vector2(s - 1f, s), new Vector2(1f, s), new Vector2(0f, s - 1f),
        };
    }

    /// <summary>
    /// Whether the point lies inside the octagon of a world of side <paramref name="size"/>, at least
    /// <paramref name="margin"/> from its sides. False for a non-finite point.
    /// </summary>
    public static bool IsInside(Vector2 point, float size, float margin = 0f)
        => point.x >= margin && point.y >= margin && point.x <= size - margin && point.y <= size - margin
            && Corner(point.x + point.y, 1f, margin) && Corner(point.x - point.y, size - 1f, margin, lower: false)
            && Corner(point.y - point.x, size - 1f, margin, lower: false) && Corner(point.x + point.y, 2f * size - 1f, margin, lower: false);

    /// <summary>
    /// The nearest point at least <paramref name="margin"/> inside the octagon (the margin is kept below a quarter of
    /// the side, so there is always room): a point already there is returned as it is.
    /// </summary>
    public static Vector2 ClampInside(Vector2 point, float size, float margin = 0f)
    {
        float m = MathF.Min(MathF.Max(margin, 0f), size * 0.25f);
        float x = Math.Clamp(point.x, m, size - m);
        float y = Math.Clamp(point.y, m, size - m);
        // Each cut corner is the half-plane a·x + b·y >= c with a, b = ±1; a point short of it moves along the
        // corner's normal. The corners do not meet, so one pass settles all four.
        float reach = m * MathF.Sqrt(2f);
        Cut(ref x, ref y, 1f, 1f, 1f + reach);
        Cut(ref x, ref y, -1f, 1f, -(size - 1f) + reach);
        Cut(ref x, ref y, 1f, -1f, -(size - 1f) + reach);
        Cut(ref x, ref y, -1f, -1f, -(2f * size - 1f) + reach);
        return new Vector2(x, y);
    }

    private static void Cut(ref float x, ref float y, float a, float b, float c)
    {
        float deficit = c - (a * x + b * y);
        if (deficit > 0f)
        {
            x += a * deficit * 0.5f;
            y += b * deficit * 0.5f;
        }
    }

    private static bool Corner(float value, float line, float margin, bool lower = true)
        => lower ? value >= line + margin * MathF.Sqrt(2f) : value <= line - margin * MathF.Sqrt(2f);

    /// <summary>The outer square of the ring.</summary>
    public static Vector2[] OuterSquare(int size)
    {
        float s = size;
        return new[] { new Vector2(-1f, -1f), new Vector2(-1f, s + 1f), new Vector2(s + 1f, s + 1f), new Vector2(s + 1f, -1f) };
    }

    /// <summary>Shapes <paramref name="collder"/> as the wall of a world of side <paramref name="size"/>: path 0 the outer square, path 1 the octagon.</summary>
    public static void Apply(PolygonCollider2D collder, int size)
    {
        collder.pathCount = 2;
        collder.SetPath(0, OuterSquare(size));
        collder.SetPath(1, Octagon(size));
    }

    /// <summary>A wall object at the origin for a world of side <paramref name="size"/>.</summary>
    public static PolygonCollider2D Create(int size, SceneObject? parent = null)
    {
        var wall = parent == null ? new SceneObject("Wall") : new SceneObject("Wall", parent);
        wall.tag = Tag;
        wall.layer = PhysicsLayers.Default;
        var collder = wall.AddComponent<PolygonCollider2D>();
        Apply(collder, size);
        return collder;
    }
}
