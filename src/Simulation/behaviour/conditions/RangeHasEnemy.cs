using System.Globalization;
using Cellarium.Behaviour;

namespace Conditions;

/// <summary>
/// Holds when an enemy lies within a share of the sensing band beyond the cell's own body scale.
/// </summary>
public class RangeHasEnemy : ConditionBase
{
    private float range;

    public override void Init(object arg)
    {
        range = Convert.ToSingle(arg, CultureInfo.InvariantCulture);
    }

    public override bool Condition(CellContext cellContext)
    {
        float bodyScale = MathF.Sqrt(cellContext.Size * 0.1f);
        float limit = range * (cellContext.Range - bodyScale) + bodyScale;
        return cellContext.PerceivesWithin(PointObject.PointType.Enemy, limit);
    }
}
