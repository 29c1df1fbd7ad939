using Cellarium.Behaviour;

namespace Decisions;

/// <summary>Flee from every perceived enemy at once; enemies on opposite sides can cancel out and stop the cell.</summary>
public class AvoidEnemy : AvoidDecision
{
    protected override PointObject.PointType AvoidType => PointObject.PointType.Enemy;
}
