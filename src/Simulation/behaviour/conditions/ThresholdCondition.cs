using System.Globalization;
using Cellarium.Behaviour;

namespace Conditions;

/// <summary>A condition that holds a share (of hit points or energy) against the threshold it was registered with.</summary>
public abstract class ThresholdCondition : ConditionBase
{
    private protected float threshold;

    public override void Init(object arg)
    {
        threshold = Convert.ToSingle(arg, CultureInfo.InvariantCulture);
    }
}
