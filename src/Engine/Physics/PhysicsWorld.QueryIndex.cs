using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

// The index of query-only layers: layers that collide with no named layer are also kept in a small tree of their own.
public sealed partial class PhysicsWorld
{
    // Layers that collide with no named layer (small things found only by queries) are also indexed in a tree of their own,
    // so a query that asks only for such layers walks a handful of particles instead of every body in the world.
    // The main broad phase keeps them too: contacts and mixed-layer queries are unchanged.
    private readonly DynamicTree<Collider2D> queryOnlyTree = new();

    private readonly List<Collider2D> queryOnlyMembers = new();
    private readonly List<Collider2D> queryOnlyMoved = new();
    private readonly BroadPhaseQueryCallback queryOnlyCallback;
    private int queryOnlyLayers;

    /// <summary>
    /// The layers whose colliders can touch no collider of a named layer. Which layers these are decides how fast
    /// queries run, not what they find: every collider of such a layer is in the small tree as well. (A collider
    /// moved onto such a layer joins the tree at the next step, like the collision filters; leaving counts at once.)
    /// </summary>
    private static int ComputeQueryOnlyLayers()
    {
        int named = 0;
        for (int i = 0; i < PhysicsLayers.MaxLayers; i++)
        {
            if (PhysicsLayers.LayerToName(i).Length > 0)
            {
                named |= 1 << i;
            }
        }
        int result = 0;
        for (int i = 0; i < PhysicsLayers.MaxLayers; i++)
        {
            if ((named & (1 << i)) != 0 && (PhysicsLayers.GetLayerCollisionMask(i) & named) == 0)
            {
                result |= 1 << i;
            }
        }
        return result;
    }

    /// <summary>Puts a registered collider into the small tree or takes it out, by its layer as it is now.</summary>
    private void UpdateQueryOnlyMembership(Collider2D col)
    {
        bool wanted = col.worldIndex >= 0 && PhysicsLayers.InMask(col.gameObject.layer, queryOnlyLayers);
        if (wanted && col.queryOnlyProxy < 0)
        {
            AABB box = QueryShapeBox(col);
            col.queryOnlyProxy = queryOnlyTree.AddProxy(ref box);
            queryOnlyTree.SetUserData(col.queryOnlyProxy, col);
            col.queryOnlyIndex = queryOnlyMembers.Count;
            queryOnlyMembers.Add(col);
            col.queryShapeMoved = false;
        }
        else if (!wanted)
        {
            RemoveQueryOnlyProxy(col);
        }
    }

    private void RemoveQueryOnlyProxy(Collider2D col)
    {
        if (col.queryOnlyProxy < 0)
        {
            return;
        }
        queryOnlyTree.RemoveProxy(col.queryOnlyProxy);
        col.queryOnlyProxy = -1;
        int i = col.queryOnlyIndex;
        int last = queryOnlyMembers.Count - 1;
        queryOnlyMembers[i] = queryOnlyMembers[last];
        queryOnlyMembers[i].queryOnlyIndex = i;
        queryOnlyMembers.RemoveAt(last);
        col.queryOnlyIndex = -1;
        // A stale entry in the moved list is skipped: it has no proxy any more.
    }

    /// <summary>The collider's shape moved or changed: its box in the small tree is refreshed before the next query there.</summary>
    internal void QueryShapeMoved(Collider2D col)
    {
        if (col.queryOnlyProxy >= 0 && !col.queryShapeMoved)
        {
            col.queryShapeMoved = true;
            queryOnlyMoved.Add(col);
        }
    }

    private void RefreshQueryOnlyProxies()
    {
        for (int i = 0; i < queryOnlyMoved.Count; i++)
        {
            var col = queryOnlyMoved[i];
            col.queryShapeMoved = false;
            if (col.queryOnlyProxy >= 0)
            {
                AABB box = QueryShapeBox(col);
                queryOnlyTree.MoveProxy(col.queryOnlyProxy, ref box, AVector2.Zero);
            }
        }
        queryOnlyMoved.Clear();
    }

    /// <summary>The box of every shape of the collider, placed as the physics sees it.</summary>
    private static AABB QueryShapeBox(Collider2D col)
    {
        var fixtures = col.Fixtures;
        var body = col.Body;
        if (body == null || fixtures.Count == 0)
        {
            var p = (Vector2)col.gameObject.position;
            var at = PhysicsConvert.ToAether(p);
            return new AABB(at, at);
        }
        body.GetTransform(out ATransform xf);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var shape = fixtures[i].Shape;
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out AABB box, ref xf, child);
                minX = MathF.Min(minX, box.LowerBound.X);
                minY = MathF.Min(minY, box.LowerBound.Y);
                maxX = MathF.Max(maxX, box.UpperBound.X);
                maxY = MathF.Max(maxY, box.UpperBound.Y);
            }
        }
        return new AABB(new AVector2(minX, minY), new AVector2(maxX, maxY));
    }
}
