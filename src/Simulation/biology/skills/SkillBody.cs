using Cellarium.Biology;
using Engine;

namespace CellSkills;

/// <summary>Where a cell is, as the skills that act in space (shooting, budding, engulfing) need it.</summary>
internal static class SkillBody
{
    /// <summary>The live position: the scene body's while the cell has one, else the position in its record.</summary>
    public static Vector2 Position(BaseCell cell)
    {
        if (cell.entry != null)
        {
            Vector3 p = cell.entry.transform.position;
            return new Vector2(p.x, p.y);
        }
        return cell.data.pos;
    }
}
