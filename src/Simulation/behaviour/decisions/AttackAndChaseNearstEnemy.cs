using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Aim at and move towards the nearest enemy; claims both firing and moving.</summary>
public class AttackAndChaseNearstEnemy : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.AttackEnemy, DecisionType.Moving };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        PointObject nearest = NearestEnemy.Find(cell);
        if (nearest == PointObject.NONE)
        {
            return false;
        }
        Vector2 face = nearest.Pos.normalized;
        settings.AttackFace = face;
        settings.MoveFace = face;
        return true;
    }
}
