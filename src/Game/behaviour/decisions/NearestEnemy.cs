using Cellarium.Behaviour;

namespace Decisions;

/// <summary>The nearest-enemy search shared by the aiming decisions.</summary>
internal static class NearestEnemy
{
    /// <summary>
    /// The nearest enemy point, or <see cref="PointObject.NONE"/> when there is none; among equally near
    /// enemies the first in the list wins.
    /// </summary>
    public static PointObject Find(CellContext cell)
    {
        PointObject nearest = PointObject.NONE;
        float best = float.MaxValue;
        foreach (PointObject p in cell.Percepts)
        {
            if (p.type != PointObject.PointType.Enemy)
            {
                continue;
            }
            float length = p.Length;
            if (length < best)
            {
                best = length;
                nearest = p;
            }
        }
        return nearest;
    }
}
