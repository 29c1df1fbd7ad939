using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// Where food can be touched: a coarse grid over the collider boxes of the food particles of one scene. A dish
/// holds a few dozen particles while thousands of bodies ask every physics step whether they overlap one, so a body
/// whose reach covers no marked square skips the food query, which would find nothing. The grid is rebuilt on the
/// next question after any particle moves, changes size or is switched on or off, so it never misses a particle.
/// </summary>
internal static class FoodReach
{
    /// <summary>Side of a grid square in world units: a particle of scale 1 is 0.2 across, a body 0.3 to 1.</summary>
    private const float MinSquare = 0.5f;

    /// <summary>Food scattered far outside the dish makes the squares coarser rather than the grid huge.</summary>
    private const int MaxSide = 256;

    private static readonly List<FoodGameObject> Particles = new();
    /// <summary>The particles' containers: moving one moves its particles without an event of theirs.</summary>
    private static readonly HashSet<SceneObject> Ancestors = new();
    private static readonly Action<SceneObject> MarkChanged = _ => dirty = true;
    private static Scene? scene;
    private static bool dirty = true;
    private static bool any;
    private static bool[] marks = Array.Empty<bool>();
    private static float minX, minY, maxX, maxY, square, perSquare;
    private static int width, height;

    /// <summary>Called once per particle when it first wakes; its later moves and switches mark the grid stale.</summary>
    internal static void Register(FoodGameObject food)
    {
        Scene? owner = food.gameObject.Scene;
        if (owner == null)
        {
            return;
        }
        if (!ReferenceEquals(owner, scene))
        {
            // Particles of an earlier scene are never asked about again.
            Particles.Clear();
            Ancestors.Clear();
            scene = owner;
        }
        Particles.Add(food);
        food.gameObject.TransformChanged += MarkChanged;
        food.gameObject.ActiveChanged += MarkChanged;
        for (SceneObject? up = food.gameObject.Parent; up != null; up = up.Parent)
        {
            if (Ancestors.Add(up))
            {
                up.TransformChanged += MarkChanged;
            }
        }
        dirty = true;
    }

    internal static void Unregister(FoodGameObject food)
    {
        food.gameObject.TransformChanged -= MarkChanged;
        food.gameObject.ActiveChanged -= MarkChanged;
        if (Particles.Remove(food))
        {
            dirty = true;
        }
    }

    /// <summary>
    /// False only when no food collider of <paramref name="owner"/> can overlap the circle; a scene whose particles
    /// are not tracked, or a position that is not finite, always answers true.
    /// </summary>
    internal static bool MayReach(Scene? owner, float x, float y, float radius)
    {
        if (owner == null || !ReferenceEquals(owner, scene) || !float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(radius))
        {
            return true;
        }
        if (dirty)
        {
            Rebuild();
        }
        if (!any)
        {
            return false;
        }
        float r = MathF.Max(0f, radius);
        float x0 = x - r, x1 = x + r, y0 = y - r, y1 = y + r;
        if (x1 < minX || x0 > maxX || y1 < minY || y0 > maxY)
        {
            return false;
        }
        int ix0 = Column(x0), ix1 = Column(x1), iy0 = Row(y0), iy1 = Row(y1);
        for (int iy = iy0; iy <= iy1; iy++)
        {
            int row = iy * width;
            for (int ix = ix0; ix <= ix1; ix++)
            {
                if (marks[row + ix])
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Marks every square that a padded collider box touches. The square of a coordinate is a monotonic function of
    /// it, clamped the same way for boxes and reaches, so a reach that meets a box always meets one of its squares.
    /// </summary>
    private static void Rebuild()
    {
        dirty = false;
        any = false;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Particles.Count; i++)
            {
                if (!Box(Particles[i], out float bx0, out float by0, out float bx1, out float by1))
                {
                    continue;
                }
                if (pass == 0)
                {
                    if (!any)
                    {
                        (minX, minY, maxX, maxY) = (bx0, by0, bx1, by1);
                        any = true;
                    }
                    else
                    {
                        minX = MathF.Min(minX, bx0);
                        minY = MathF.Min(minY, by0);
                        maxX = MathF.Max(maxX, bx1);
                        maxY = MathF.Max(maxY, by1);
                    }
                    continue;
                }
                int ix0 = Column(bx0), ix1 = Column(bx1), iy0 = Row(by0), iy1 = Row(by1);
                for (int iy = iy0; iy <= iy1; iy++)
                {
                    for (int ix = ix0; ix <= ix1; ix++)
                    {
                        marks[iy * width + ix] = true;
                    }
                }
            }
            if (pass == 0)
            {
                if (!any)
                {
                    return;
                }
                square = MathF.Max(MinSquare, MathF.Max(maxX - minX, maxY - minY) / MaxSide);
                perSquare = 1f / square;
                width = System.Math.Min(MaxSide, (int)((maxX - minX) * perSquare)) + 1;
                height = System.Math.Min(MaxSide, (int)((maxY - minY) * perSquare)) + 1;
                if (marks.Length < width * height)
                {
                    marks = new bool[width * height];
                }
                else
                {
                    Array.Clear(marks, 0, width * height);
                }
            }
        }
    }

    /// <summary>The padded box of a live particle's collider; the pad covers the rounding of the exact overlap test.</summary>
    private static bool Box(FoodGameObject food, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = x1 = y1 = 0f;
        Collider2D? collider = food.Collider;
        // A switched-off collider still counts: switching it back on raises no event here.
        if (collider == null || !food.gameObject.activeInHierarchy)
        {
            return false;
        }
        Bounds b = collider.bounds;
        Vector3 c = b.center, e = b.extents;
        if (!float.IsFinite(c.x) || !float.IsFinite(c.y) || !float.IsFinite(e.x) || !float.IsFinite(e.y))
        {
            return false;
        }
        float pad = 0.001f + 1e-5f * MathF.Max(MathF.Abs(c.x), MathF.Abs(c.y)) + 1e-5f * MathF.Max(e.x, e.y);
        x0 = c.x - e.x - pad;
        x1 = c.x + e.x + pad;
        y0 = c.y - e.y - pad;
        y1 = c.y + e.y + pad;
        return true;
    }

    // Truncation differs from flooring only below 0, where both clamp to the first square.
    private static int Column(float x) => System.Math.Clamp((int)((x - minX) * perSquare), 0, width - 1);

    private static int Row(float y) => System.Math.Clamp((int)((y - minY) * perSquare), 0, height - 1);
}
