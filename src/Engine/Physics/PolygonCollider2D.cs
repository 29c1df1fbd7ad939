using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine;

/// <summary>
/// A polygon region given by one or more closed paths in the object's local units. The solid area follows the
/// even-odd rule, so an outer path with an inner path inside it makes a ring (a walled arena). Physically each path
/// is a closed chain of two-sided edges on a static body; bodies moving inside are kept in by continuous collision
/// against the chain. Queries test the solid area itself.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private static readonly Vector2[] NoPoints = Array.Empty<Vector2>();

    /// <summary>Points closer than this (world units) are merged; the chain builder rejects near-duplicates.</summary>
    private const float MinEdgeLength = 0.01f;

    private List<Vector2[]> paths = new() { NoPoints };

    // The box is asked for by every sensing query near the wall; it is recomputed only when the frame or the paths change.
    private int pathsVersion;
    private int boundsVersion = -1;
    private Vector2 boundsPosition;
    private float boundsRotation;
    private float boundsScale;
    private float boundsDepth;
    private Bounds cachedBounds;

    /// <summary>Number of paths; growing adds empty paths, shrinking drops the last ones.</summary>
    public int pathCount
    {
        get => paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == paths.Count)
            {
                return;
            }
            while (paths.Count > value)
            {
                paths.RemoveAt(paths.Count - 1);
            }
            while (paths.Count < value)
            {
                paths.Add(NoPoints);
            }
            pathsVersion++;
            ShapeChanged();
        }
    }

    /// <summary>Sets path <paramref name="index"/> to a copy of <paramref name="points"/> (closed implicitly).</summary>
    public void SetPath(int index, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if ((uint)index >= (uint)paths.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collider has {paths.Count} path(s).");
        }
        paths[index] = (Vector2[])points.Clone();
        pathsVersion++;
        ShapeChanged();
    }

    /// <summary>A copy of path <paramref name="index"/>.</summary>
    public Vector2[] GetPath(int index)
    {
        if ((uint)index >= (uint)paths.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collider has {paths.Count} path(s).");
        }
        return (Vector2[])paths[index].Clone();
    }

    public override Bounds bounds
    {
        get
        {
            float scale = ShapeScale;
            Vector2 position = FramePosition;
            float rotation = FrameRotation;
            float depth = gameObject.position.z;
            if (boundsVersion != pathsVersion || boundsPosition.x != position.x || boundsPosition.y != position.y || boundsRotation != rotation || boundsScale != scale || boundsDepth != depth)
            {
                cachedBounds = ComputeBounds(scale);
                boundsVersion = pathsVersion;
                boundsPosition = position;
                boundsRotation = rotation;
                boundsScale = scale;
                boundsDepth = depth;
            }
            return cachedBounds;
        }
    }

    private Bounds ComputeBounds(float scale)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var path in paths)
        {
            foreach (var p in path)
            {
                var w = LocalToWorld(p, scale);
                minX = MathF.Min(minX, w.x);
                minY = MathF.Min(minY, w.y);
                maxX = MathF.Max(maxX, w.x);
                maxY = MathF.Max(maxY, w.y);
            }
        }
        float z = gameObject.position.z;
        if (minX > maxX)
        {
            var c = FramePosition;
            return new Bounds(new Vector3(c.x, c.y, z), new Vector3(0f, 0f, 0f));
        }
        return new Bounds(new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, z), new Vector3(maxX - minX, maxY - minY, 0f));
    }

    internal override bool HasInteriorArea => true;

    internal override bool ContainsPoint(Vector2 point)
    {
        float scale = ShapeScale;
        return scale > 0f && InsideArea(WorldToLocal(point, scale));
    }

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        float scale = ShapeScale;
        if (scale <= 0f)
        {
            return false;
        }
        var local = WorldToLocal(center, scale);
        if (InsideArea(local))
        {
            return true;
        }
        float r = radius / scale;
        float r2 = r * r;
        foreach (var path in paths)
        {
            int n = path.Length;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                if (SqrDistanceToSegment(local, path[j], path[i]) <= r2)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Even-odd test over all paths: inside when a ray from the point crosses an odd number of edges.</summary>
    private bool InsideArea(Vector2 p)
    {
        bool inside = false;
        foreach (var path in paths)
        {
            int n = path.Length;
            if (n < 3)
            {
                continue;
            }
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                var a = path[i];
                var b = path[j];
                if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x)
                {
                    inside = !inside;
                }
            }
        }
        return inside;
    }

    private static float SqrDistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.sqrMagnitude;
        float t = len2 > 0f ? Mathf.Clamp01(Vector2.Dot(p - a, ab) / len2) : 0f;
        return (p - (a + ab * t)).sqrMagnitude;
    }

    private protected override void BuildFixtures(Body target, float scale, List<Fixture> into)
    {
        for (int index = 0; index < paths.Count; index++)
        {
            var path = paths[index];
            if (path.Length == 0)
            {
                continue;
            }
            var vertices = new Vertices(path.Length);
            Vector2 last = default;
            foreach (var p in path)
            {
                var v = p * scale;
                if (vertices.Count == 0 || (v - last).sqrMagnitude >= MinEdgeLength * MinEdgeLength)
                {
                    vertices.Add(PhysicsConvert.ToAether(v));
                    last = v;
                }
            }
            while (vertices.Count > 1 && (PhysicsConvert.ToEngine(vertices[0]) - last).sqrMagnitude < MinEdgeLength * MinEdgeLength)
            {
                vertices.RemoveAt(vertices.Count - 1);
                last = PhysicsConvert.ToEngine(vertices[^1]);
            }
            if (vertices.Count < 3)
            {
                Log.Error($"[Physics] Polygon collider '{gameObject.name}': path {index} has {vertices.Count} distinct point(s), a closed path needs 3; it is left out.");
                continue;
            }
            into.Add(target.CreateFixture(new ChainShape(vertices, createLoop: true)));
        }
    }

    private protected override bool ResizeFixtures(IReadOnlyList<Fixture> current, float scale) => false;

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        paths = new List<Vector2[]>(paths);
        boundsVersion = -1;
    }
}
