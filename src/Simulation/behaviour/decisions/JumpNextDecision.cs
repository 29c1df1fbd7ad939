using Cellarium.Behaviour;

namespace Decisions;

/// <summary>Skips the next rule; the evaluator acts on its type, so the base decision (doing nothing and reporting that it acted) is all it needs.</summary>
public class JumpNextDecision : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Jump };
    }
}
