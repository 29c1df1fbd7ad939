using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>
/// Flee from every perceived point of one type at once: each pushes the cell straight away from it, and the
/// pushes add up, so points on opposite sides can cancel out and stop the cell.
/// </summary>
public abstract class AvoidDecision : DecisionBase
{
    /// <summary>The kind of point this decision flees from.</summary>
    protected abstract PointObject.PointType AvoidType { get; }

    public override void Init()
    {
        Types = new[] { DecisionType.Moving };
    }

    /// <summary>How hard one point pushes: a unit push away from it unless a decision weighs it.</summary>
    protected virtual Vector2 Push(PointObject p) => (-p.Pos).normalized;

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        PointObject.PointType avoid = AvoidType;
        Vector2 sum = Vector2.zero;
        bool found = false;
        foreach (PointObject p in cell.Percepts)
        {
            if (p.type == avoid)
            {
                sum += Push(p);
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
