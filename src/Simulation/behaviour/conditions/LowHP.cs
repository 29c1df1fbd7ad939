using Cellarium.Behaviour;

namespace Conditions;

/// <summary>Holds when the share of hit points is at or below the threshold.</summary>
public class LowHP : ThresholdCondition
{
    public override bool Condition(CellContext cellContext) => (float)cellContext.Hp / cellContext.HpMax <= threshold;
}
