using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

// Bodies and colliders coming and going: registration, layer filters, and parking bodies whose objects stay switched off.
public sealed partial class PhysicsWorld
{
    /// <summary>Steps a switched-off object's body stays disabled in the library's world before it is parked (5 s).</summary>
    internal const int ParkAfterSteps = 250;

    private readonly List<Collider2D> layerChanged = new();
    private readonly Queue<ParkRequest> parkQueue = new();

    internal Body CreateBody(object owner, RigidbodyType2D type)
    {
        var body = World.CreateBody(AVector2.Zero, 0f, Rigidbody2D.ToAether(type));
        body.Tag = owner;
        // Sweeps against static shapes are asked for by the moving body (see Rigidbody2D.PrepareStep).
        body.IgnoreCCD = type == RigidbodyType2D.Static;
        return body;
    }

    /// <summary>
    /// A body whose object is switched off is disabled at once and, if its object stays off for
    /// <see cref="ParkAfterSteps"/> steps, leaves the library's world altogether: the library walks every body it
    /// holds several times per step, and a crowded world keeps many pooled, switched-off bodies. Taking a body out
    /// and back costs a walk of the library's body list, so bodies switched off briefly (shots, a pooled body handed
    /// on at once) stay in. A parked body keeps its fixtures, mass and settings and comes back with
    /// <see cref="ReturnBody"/>.
    /// </summary>
    internal void QueuePark(Body body, SceneObject owner)
    {
        body.Enabled = false;
        parkQueue.Enqueue(new ParkRequest(body, owner, stepCount + ParkAfterSteps));
    }

    /// <summary>
    /// The library sizes its solver buffers to the body count rounded up to 32, so a world whose body count creeps
    /// upwards (a growing pool, bodies waiting to be parked) would reallocate them again and again; they are given
    /// half as much room again whenever they run short.
    /// </summary>
    private void ReserveIslandRoom()
    {
        var island = World.Island;
        int count = World.BodyList.Count;
        if (island.Bodies != null && island.Bodies.Length < count)
        {
            island.Reset(count + count / 2, World.ContactManager.ContactCount, 0, World.ContactManager);
        }
    }

    private void ParkIdleBodies()
    {
        while (parkQueue.Count > 0 && parkQueue.Peek().dueStep <= stepCount)
        {
            var request = parkQueue.Dequeue();
            // Bodies switched on again meanwhile (or destroyed, or already parked) stay as they are.
            if (request.body.World == World && !request.body.Enabled && !request.owner.activeInHierarchy)
            {
                World.Remove(request.body);
            }
        }
    }

    /// <summary>
    /// Puts a parked body back into the world, enabled, at the object's pose (the library builds its broad-phase boxes
    /// as it takes the body in, so the pose is set first).
    /// </summary>
    internal void ReturnBody(Body body, SceneObject placeAt)
    {
        if (body.World == null)
        {
            body.Enabled = true;
            body.Position = PhysicsConvert.ToAether(placeAt.position);
            body.Rotation = placeAt.rotation * Mathf.Deg2Rad;
            World.Add(body);
        }
    }

    internal void RegisterBody(Rigidbody2D rb)
    {
        if (rb.worldIndex >= 0)
        {
            return;
        }
        rb.worldIndex = bodies.Count;
        bodies.Add(rb);
        rb.gameObject.hasWorldBody = true;
    }

    internal void UnregisterBody(Rigidbody2D rb)
    {
        int i = rb.worldIndex;
        if (i < 0)
        {
            return;
        }
        int last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].worldIndex = i;
        bodies.RemoveAt(last);
        rb.worldIndex = -1;
        rb.gameObject.hasWorldBody = false;
    }

    internal void RegisterCollider(Collider2D col)
    {
        if (col.worldIndex < 0)
        {
            col.worldIndex = colliders.Count;
            colliders.Add(col);
            if (col.HasInteriorArea)
            {
                areaColliders.Add(col);
            }
        }
        ApplyFilter(col);
        UpdateQueryOnlyMembership(col);
        QueryShapeMoved(col);
    }

    internal void UnregisterCollider(Collider2D col)
    {
        int i = col.worldIndex;
        if (i < 0)
        {
            return;
        }
        int last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].worldIndex = i;
        colliders.RemoveAt(last);
        col.worldIndex = -1;
        if (col.HasInteriorArea)
        {
            areaColliders.Remove(col);
        }
        RemoveQueryOnlyProxy(col);
    }

    /// <summary>An object's layer changed: its colliders in the world take the new filter at the next step.</summary>
    internal void LayerChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D { worldIndex: >= 0, layerQueued: false } col)
            {
                col.layerQueued = true;
                layerChanged.Add(col);
            }
        }
    }

    /// <summary>Changed layers (and a changed collision matrix, which touches every collider) are picked up before each step.</summary>
    private void RefreshFilters()
    {
        bool all = filterVersion != PhysicsLayers.Version;
        filterVersion = PhysicsLayers.Version;
        if (all)
        {
            queryOnlyLayers = ComputeQueryOnlyLayers();
            for (int i = 0; i < colliders.Count; i++)
            {
                ApplyFilter(colliders[i]);
                UpdateQueryOnlyMembership(colliders[i]);
            }
        }
        for (int i = 0; i < layerChanged.Count; i++)
        {
            var col = layerChanged[i];
            col.layerQueued = false;
            if (!all && col.worldIndex >= 0 && col.appliedLayer != col.gameObject.layer)
            {
                ApplyFilter(col);
                UpdateQueryOnlyMembership(col);
            }
        }
        layerChanged.Clear();
    }

    internal void ApplyFilter(Collider2D col)
    {
        int layer = col.gameObject.layer;
        int row = (uint)layer < PhysicsLayers.MaxLayers ? layer : PhysicsLayers.Default;
        var category = (Category)(1 << row);
        var collidesWith = (Category)PhysicsLayers.GetLayerCollisionMask(row);
        var fixtures = col.Fixtures;
        for (int i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].CollisionCategories = category;
            fixtures[i].CollidesWith = collidesWith;
        }
        col.appliedLayer = layer;
    }

    private readonly record struct ParkRequest(Body body, SceneObject owner, int dueStep);
}
