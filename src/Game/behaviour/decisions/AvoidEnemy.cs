using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Flee from every perceived enemy at once; enemies on opposite sides can cancel out and stop the cell.</summary>
public class AvoidEnemy : DecisionBase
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
            if (p.type == PointObject.PointType.Enemy)
            {
                sum += (-p.Pos).normalized;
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
