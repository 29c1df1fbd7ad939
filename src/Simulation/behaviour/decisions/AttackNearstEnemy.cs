using Cellarium.Behaviour;

namespace Decisions;

/// <summary>Aim at the nearest enemy; the move direction is left alone.</summary>
public class AttackNearstEnemy : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.AttackEnemy };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        PointObject nearest = NearestEnemy.Find(cell);
        if (nearest == PointObject.NONE)
        {
            return false;
        }
        settings.AttackFace = nearest.Pos.normalized;
        return true;
    }
}
