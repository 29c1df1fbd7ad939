using Cellarium.Behaviour;

namespace Conditions;

/// <summary>The negation of another condition, which it shares with that condition's own key.</summary>
public class NoCondition : ConditionBase
{
    private ConditionBase conditionBase = new();

    public override void Init(object arg)
    {
        conditionBase = (ConditionBase)arg;
    }

    public override bool Condition(CellContext cellContext) => !conditionBase.Condition(cellContext);
}
