using Cellarium.Behaviour;

namespace Conditions;

/// <summary>Holds when the cell perceives anything of one kind, anywhere within its sensing radius.</summary>
public class HasNearbyPointType : ConditionBase
{
    private PointObject.PointType pointType;

    public override void Init(object arg)
    {
        pointType = (PointObject.PointType)arg;
    }

    public override bool Condition(CellContext cellContext)
    {
        foreach (PointObject p in cellContext.Percepts)
        {
            if (p.type == pointType)
            {
                return true;
            }
        }
        return false;
    }
}
