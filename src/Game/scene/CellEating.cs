using System.Globalization;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Engine;

namespace Cellarium.WorldScene;

/// <summary>
/// How a body eats: every physics step, the food particles within its reach are offered to its cell, nearest first
/// as the query returns them, until the cell is full.
/// </summary>
public static class CellEating
{
    /// <summary>Shared by every body's eating step (main thread only, never nested).</summary>
    private static readonly List<Collider2D> FoodHits = new();

    /// <summary>Feeds the cell named by <paramref name="body"/> with the food within <paramref name="reach"/> of it.</summary>
    public static void Eat(SceneObject body, float reach, int foodMask)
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
                if (!manager.EatFood(id, energy, body.name))
                {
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
