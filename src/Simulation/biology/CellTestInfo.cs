using Cellarium.Behaviour;

namespace Cellarium.Biology;

/// <summary>The last rule evaluation of the cell the player inspects.</summary>
public class CellTestInfo
{
    public DecisionResult result;

    public CellTestInfo()
    {
        result = new DecisionResult(0);
    }
}
