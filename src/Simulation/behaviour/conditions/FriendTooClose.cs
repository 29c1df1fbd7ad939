using System.Globalization;
using Cellarium.Behaviour;

namespace Conditions;

/// <summary>Holds when some friend is nearer than the minimum distance plus the cell's own size share.</summary>
public class FriendTooClose : ConditionBase
{
    private float minDistance;

    public override void Init(object arg)
    {
        minDistance = Convert.ToSingle(arg, CultureInfo.InvariantCulture);
    }

    public override bool Condition(CellContext cellContext)
    {
        float limit = minDistance + cellContext.Size / 20f;
        return cellContext.PerceivesWithin(PointObject.PointType.Friend, limit);
    }
}
