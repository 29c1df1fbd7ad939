/*
 * Stops the cell's swimming by clearing its heading under the moving type.
 */
using Cellarium.Behaviour;
using Engine;

namespace Decisions;

public class StopMoving : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Moving };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        // A zero heading makes the frame step skip both thrust and swimming's energy cost.
        settings.MoveFace = Vector2.zero;
        return true;
    }
}
