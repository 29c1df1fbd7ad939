/*
 * Aims along the first Damage percept and claims only firing, so another rule can still steer the
 * cell.
 */
using Cellarium.Behaviour;

namespace Decisions;

/// <summary>Shoot back towards where the last hit came from.</summary>
public class AttackFirstBeHurt : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.AttackEnemy };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        foreach (PointObject p in cell.Percepts)
        {
            if (p.type == PointObject.PointType.Damage)
            {
                settings.AttackFace = p.Pos.normalized;
                return true;
            }
        }
        // With no hit perceived, firing stays unclaimed for a later rule.
        return false;
    }
}
