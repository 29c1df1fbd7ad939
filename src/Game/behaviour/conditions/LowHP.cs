using System.Globalization;
using Cellarium.Behaviour;

namespace Conditions;

/// <summary>Holds when the share of hit points is at or below the threshold.</summary>
public class LowHP : ConditionBase
{
    private float threshold;

    public override void Init(object arg)
    {
        threshold = Convert.ToSingle(arg, CultureInfo.InvariantCulture);
    }

    public override bool Condition(CellContext cellContext) => (float)cellContext.Hp / cellContext.HpMax <= threshold;
}
