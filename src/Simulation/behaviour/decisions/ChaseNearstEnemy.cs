using Cellarium.Behaviour;

namespace Decisions;

/// <summary>Move towards the nearest enemy.</summary>
public class ChaseNearstEnemy : DecisionBase
{
    /// <summary>Anything at this distance or farther is out of reach.</summary>
    private const float Reach = 99999f;

    public override void Init()
    {
        Types = new[] { DecisionType.Moving };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        PointObject nearest = NearestEnemy.Find(cell, Reach);
        if (nearest == PointObject.NONE)
        {
            return false;
        }
        settings.MoveFace = nearest.Pos.normalized;
        return true;
    }
}
