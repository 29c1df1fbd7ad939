using Cellarium.App;
using Cellarium.Behaviour;

namespace Decisions;

/// <summary>Start a split once grown; the more crowded the world, the less often a split starts.</summary>
public class CellSplit : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Product };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
        => TrySplit(cell, settings, GameApp.Instance.CellManager.CellCountRate);

    /// <summary>
    /// The decision against a given crowding ratio (live cells ÷ allowed maximum). From a ratio of 1 on, no new
    /// split starts. True when a split is counting down afterwards, whether it started now or earlier.
    /// </summary>
    internal static bool TrySplit(CellContext cell, DecisionSettings settings, float cellCountRate)
    {
        if (cell.CanSplit && settings.NextDouble() > cellCountRate)
        {
            settings.Split(settings.Next(400, 1000));
        }
        return cell.IsSplit;
    }
}
