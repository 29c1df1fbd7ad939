using Cellarium.Behaviour;

namespace Conditions;

/// <summary>Holds when the share of energy is at or above the threshold.</summary>
public class HasEnoughEnergy : ThresholdCondition
{
    public override bool Condition(CellContext cellContext) => (float)cellContext.Energy / cellContext.EnergyMax >= threshold;
}
