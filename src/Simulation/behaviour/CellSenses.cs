using Cellarium.Biology;
using Engine;

namespace Cellarium.Behaviour;

/// <summary>
/// What the simulation needs of a cell's senses in the scene: the percepts its rules read, the cell touching it that
/// a skill may engulf, and where it was last hit. The scene's <c>CellHorizonComponent</c> is the senses.
/// </summary>
public abstract class CellSenses : Component
{
    /// <summary>How many percepts the senses hold now.</summary>
    public abstract int PointCount { get; }

    /// <summary>What the cell perceives, copied.</summary>
    public abstract PointObject[] GetPoints();

    /// <summary>Copies the percepts into the start of <paramref name="target"/>, which has room for <see cref="PointCount"/>.</summary>
    public abstract void CopyPoints(PointObject[] target);

    /// <summary>Records a hit: <paramref name="pos"/> is the offset from the cell's centre to where it landed.</summary>
    public abstract void SetDamagePoint(Vector2 pos);

    /// <summary>The first recorded cell that touches this one, is of the asked kind and no larger than <paramref name="maxSize"/>.</summary>
    public abstract BaseCell? FindCollisionCell(bool isEnemy, int maxSize);
}
