using Cellarium.Behaviour;

namespace Decisions;

/// <summary>The nearest-enemy search shared by the decisions that aim at or chase an enemy.</summary>
internal static class NearestEnemy
{
    /// <summary>
    /// The nearest enemy point nearer than <paramref name="reach"/>, or <see cref="PointObject.NONE"/> when there is
    /// none; among equally near enemies the first in the list wins.
    /// </summary>
    public static PointObject Find(CellContext cell, float reach = float.MaxValue)
    {
        PointObject nearest = PointObject.NONE;
        float best = reach;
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
