using Cellarium.Biology;
using Engine;

namespace Cellarium.World;

// Every call from the world manager into the scene side (cell bodies, senses, food and sound payloads) goes
// through this file, so the manager runs headless and the scene connects in one place. Until the scene's types
// exist a cell has no body: its position is the one in its record, and the scene-only effects are not made.
public partial class CellManager
{
    /// <summary>Where the cell is now: its body's position while it has one, else the position in its record.</summary>
    private static Vector2 BodyPosition(BaseCell cell)
    {
        // CONNECT-BODY: cell.entry != null ? (Vector2)cell.entry.transform.position : cell.data.pos
        return cell.data.pos;
    }

    private static bool HasBody(BaseCell cell)
    {
        // CONNECT-BODY: cell.entry != null
        return false;
    }

    /// <summary>The cell leaves the world: its body goes back to the pool.</summary>
    private static void RemoveBody(BaseCell cell)
    {
        // CONNECT-BODY: cell.entry?.Removed()
    }

    /// <summary>The cell's senses remember where it was hit, for the "attacked" percept.</summary>
    private static void MarkHurt(BaseCell cell, Vector2 pos, float seconds)
    {
        // CONNECT-SENSE: the body's sensor: hurtFace = pos, hurtTime = seconds
    }

    /// <summary>A replaced species: the body takes the new genome's size, mass and sensing radius.</summary>
    private static void ReinitBody(BaseCell cell, CellDNA dna)
    {
        // CONNECT-BODY: cell.entry?.Init(new CellContext(dna, cell))
    }

    /// <summary>A food request: id −1 makes new food at the position; another id sets that item's energy.</summary>
    private void PostFood(int id, int energy, Vector2? position)
    {
        // CONNECT-FOOD: post MsgEvent.AddFood with a FoodData { id, energy, postion = position ?? FoodData.NONE_POSITION }
    }

    private void PostAudio(string name, Vector2 position, float volume)
    {
        // CONNECT-AUDIO: post MsgEvent.PlayAudioAtPoint with an AudioController.AudioPlayData { name, position, volume }
    }
}
