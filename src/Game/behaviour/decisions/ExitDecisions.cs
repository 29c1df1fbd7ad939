using Cellarium.Behaviour;

namespace Decisions;

/// <summary>Ends the pass; the evaluator acts on its type, the decision itself does nothing.</summary>
public class ExitDecisions : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Exit };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings) => true;
}
