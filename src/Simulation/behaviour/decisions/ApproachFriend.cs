using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Move towards the middle of the friends in sight; a group that is already close draws the cell slowly.</summary>
public class ApproachFriend : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Moving };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        Vector2 sum = Vector2.zero;
        int count = 0;
        foreach (PointObject p in cell.Percepts)
        {
            if (p.type == PointObject.PointType.Friend)
            {
                sum += p.Pos;
                count++;
            }
        }
        if (count == 0)
        {
            settings.MoveFace = Vector2.zero;
            return false;
        }
        Vector2 mean = sum / count;
        settings.MoveFace = mean.magnitude > 1f ? mean.normalized : mean;
        return true;
    }
}
