using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Engine;

namespace Cellarium.World;

// Every call from the world manager into the scene side (cell bodies, senses, food and sound requests) goes
// through this file. A cell without a body (queued, or a world run without its scene) keeps its position in its
// record, and the body-only effects are skipped.
public partial class CellManager
{
    /// <summary>Where the cell is now: its body's position while it has one, else the position in its record.</summary>
    private static Vector2 BodyPosition(BaseCell cell)
    {
        if (cell.entry == null)
        {
            return cell.data.pos;
        }
        Vector3 p = cell.entry.gameObject.position;
        return new Vector2(p.x, p.y);
    }

    private static bool HasBody(BaseCell cell) => cell.entry != null;

    /// <summary>The cell leaves the world: its body goes back to the pool.</summary>
    private static void RemoveBody(BaseCell cell) => cell.entry?.Removed();

    /// <summary>The cell's senses remember for two seconds where it was hit, for the "attacked" percept.</summary>
    private static void MarkHurt(BaseCell cell, Vector2 pos) => cell.entry?.Horizon.SetDamagePoint(pos);

    /// <summary>A replaced species: the body takes the new genome's size, mass and sensing radius.</summary>
    private static void ReinitBody(BaseCell cell, CellDNA dna) => cell.entry?.Init(new CellContext(dna, cell));

    /// <summary>A food request: id −1 makes new food at the position; another id sets that item's energy.</summary>
    private static void PostFood(int id, int energy, Vector2? position)
        => Bus.PostEvent(MsgEvent.AddFood, new FoodData { id = id, energy = energy, postion = position ?? FoodData.NONE_POSITION });

    /// <summary>A sound where the cell's body is (a world without its scene has none to play it).</summary>
    private static void PlaySound(BaseCell cell, string name) => cell.entry?.PlaySound(name, 1f);
}
