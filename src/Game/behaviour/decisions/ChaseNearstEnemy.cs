/*
 * Scans the percepts once for the closest Enemy point and heads straight for it; with none in
 * reach it returns false and leaves MoveFace as it was.
 */
using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Move towards the nearest enemy.</summary>
public class ChaseNearstEnemy : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Moving };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        // Anything at 99999 or farther is out of reach.
        float best = 99999f;
        bool found = false;
        Vector2 target = Vector2.zero;
        foreach (PointObject p in cell.Percepts)
        {
            if (p.type != PointObject.PointType.Enemy)
            {
                continue;
            }
            float length = p.Length;
            // The comparison is strict, so on a tie the earlier percept stays: lengths 5, 3, 3
            // pick the second.
            if (length < best)
            {
                best = length;
                target = p.Pos;
                found = true;
            }
        }
        if (!found)
        {
            return false;
        }
        settings.MoveFace = target.normalized;
        return true;
    }
}
