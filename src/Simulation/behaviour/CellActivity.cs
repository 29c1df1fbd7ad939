using Cellarium.Biology;
using CellSkills;

namespace Cellarium.Behaviour;

/// <summary>What a cell is doing, as its last rule evaluation and its organelles tell: shown over the cells on request.</summary>
public enum CellActivity : byte
{
    /// <summary>Not evaluated yet.</summary>
    Unknown = 0,
    Resting,
    Eating,
    Chasing,
    Fleeing,
    Attacking,
    Dividing,
    Budding,
    Engulfing,
}

/// <summary>Reads a cell's activity from what its rules did; reading only, so the world's history is the same with it.</summary>
public static class CellActivities
{
    /// <summary>
    /// The activity after an evaluation: the most telling of the decisions that fired (dividing before attacking
    /// before chasing, fleeing and eating), else a prey being digested (engulfing), a bud being grown (budding), and
    /// resting when none of these.
    /// </summary>
    public static CellActivity Of(BaseCell cell, Decision[]? rules, DecisionResult result)
    {
        CellActivity best = CellActivity.Resting;
        int n = System.Math.Min(result.Count, rules?.Length ?? 0);
        for (int i = 0; i < n; i++)
        {
            if (result[i] != DecisionResult.DecisionState.excute)
            {
                continue;
            }
            CellActivity a = OfDecision(rules![i]?.DecisionKey);
            if (Rank(a) > Rank(best))
            {
                best = a;
            }
        }
        if (best is CellActivity.Resting or CellActivity.Eating && Digesting(cell))
        {
            return CellActivity.Engulfing;
        }
        if (best == CellActivity.Resting && cell.GetValue(Gemmation.GemmationRate) > 0)
        {
            return CellActivity.Budding;
        }
        return best;
    }

    private static CellActivity OfDecision(string? key)
    {
        if (key == DecisionKeys.CellTrySplite)
        {
            return CellActivity.Dividing;
        }
        if (key == DecisionKeys.AttackNearstEnemy || key == DecisionKeys.AttackFirstBeHurt)
        {
            return CellActivity.Attacking;
        }
        if (key == DecisionKeys.ChaseNearstEnemy || key == DecisionKeys.AttackAndChaseNearstEnemy)
        {
            return CellActivity.Chasing;
        }
        if (key == DecisionKeys.AvoidEnemy || key == DecisionKeys.AvoidAttacked || key == DecisionKeys.AvoidCloseFriend)
        {
            return CellActivity.Fleeing;
        }
        return key == DecisionKeys.ApproachFood ? CellActivity.Eating : CellActivity.Resting;
    }

    private static int Rank(CellActivity a) => a switch
    {
        CellActivity.Dividing => 5,
        CellActivity.Attacking => 4,
        CellActivity.Chasing => 3,
        CellActivity.Fleeing => 2,
        CellActivity.Eating => 1,
        _ => 0,
    };

    private static bool Digesting(BaseCell cell)
    {
        int vacuoles = Phagocytosis.VacuoleCount(cell.data.size);
        for (int i = 0; i < vacuoles; i++)
        {
            if (cell.GetValue(Phagocytosis.EnergySlot(i)) > 0)
            {
                return true;
            }
        }
        return false;
    }
}
