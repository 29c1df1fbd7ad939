using System.Globalization;
using Cellarium.Behaviour;

namespace Conditions;

/// <summary>
/// Crowding by friends: each friend weighs the inverse square of its distance, and the sum is held against
/// the sensing range times a factor. A friend at distance 0 weighs infinitely, so it always counts as crowded.
/// </summary>
public class FriendSizeOver : ConditionBase
{
    private float count;

    public override void Init(object arg)
    {
        count = Convert.ToSingle(arg, CultureInfo.InvariantCulture);
    }

    public override bool Condition(CellContext cellContext)
    {
        float sum = 0f;
        foreach (PointObject p in cellContext.Percepts)
        {
            if (p.type == PointObject.PointType.Friend)
            {
                float length = p.Length;
                sum += 1f / (length * length);
            }
        }
        return sum > cellContext.Range * count;
    }
}
