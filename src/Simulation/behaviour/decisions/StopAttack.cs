using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Hold fire: what matters is that it claims attacking, so no later attack rule fires in this pass.</summary>
public class StopAttack : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.AttackEnemy };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        settings.AttackFace = Vector2.zero;
        return true;
    }
}
