using Cellarium.Behaviour;

namespace Conditions;

/// <summary>Holds while the sensor still reports the last hit (about two seconds after it).</summary>
public class IsAttacked : ConditionBase
{
    public override bool Condition(CellContext cellContext)
    {
        foreach (PointObject p in cellContext.Percepts)
        {
            if (p.type == PointObject.PointType.Damage)
            {
                return true;
            }
        }
        return false;
    }
}
