using Cellarium.Behaviour;

namespace Conditions;

/// <summary>Holds when the share of energy is strictly below the threshold.</summary>
public class LowEnergy : ThresholdCondition
{
    public override bool Condition(CellContext cellContext) => (float)cellContext.Energy / cellContext.EnergyMax < threshold;
}
