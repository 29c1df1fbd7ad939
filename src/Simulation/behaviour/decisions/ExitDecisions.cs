using Cellarium.Behaviour;

namespace Decisions;

/// <summary>Ends the pass; the evaluator acts on its type, so the base decision (doing nothing and reporting that it acted) is all it needs.</summary>
public class ExitDecisions : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Exit };
    }
}
