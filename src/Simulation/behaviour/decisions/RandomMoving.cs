using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Turn away from the border when heading somewhere, otherwise wander by small random turns.</summary>
public class RandomMoving : DecisionBase
{
    // Wandering draws from the world's shared stream through the settings, in the cell table's order.

    public override void Init()
    {
        Types = new[] { DecisionType.Moving };
    }

    public override bool Decision(CellContext cell, DecisionSettings settings)
    {
        Vector2 face = settings.MoveFace;
        if (face.sqrMagnitude >= 1e-10f)
        {
            foreach (PointObject p in cell.Percepts)
            {
                if (p.type == PointObject.PointType.Wall)
                {
                    settings.MoveFace = (face - p.Pos).normalized;
                    return true;
                }
            }
        }
        int a = settings.Next(-10, 10);
        int b = settings.Next(-10, 10);
        settings.MoveFace = new Vector2(face.x + a * 0.01f, face.y + b * 0.01f).normalized;
        return true;
    }
}
