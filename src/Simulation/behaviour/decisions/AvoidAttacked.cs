using Cellarium.Behaviour;

namespace Decisions;

/// <summary>Move away from where the last hit came from.</summary>
public class AvoidAttacked : AvoidDecision
{
    protected override PointObject.PointType AvoidType => PointObject.PointType.Damage;
}
