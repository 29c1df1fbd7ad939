using Cellarium.Behaviour;

namespace Conditions;

/// <summary>Holds when the share of hit points is strictly above the threshold.</summary>
public class HighHP : ThresholdCondition
{
    public override bool Condition(CellContext cellContext) => (float)cellContext.Hp / cellContext.HpMax > threshold;
}
