using Conditions;
using Decisions;
using Engine;

namespace Cellarium.Behaviour;

/// <summary>
/// The registry of every condition and decision key, and the evaluator of a species' rule list.
/// One instance serves the whole application; its condition and decision objects are shared by all cells.
/// </summary>
public class DecisionManager
{
    private OrderedDictionary<string, DecisionBase> decisions = new();
    private OrderedDictionary<string, ConditionBase> conditions = new();

    public virtual void Init()
    {
        decisions = new OrderedDictionary<string, DecisionBase>();
        conditions = new OrderedDictionary<string, ConditionBase>();
        RegisterAllDecisionsAndConditions();
        foreach (var decision in decisions.Values)
        {
            decision.Init();
        }
    }

    /// <summary>
    /// Registers every key. The order is part of the game: the rule editor lists the keys in it and rule
    /// mutation draws from it by index.
    /// </summary>
    public void RegisterAllDecisionsAndConditions()
    {
        AddDecision(DecisionKeys.AvoidEnemy, new AvoidEnemy());
        AddDecision(DecisionKeys.ApproachFriend, new ApproachFriend());
        AddDecision(DecisionKeys.ApproachFood, new ApproachFood());
        AddDecision(DecisionKeys.ChaseNearstEnemy, new ChaseNearstEnemy());
        AddDecision(DecisionKeys.AvoidCloseFriend, new AvoidCloseFriend());
        AddDecision(DecisionKeys.AttackNearstEnemy, new AttackNearstEnemy());
        AddDecision(DecisionKeys.ConserveEnergy, new ConserveEnergy());
        AddDecision(DecisionKeys.CellTrySplite, new CellSplit());
        AddDecision(DecisionKeys.RandomMoving, new RandomMoving());
        AddDecision(DecisionKeys.StopMoving, new StopMoving());
        AddDecision(DecisionKeys.StopAttack, new StopAttack());
        AddDecision(DecisionKeys.JumpNextDecision, new JumpNextDecision());
        AddDecision(DecisionKeys.ExitDecisions, new ExitDecisions());
        AddDecision(DecisionKeys.AttackAndChaseNearstEnemy, new AttackAndChaseNearstEnemy());
        AddDecision(DecisionKeys.AttackFirstBeHurt, new AttackFirstBeHurt());
        AddDecision(DecisionKeys.AvoidAttacked, new AvoidAttacked());

        AddCondition(DecisionKeys.HasNearbyEnemy, Make(new HasNearbyPointType(), PointObject.PointType.Enemy));
        AddCondition(DecisionKeys.HasNearbyFriend, Make(new HasNearbyPointType(), PointObject.PointType.Friend));
        AddCondition(DecisionKeys.HasNearbyFood, Make(new HasNearbyPointType(), PointObject.PointType.Food));
        AddCondition(DecisionKeys.FriendTooClose, Make(new FriendTooClose(), 0.5f));
        AddCondition(DecisionKeys.IsNotMoving, new DontMoving());
        AddCondition(DecisionKeys.Allway, new ConditionBase());
        AddCondition(DecisionKeys.IsAttacked, new IsAttacked());

        // Each crowding test is shared with its negation.
        ConditionBase[] friendSizeOver =
        {
            Make(new FriendSizeOver(), 1f),
            Make(new FriendSizeOver(), 2f),
            Make(new FriendSizeOver(), 4f),
            Make(new FriendSizeOver(), 8f),
        };
        AddCondition(DecisionKeys.FreindSizeOver_1, friendSizeOver[0]);
        AddCondition(DecisionKeys.FreindSizeOver_2, friendSizeOver[1]);
        AddCondition(DecisionKeys.FreindSizeOver_4, friendSizeOver[2]);
        AddCondition(DecisionKeys.FreindSizeOver_8, friendSizeOver[3]);
        AddCondition(DecisionKeys.FreindSizeLitter_1, Make(new NoCondition(), friendSizeOver[0]));
        AddCondition(DecisionKeys.FreindSizeLitter_2, Make(new NoCondition(), friendSizeOver[1]));
        AddCondition(DecisionKeys.FreindSizeLitter_4, Make(new NoCondition(), friendSizeOver[2]));
        AddCondition(DecisionKeys.FreindSizeLitter_8, Make(new NoCondition(), friendSizeOver[3]));

        AddCondition(DecisionKeys.FullHp, new FullHp());
        AddCondition(DecisionKeys.LowHP_100, Make(new NoCondition(), new FullHp()));
        AddCondition(DecisionKeys.HighHP_0, Make(new HighHP(), 0 * 0.25f));
        AddCondition(DecisionKeys.HighHP_25, Make(new HighHP(), 1 * 0.25f));
        AddCondition(DecisionKeys.HighHP_50, Make(new HighHP(), 2 * 0.25f));
        AddCondition(DecisionKeys.HighHP_75, Make(new HighHP(), 3 * 0.25f));
        AddCondition(DecisionKeys.LowHP_25, Make(new LowHP(), 0 * 0.25f + 0.25f));
        AddCondition(DecisionKeys.LowHP_50, Make(new LowHP(), 1 * 0.25f + 0.25f));
        AddCondition(DecisionKeys.LowHP_75, Make(new LowHP(), 2 * 0.25f + 0.25f));
        AddCondition(DecisionKeys.HighEnergy_0, Make(new HasEnoughEnergy(), 0 * 0.25f));
        AddCondition(DecisionKeys.HighEnergy_25, Make(new HasEnoughEnergy(), 1 * 0.25f));
        AddCondition(DecisionKeys.HighEnergy_50, Make(new HasEnoughEnergy(), 2 * 0.25f));
        AddCondition(DecisionKeys.HighEnergy_75, Make(new HasEnoughEnergy(), 3 * 0.25f));
        AddCondition(DecisionKeys.LowEnergy_25, Make(new LowEnergy(), 0 * 0.25f + 0.25f));
        AddCondition(DecisionKeys.LowEnergy_50, Make(new LowEnergy(), 1 * 0.25f + 0.25f));
        AddCondition(DecisionKeys.LowEnergy_75, Make(new LowEnergy(), 2 * 0.25f + 0.25f));
        AddCondition(DecisionKeys.LowEnergy_100, Make(new LowEnergy(), 3 * 0.25f + 0.25f));

        ConditionBase rangeHasEnemy = Make(new RangeHasEnemy(), 0.5f);
        AddCondition(DecisionKeys.RangeHasEnemy, rangeHasEnemy);
        AddCondition(DecisionKeys.RangeNotHasEnemy, Make(new NoCondition(), rangeHasEnemy));
    }

    private static ConditionBase Make(ConditionBase condition, object arg)
    {
        condition.Init(arg);
        return condition;
    }

    /// <summary>Registers a decision; a key can be registered only once.</summary>
    public void AddDecision(string key, DecisionBase decision) => decisions.Add(key, decision);

    /// <summary>Registers a condition; a key can be registered only once.</summary>
    public void AddCondition(string key, ConditionBase condition) => conditions.Add(key, condition);

    public DecisionBase? GetDecision(string key) => decisions.GetValueOrDefault(key);

    public ConditionBase? GetCondition(string key) => conditions.GetValueOrDefault(key);

    /// <summary>The key of the rule that names nothing the game has (its condition first), the empty text for a missing
    /// rule, or null when both keys are known.</summary>
    public string? UnknownKey(Decision? rule)
    {
        if (rule == null)
        {
            return string.Empty;
        }
        string condition = rule.ConditionKey ?? string.Empty;
        if (!conditions.ContainsKey(condition))
        {
            return condition;
        }
        string decision = rule.DecisionKey ?? string.Empty;
        return decisions.ContainsKey(decision) ? null : decision;
    }

    /// <summary>All decision keys in registration order (a new array each time).</summary>
    public string[] decisionKeys => decisions.Keys.ToArray();

    /// <summary>All condition keys in registration order (a new array each time).</summary>
    public string[] conditionKeys => conditions.Keys.ToArray();

    /// <summary>Evaluates the rules and records what each one did.</summary>
    public void DecisionBase(Decision[]? cds, CellContext cellContext, DecisionSettings settings, out DecisionResult result)
    {
        result = new DecisionResult(cds?.Length ?? 0);
        Evaluate(cds, cellContext, settings, result);
    }

    /// <summary>Evaluates the rules and records what each one did into <paramref name="result"/> (one entry per rule), reused.</summary>
    public void DecisionBase(Decision[]? cds, CellContext cellContext, DecisionSettings settings, DecisionResult result)
    {
        result.Clear();
        Evaluate(cds, cellContext, settings, result);
    }

    /// <summary>Evaluates the rules without recording.</summary>
    public void DecisionBase(Decision[]? cds, CellContext cellContext, DecisionSettings settings)
        => Evaluate(cds, cellContext, settings, null);

    // Rules form a priority list: the first decision that acts on an aspect claims it for the rest of the pass.
    private void Evaluate(Decision[]? cds, CellContext cellContext, DecisionSettings settings, DecisionResult? result)
    {
        // Firing is decided afresh every pass; moving carries on until a rule changes it.
        settings.AttackFace = Vector2.zero;
        if (cds == null)
        {
            return;
        }
        int claimed = 0;
        bool jump = false;
        for (int i = 0; i < cds.Length; i++)
        {
            Decision? rule = cds[i];
            string conditionKey = rule?.ConditionKey ?? string.Empty;
            string decisionKey = rule?.DecisionKey ?? string.Empty;
            if (!conditions.TryGetValue(conditionKey, out ConditionBase? condition))
            {
                ReportUnknown(cds, "未知的condition:" + conditionKey);
                continue;
            }
            if (!decisions.TryGetValue(decisionKey, out DecisionBase? decision))
            {
                ReportUnknown(cds, "未知的decision:" + decisionKey);
                continue;
            }
            if (jump)
            {
                jump = false;
                if (result != null)
                {
                    result[i] = DecisionResult.DecisionState.jump;
                }
                continue;
            }
            if (!condition.Condition(cellContext))
            {
                continue;
            }
            int types = TypeMask(decision.Types);
            if ((types & claimed) != 0)
            {
                continue;
            }
            if (result != null)
            {
                result[i] = DecisionResult.DecisionState.unexcute;
            }
            if (!decision.Decision(cellContext, settings))
            {
                continue;
            }
            claimed |= types;
            jump = (types & Bit(DecisionType.Jump)) != 0;
            if (result != null)
            {
                result[i] = DecisionResult.DecisionState.excute;
            }
            if ((types & Bit(DecisionType.Exit)) != 0)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Unknown keys already reported, per rule list (every species has its own) and line: a species with a bad rule
    /// evaluates it for every cell every second, and the log would grow without end.
    /// </summary>
    private readonly HashSet<(Decision?[] rules, string line)> reported = new();

    private void ReportUnknown(Decision?[] rules, string line)
    {
        bool first;
        lock (reported)
        {
            first = reported.Add((rules, line));
        }
        if (first)
        {
            Log.Error(line);
        }
    }

    private static int Bit(DecisionType type) => 1 << (int)type;

    private static int TypeMask(DecisionType[] types)
    {
        int mask = 0;
        foreach (DecisionType type in types)
        {
            mask |= Bit(type);
        }
        return mask;
    }
}
