/*
 * Sums a push away from each Friend percept, weighted by closeness, then normalises the total, so
 * the weights shape only the direction written to MoveFace.
 */
using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Move away from friends, nearer friends pushing harder.</summary>
public class AvoidCloseFriend : DecisionBase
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
            if (p.type == PointObject.PointType.Friend)
            {
                // The 0.1 keeps the divisor above zero at Length 0; a friend at 0.4 weighs 2, one
                // at 1.9 weighs 0.5.
                sum += (-p.Pos).normalized / (p.Length + 0.1f);
                found = true;
            }
        }
        if (!found)
        {
            return false;
        }
        settings.MoveFace = sum.normalized;
        return true;
    }
}
