/*
 * Holds once hit points reach the maximum; NoCondition negates it for LowHP_100.
 */
using Cellarium.Behaviour;

namespace Conditions;

public class FullHp : ConditionBase
{
    public override bool Condition(CellContext cellContext) => cellContext.Hp >= cellContext.HpMax;
}
