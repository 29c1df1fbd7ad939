using Cellarium.Behaviour;

namespace Decisions;

/// <summary>Skips the next rule; the evaluator acts on its type, the decision itself does nothing.</summary>
public class JumpNextDecision : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Jump };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings) => true;
}
