using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Drift gently towards food and hold fire; with no food in sight the cell stops.</summary>
public class ConserveEnergy : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Moving };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        Vector2 sum = Vector2.zero;
        foreach (PointObject p in cell.Percepts)
        {
            if (p.type == PointObject.PointType.Food)
            {
                sum += p.Face;
            }
        }
        settings.MoveFace = sum.magnitude > 1f ? sum.normalized : sum;
        settings.AttackFace = Vector2.zero;
        return true;
    }
}
