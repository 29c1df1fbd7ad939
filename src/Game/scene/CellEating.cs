using System.Globalization;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// How a body eats: every physics step, the food particles within its reach are offered to its cell, in the order
/// the query returns them, until the cell is full. A crowd holds thousands of bodies and a few dozen particles, so
/// the particles first mark the bodies that could reach them (a query per particle), and only those bodies ask for
/// their food; which cell eats what, and in which order, is the same as if every body asked.
/// </summary>
public static class CellEating
{
    /// <summary>Shared by every body's eating step (main thread only, never nested).</summary>
    private static readonly List<Collider2D> FoodHits = new();

    private static readonly List<Collider2D> Particles = new();
    private static readonly List<Collider2D> Bodies = new();

    /// <summary>The largest reach a body has had: a particle looks this far past its rim for bodies.</summary>
    private static float maxReach;

    /// <summary>Weak: a closed world must not be kept alive by the eating step's marks.</summary>
    private static readonly WeakReference<PhysicsWorld?> markedWorld = new(null);
    private static int markedStep = -1;

    /// <summary>Stamp of the last marking; a body whose stamp equals it may reach a particle.</summary>
    private static int markStamp;

    /// <summary>The whole dish and then some: the food query that finds every particle.</summary>
    private const float Everywhere = 1e5f;

    /// <summary>Leeway for the two queries' rounding: a mark too many costs one query, one too few a missed meal.</summary>
    private const float Leeway = 0.01f;

    /// <summary>A body's reach from now on may be <paramref name="reach"/>.</summary>
    public static void NoteReach(float reach)
    {
        if (reach > maxReach)
        {
            maxReach = reach;
        }
    }

    /// <summary>
    /// Feeds the cell named by <paramref name="entry"/>'s body with the food within <paramref name="reach"/> of it,
    /// when any particle marked the body this step.
    /// </summary>
    public static void Eat(CellEntry entry, float reach, int foodMask)
    {
        SceneObject body = entry.gameObject;
        if (body.Scene is not { } scene)
        {
            return;
        }
        NoteReach(reach);
        PhysicsWorld physics = scene.Physics;
        if (physics.stepsTaken != markedStep || !markedWorld.TryGetTarget(out PhysicsWorld? marked) || !ReferenceEquals(marked, physics))
        {
            Mark(physics, foodMask);
        }
        if (entry.foodMark == markStamp)
        {
            Eat(physics, body, reach, foodMask);
        }
    }

    /// <summary>Each particle marks the bodies whose centres lie within its radius plus their reach.</summary>
    private static void Mark(PhysicsWorld physics, int foodMask)
    {
        markedWorld.SetTarget(physics);
        markedStep = physics.stepsTaken;
        markStamp++;
        physics.OverlapCircle(Vector2.zero, Everywhere, Particles, foodMask);
        try
        {
            for (int i = 0; i < Particles.Count; i++)
            {
                MarkAround(physics, Particles[i], foodMask);
            }
        }
        finally
        {
            Particles.Clear();
        }
    }

    /// <summary>Marks, with the current stamp, the bodies that may reach <paramref name="particle"/> as it is now.</summary>
    private static void MarkAround(PhysicsWorld physics, Collider2D particle, int foodMask)
    {
        float radius = particle is CircleCollider2D disc ? disc.worldRadius : particle.bounds.extents.x;
        Vector3 at = particle.gameObject.position;
        physics.OverlapCircle(new Vector2(at.x, at.y), radius + maxReach + Leeway, Bodies, ~foodMask);
        try
        {
            for (int k = 0; k < Bodies.Count; k++)
            {
                SceneObject body = Bodies[k].gameObject;
                if (body.GetComponent<CellEntry>() is not { } entry)
                {
                    continue;
                }
                // The body's own reach, as its query will use it: the largest one only found the candidates.
                Vector3 p = body.position;
                float dx = p.x - at.x, dy = p.y - at.y, within = radius + entry.Size * 0.5f + Leeway;
                if (dx * dx + dy * dy <= within * within)
                {
                    entry.foodMark = markStamp;
                }
            }
        }
        finally
        {
            Bodies.Clear();
        }
    }

    /// <summary>Feeds the cell named by <paramref name="body"/> with the food within <paramref name="reach"/> of it.</summary>
    private static void Eat(PhysicsWorld physics, SceneObject body, float reach, int foodMask)
    {
        Vector3 p = body.position;
        // Only the bodies that touch food look up their cell.
        Physics2D.OverlapCircle(new Vector2(p.x, p.y), reach, FoodHits, foodMask);
        if (FoodHits.Count == 0)
        {
            return;
        }
        try
        {
            CellManager manager = GameApp.Instance.CellManager;
            BaseCell? cell = manager.GetCell(body.name);
            // A stray body feeds no one, and a full cell would refuse the first particle anyway.
            if (cell == null || cell.data.energyMax - cell.data.energy <= 0)
            {
                return;
            }
            for (int i = 0; i < FoodHits.Count; i++)
            {
                SceneObject food = FoodHits[i].gameObject;
                if (!int.TryParse(food.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                {
                    continue;
                }
                int energy = food.GetComponent<FoodGameObject>()?.energy ?? 0;
                int before = cell.data.energy;
                if (!manager.EatFood(id, energy, body.name))
                {
                    // A particle eaten whole is gone, and the others only shrink or go when they merge: the marks so
                    // far still hold (a mark too many costs one query). The particle that kept a part has a new size
                    // and may have swallowed its neighbours, so the bodies it now reaches are marked too.
                    if (cell.data.energy != before)
                    {
                        MarkAround(physics, FoodHits[i], foodMask);
                    }
                    break;
                }
            }
        }
        finally
        {
            FoodHits.Clear();
        }
    }
}
