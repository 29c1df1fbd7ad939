using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

// Overlap queries: a box pass over the broad phase (or the query-only index), then an exact test per candidate.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider2D> scratch = new();
    private readonly List<Collider2D> areaColliders = new();
    private readonly QueryReportFixtureDelegate queryCallback;
    private int queryStamp;
    private Vector2 queryCenter;
    private float queryRadius;
    private bool queryIsPoint;
    private bool queryFirstOnly;
    private int queryMask;
    private List<Collider2D>? queryResults;

    /// <summary>Colliders whose shapes overlap the circle (triggers included), filtered by layer mask, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers)
        => Query(center, MathF.Max(0f, radius), false, false, layerMask, results);

    /// <summary>Colliders whose shapes contain the point, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = PhysicsLayers.AllLayers)
        => Query(point, 0f, true, false, layerMask, results);

    /// <summary>One collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers)
    {
        Query(point, 0f, true, true, layerMask, scratch);
        var hit = scratch.Count > 0 ? scratch[0] : null;
        scratch.Clear();
        return hit;
    }

    /// <summary>One collider overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers)
    {
        Query(center, MathF.Max(0f, radius), false, true, layerMask, scratch);
        var hit = scratch.Count > 0 ? scratch[0] : null;
        scratch.Clear();
        return hit;
    }

    /// <summary>Fills <paramref name="results"/> with up to its length of overlapping colliders and returns how many.</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = PhysicsLayers.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Query(center, MathF.Max(0f, radius), false, false, layerMask, scratch);
        int n = Math.Min(scratch.Count, results.Length);
        scratch.CopyTo(0, results, 0, n);
        scratch.Clear();
        return n;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders that have an inside (polygons, such as a dish's wall) on the
    /// masked layers, their poses and boxes brought up to date: afterwards <see cref="Collider2D.OverlapCircle"/> on
    /// them only reads, for queries side by side on several threads while nothing moves.
    /// </summary>
    public void AreaColliders(int layerMask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < areaColliders.Count; i++)
        {
            var col = areaColliders[i];
            if (PhysicsLayers.InMask(col.gameObject.layer, layerMask))
            {
                _ = col.bounds;
                results.Add(col);
            }
        }
    }

    private int Query(Vector2 center, float radius, bool point, bool firstOnly, int mask, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (World.IsLocked)
        {
            throw new InvalidOperationException("Physics queries cannot run while the world is stepping.");
        }
        results.Clear();
        queryStamp++;
        queryCenter = center;
        queryRadius = radius;
        queryIsPoint = point;
        queryFirstOnly = firstOnly;
        queryMask = mask;
        queryResults = results;
        var aabb = new AABB(PhysicsConvert.ToAether(new Vector2(center.x - radius, center.y - radius)), PhysicsConvert.ToAether(new Vector2(center.x + radius, center.y + radius)));
        try
        {
            if ((mask & ~queryOnlyLayers) == 0)
            {
                // Every collider of these layers is in the small tree (area colliders with their whole box).
                RefreshQueryOnlyProxies();
                queryOnlyTree.Query(queryOnlyCallback, ref aabb);
                return results.Count;
            }
            World.QueryAABB(queryCallback, ref aabb);
            // The broad phase only knows the edges of an area collider, not its inside.
            var box = new Bounds(center, new Vector3(2f * radius, 2f * radius, 0f));
            for (int i = 0; i < areaColliders.Count && !(firstOnly && results.Count > 0); i++)
            {
                var col = areaColliders[i];
                if (col.queryStamp != queryStamp && PhysicsLayers.InMask(col.gameObject.layer, mask) && col.bounds.Intersects2D(box))
                {
                    TestCandidate(col);
                }
            }
        }
        finally
        {
            queryResults = null;
        }
        return results.Count;
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D col || col.queryStamp == queryStamp)
        {
            return true;
        }
        return !TestCandidate(col, fixture) || !queryFirstOnly;
    }

    private bool OnQueryOnlyProxy(int proxyId)
    {
        var col = queryOnlyTree.GetUserData(proxyId);
        if (col.queryStamp == queryStamp)
        {
            return true;
        }
        return !TestCandidate(col) || !queryFirstOnly;
    }

    /// <summary>Exact test of one candidate; a chain reports one proxy per edge, so the stamp tests each collider once.</summary>
    private bool TestCandidate(Collider2D col, Fixture? handed = null)
    {
        col.queryStamp = queryStamp;
        if (!PhysicsLayers.InMask(col.gameObject.layer, queryMask))
        {
            return false;
        }
        // A disc is tested on the fixture the tree handed over: its collider's fixture list would be two more objects
        // fetched from memory per candidate, in queries that see dozens of bodies each.
        bool hit = handed is { Shape: CircleShape disc } && col is CircleCollider2D
            ? CircleCollider2D.DiscOverlaps(handed, disc, queryCenter, queryIsPoint ? 0f : queryRadius)
            : queryIsPoint ? col.ContainsPoint(queryCenter) : col.OverlapsCircle(queryCenter, queryRadius);
        if (hit)
        {
            queryResults!.Add(col);
        }
        return hit;
    }
}
