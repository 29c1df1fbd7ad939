using Cellarium.App;

namespace Cellarium.Behaviour;

/// <summary>
/// One behaviour rule: when the condition holds, the decision acts. The two keys are all that a saved genome
/// stores per rule, so the record stays a plain pair of public fields with a parameterless constructor.
/// </summary>
public class Decision : ILuang
{
    public string ConditionKey;
    public string DecisionKey;

    public Decision()
    {
        ConditionKey = string.Empty;
        DecisionKey = string.Empty;
    }

    public Decision(string condition, string decision)
    {
        ConditionKey = condition;
        DecisionKey = decision;
    }

    public string ToLuangString() => "#" + ConditionKey + "# -> #" + DecisionKey + "#";
}
