using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Move towards food, nearer food pulling harder; food at the edge of sight keeps a small pull.</summary>
public class ApproachFood : DecisionBase
{
    public override void Init()
    {
        Types = new[] { DecisionType.Moving };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        float range = cell.Range;
        Vector2 sum = Vector2.zero;
        bool found = false;
        foreach (PointObject p in cell.Percepts)
        {
            if (p.type == PointObject.PointType.Food)
            {
                sum += p.Face * MathF.Max(0.1f, range - p.Length);
                found = true;
            }
        }
        if (!found)
        {
            return false;
        }
        settings.MoveFace = sum.normalized;
        return true;
    }
}
