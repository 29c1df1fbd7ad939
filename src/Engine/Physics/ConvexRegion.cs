namespace Engine;

/// <summary>
/// A convex polygon as the half-planes of its sides, for keeping points (bodies) inside it. Built from the corners in
/// either turning order; immutable, so one region may be shared.
/// </summary>
public sealed class ConvexRegion
{
    // Side i: every inside point p has normals[i]·p ≥ offsets[i]; the normals are unit length and point inwards.
    private readonly Vector2[] normals;
    private readonly float[] offsets;
    private readonly Vector2 boxMin, boxMax;

    public ConvexRegion(IReadOnlyList<Vector2> corners)
    {
        if (corners.Count < 3)
        {
            throw new ArgumentException("A region needs at least three corners.", nameof(corners));
        }
        int n = corners.Count;
        float twiceArea = 0f;
        var centre = Vector2.zero;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = corners[i], b = corners[(i + 1) % n];
            twiceArea += a.x * b.y - b.x * a.y;
            centre += a;
        }
        Centre = centre / n;
        var min = corners[0];
        var max = corners[0];
        for (int i = 1; i < n; i++)
        {
            min = new Vector2(MathF.Min(min.x, corners[i].x), MathF.Min(min.y, corners[i].y));
            max = new Vector2(MathF.Max(max.x, corners[i].x), MathF.Max(max.y, corners[i].y));
        }
        boxMin = min;
        boxMax = max;
        float turn = twiceArea >= 0f ? 1f : -1f;
        normals = new Vector2[n];
        offsets = new float[n];
        Inradius = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = corners[i], b = corners[(i + 1) % n];
            Vector2 edge = (b - a).normalized;
            // Left of a counter-clockwise side is inside.
            var normal = new Vector2(-edge.y * turn, edge.x * turn);
            normals[i] = normal;
            offsets[i] = Vector2.Dot(normal, a);
            Inradius = MathF.Min(Inradius, Vector2.Dot(normal, Centre) - offsets[i]);
        }
    }

    /// <summary>The mean of the corners: inside, and where a body with no better place goes.</summary>
    public Vector2 Centre { get; }

    /// <summary>The distance from <see cref="Centre"/> to the nearest side.</summary>
    public float Inradius { get; }

    /// <summary>Whether the point is inside, at least <paramref name="margin"/> from every side. False for a non-finite point.</summary>
    public bool Contains(Vector2 point, float margin = 0f)
    {
        if (!float.IsFinite(point.x) || !float.IsFinite(point.y))
        {
            return false;
        }
        // Every body of a crowd is asked after every step, and most lie well within the circle around the centre that
        // touches the nearest side; a thousandth of it is left for the sides' rounding, so the answer is the sides'.
        float sure = 0.999f * (Inradius - margin);
        Vector2 d = point - Centre;
        if (sure > 0f && d.x * d.x + d.y * d.y < sure * sure)
        {
            return true;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            if (Vector2.Dot(normals[i], point) < offsets[i] + margin)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A point at least <paramref name="margin"/> inside (the margin kept below half the inradius, so there is always
    /// room), near the given one: a point already there comes back as it is, one outside is pushed in across the
    /// sides it is beyond. A non-finite point goes to the centre.
    /// </summary>
    public Vector2 ClampInside(Vector2 point, float margin = 0f)
    {
        if (!float.IsFinite(point.x) || !float.IsFinite(point.y))
        {
            return Centre;
        }
        float m = Math.Clamp(margin, 0f, Inradius * 0.5f);
        // Into the corners' box first: a point far away (1e30) pushed in across a side would lose every digit.
        point = new Vector2(Math.Clamp(point.x, boxMin.x, boxMax.x), Math.Clamp(point.y, boxMin.y, boxMax.y));
        // Pushing in across one side can leave the point beyond a neighbour at a sharp corner; a few passes settle
        // any polygon whose corners are not needle-thin.
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            for (int i = 0; i < normals.Length; i++)
            {
                float deficit = offsets[i] + m - Vector2.Dot(normals[i], point);
                if (deficit > 0f)
                {
                    point += normals[i] * deficit;
                    moved = true;
                }
            }
            if (!moved)
            {
                break;
            }
        }
        return point;
    }
}
