namespace Cellarium.Behaviour;

/// <summary>
/// Base of every condition, and on its own the condition that always holds. After registration a condition
/// is a pure test of the context and never changes the cell.
/// </summary>
public class ConditionBase
{
    /// <summary>Receives the registration parameter (a number, a point type or a wrapped condition).</summary>
    public virtual void Init(object arg)
    {
    }

    public virtual bool Condition(CellContext cellContext) => true;
}
