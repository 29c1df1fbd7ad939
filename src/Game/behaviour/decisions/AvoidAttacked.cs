/*
 * Adds up one unit vector away from each Damage percept, whose Pos is taken as relative to the
 * cell, and writes the normalised sum to MoveFace.
 */
using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Move away from where the last hit came from.</summary>
public class AvoidAttacked : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Moving };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        Vector2 sum = Vector2.zero;
        bool found = false;
        foreach (PointObject p in cell.Percepts)
        {
            if (p.type == PointObject.PointType.Damage)
            {
                sum += (-p.Pos).normalized;
                found = true;
            }
        }
        // Tested by flag, not by a zero sum, because hits from opposite sides can cancel out and
        // still count.
        if (!found)
        {
            return false;
        }
        settings.MoveFace = sum.normalized;
        return true;
    }
}
