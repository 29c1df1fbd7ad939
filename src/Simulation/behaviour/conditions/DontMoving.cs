using Cellarium.Behaviour;

namespace Conditions;

/// <summary>Holds when the cell has no move direction.</summary>
public class DontMoving : ConditionBase
{
    public override bool Condition(CellContext cellContext) => cellContext.MoveFace.sqrMagnitude < 1e-10f;
}
