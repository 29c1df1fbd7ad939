using System.Globalization;
using Cellarium.Behaviour;

namespace Conditions;

/// <summary>Holds when the share of energy is strictly below the threshold.</summary>
public class LowEnergy : ConditionBase
{
    private float threshold;

    public override void Init(object arg)
    {
        threshold = Convert.ToSingle(arg, CultureInfo.InvariantCulture);
    }

    public override bool Condition(CellContext cellContext) => (float)cellContext.Energy / cellContext.EnergyMax < threshold;
}
