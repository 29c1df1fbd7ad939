/*
 * Pins how DecisionManager works through a rule list, where a rule pairs a condition key with a
 * decision key. Rules builds the list from short strings, and Run evaluates it and returns one
 * state per rule in list order. Within a pass, decisions that acted claim their aspects, and jumps
 * and exits change which later rules are reached. The remaining tests cover what a pass does to
 * the cell, the logging of unknown keys, the registry itself and the XML form of rules.
 */
using System.Xml.Serialization;
using Cellarium.Behaviour;
using Engine;
using static Cellarium.Behaviour.DecisionResult.DecisionState;
using static Game.Tests.Behaviour.BehaviourFixture;

namespace Game.Tests.Behaviour;

public class RuleEvaluationTests
{
    private readonly DecisionManager manager = new();

    public RuleEvaluationTests()
    {
        manager.Init();
    }

    /// <summary>Rules written as "Condition>Decision".</summary>
    private static Decision[] Rules(params string[] rules)
        => rules.Select(r => r.Split('>')).Select(k => new Decision(k[0], k[1])).ToArray();

    /// <summary>
    /// Copies the states out by index so they can be compared as an array. excute means the
    /// decision acted, unexcute that it ran but returned false, and jump that a jump passed over
    /// the rule. none covers the rest: condition not met, aspect already claimed, key unknown, or
    /// pass ended by an exit.
    /// </summary>
    private DecisionResult.DecisionState[] Run(BehaviourFixture f, Decision[] rules, params PointObject[] points)
    {
        manager.DecisionBase(rules, f.Context(points), f.Settings, out DecisionResult result);
        return Enumerable.Range(0, result.Count).Select(i => result[i]).ToArray();
    }

    /// <summary>
    /// Worked example, the four-rule jump case: rule 1 acts and claims Jump, and rule 2 is passed
    /// over. Rule 3 is another jump, but Jump is already claimed, so it gets none and skips
    /// nothing, and rule 4 therefore runs. In the StopAttack case AttackAndChaseNearstEnemy is
    /// refused as a whole, although Moving is still free.
    /// </summary>
    public static TheoryData<string[], PointObject[], DecisionResult.DecisionState[]> Passes => new()
    {
        // the first decision of an aspect wins, later ones of that aspect are blocked
        { new[] { "Allway>RandomMoving", "Allway>StopMoving" }, Array.Empty<PointObject>(), new[] { excute, none } },
        { new[] { "HasNearbyEnemy>AvoidEnemy", "Allway>RandomMoving" }, Array.Empty<PointObject>(), new[] { none, excute } },
        // a decision that did not act claims nothing
        { new[] { "Allway>ApproachFriend", "Allway>StopMoving" }, Array.Empty<PointObject>(), new[] { unexcute, excute } },
        // claiming two aspects is blocked by either one
        { new[] { "Allway>StopAttack", "Allway>AttackAndChaseNearstEnemy", "Allway>AttackNearstEnemy" }, new[] { Enemy(1f, 0f) }, new[] { excute, none, none } },
        { new[] { "Allway>AttackAndChaseNearstEnemy", "Allway>StopMoving", "Allway>StopAttack" }, new[] { Enemy(1f, 0f) }, new[] { excute, none, none } },
        // different aspects do not block each other
        { new[] { "Allway>AttackNearstEnemy", "Allway>ChaseNearstEnemy", "Allway>ConserveEnergy" }, new[] { Enemy(1f, 0f) }, new[] { excute, excute, none } },
        // a jump skips exactly one rule, whose condition is not asked; a second jump is blocked
        { new[] { "Allway>JumpNextDecision", "Allway>StopMoving", "Allway>RandomMoving" }, Array.Empty<PointObject>(), new[] { excute, jump, excute } },
        { new[] { "Allway>JumpNextDecision", "HasNearbyEnemy>StopMoving", "Allway>JumpNextDecision", "Allway>StopMoving" }, Array.Empty<PointObject>(), new[] { excute, jump, none, excute } },
        { new[] { "HasNearbyEnemy>JumpNextDecision", "Allway>StopMoving" }, Array.Empty<PointObject>(), new[] { none, excute } },
        // a jump that lands on the last rule simply ends the pass
        { new[] { "Allway>StopMoving", "Allway>JumpNextDecision" }, Array.Empty<PointObject>(), new[] { excute, excute } },
        // an exit ends the pass
        { new[] { "Allway>ExitDecisions", "Allway>RandomMoving", "Allway>AttackNearstEnemy" }, new[] { Enemy(1f, 0f) }, new[] { excute, none, none } },
        { new[] { "HasNearbyFood>ExitDecisions", "Allway>AttackNearstEnemy" }, new[] { Enemy(1f, 0f) }, new[] { none, excute } },
        { Array.Empty<string>(), Array.Empty<PointObject>(), Array.Empty<DecisionResult.DecisionState>() },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void ResultsFollowClaimsJumpsAndExits(string[] rules, PointObject[] points, DecisionResult.DecisionState[] expected)
    {
        Assert.Equal(expected, Run(new BehaviourFixture(), Rules(rules), points));
    }

    [Fact]
    public void BlockedAndSkippedRulesDoNotTouchTheCell()
    {
        var f = new BehaviourFixture();
        // StopMoving would set this to zero, so an unchanged (0, 1) shows that the rule after the
        // exit, and later the one after the jump, really did not run.
        f.Cell.data.face = new Vector2(0f, 1f);
        Run(f, Rules("Allway>ExitDecisions", "Allway>StopMoving"));
        AssertVector(0f, 1f, f.Cell.data.face);

        Run(f, Rules("Allway>JumpNextDecision", "Allway>StopMoving"));
        AssertVector(0f, 1f, f.Cell.data.face);

        Run(f, Rules("Allway>AvoidEnemy", "Allway>ChaseNearstEnemy"), Enemy(1f, 0f));
        // AvoidEnemy flees to (-1, 0) and claims Moving. Had ChaseNearstEnemy run as well, the
        // heading would be (1, 0).
        AssertVector(-1f, 0f, f.Cell.data.face);
    }

    [Fact]
    public void EveryPassClearsTheAttackDirectionButKeepsTheMoveDirection()
    {
        var f = new BehaviourFixture();
        f.Cell.data.face = new Vector2(0.5f, 0f);
        f.Cell.data.attackFace = new Vector2(1f, 0f);
        // No enemy is perceived, so the rule does nothing; the cleared attack direction therefore
        // comes from the pass itself and not from a decision.
        manager.DecisionBase(Rules("HasNearbyEnemy>AttackNearstEnemy"), f.Context(), f.Settings);
        AssertVector(0f, 0f, f.Cell.data.attackFace);
        AssertVector(0.5f, 0f, f.Cell.data.face);

        // Set again because the pass above already cleared it; otherwise the empty rule list would
        // pass this check without doing anything.
        f.Cell.data.attackFace = new Vector2(1f, 0f);
        manager.DecisionBase(Array.Empty<Decision>(), f.Context(), f.Settings, out DecisionResult result);
        Assert.Equal(0, result.Count);
        AssertVector(0f, 0f, f.Cell.data.attackFace);

        // The clearing has to come before the rules run, or the direction that AttackNearstEnemy
        // sets here would be lost.
        manager.DecisionBase(Rules("Allway>AttackNearstEnemy"), f.Context(Enemy(0f, 2f)), f.Settings);
        AssertVector(0f, 1f, f.Cell.data.attackFace);
    }

    [Fact]
    public void UnknownKeysAreLoggedAndSkippedAndAPendingJumpCarriesOver()
    {
        var f = new BehaviourFixture();
        f.Cell.data.face = new Vector2(0f, 1f);
        using LogCapture log = Log.Capture();

        // Rule 1 asks for a jump. Rule 2 has an unknown condition and gets none without using the
        // jump up, so the jump falls on rule 3. Rule 4 fails on its decision key, and rule 5 runs
        // because Moving is still unclaimed.
        var states = Run(f, Rules("Allway>JumpNextDecision", "Nowhere>StopMoving", "Allway>StopMoving", "Allway>Fly", "Allway>RandomMoving"));

        Assert.Equal(new[] { excute, none, jump, none, excute }, states);
        Assert.Equal(new[] { "未知的condition:Nowhere", "未知的decision:Fly" }, log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        // Had the skipped StopMoving run, it would have zeroed the heading and claimed Moving,
        // which would also have blocked RandomMoving.
        Assert.NotEqual(Vector2.zero, f.Cell.data.face);
    }

    [Fact]
    public void RulesReadBackWithoutKeysCountAsUnknown()
    {
        var f = new BehaviourFixture();
        using LogCapture log = Log.Capture();
        // A rule without keys and a null entry are both treated as an unknown condition with an
        // empty key. Neither may stop the pass, so the third rule still acts.
        Decision[] rules = { new Decision(), null!, new Decision("Allway", "StopMoving") };
        var states = Run(f, rules);
        Assert.Equal(new[] { none, none, excute }, states);
        // The same unknown key of the same rule list is reported once, however often the list is evaluated; another
        // species' list with it is reported once more.
        Run(f, rules);
        Run(f, new[] { new Decision() });
        // Two evaluations of the first list meet four bad entries but log one line, because the
        // empty key is the same. The new array in the last run adds the second line.
        Assert.Equal(new[] { "未知的condition:", "未知的condition:" }, log.Texts);
    }

    [Fact]
    public void RegistryListsEveryKeyInRegistrationOrder()
    {
        string[] decisions = manager.decisionKeys;
        string[] conditions = manager.conditionKeys;
        // Adding or removing a key means updating these counts, and a changed registration order
        // breaks the checks on the first and last keys.
        Assert.Equal(16, decisions.Length);
        Assert.Equal(new[] { "AvoidEnemy", "ApproachFriend" }, decisions.Take(2));
        Assert.Equal(new[] { "AttackAndChaseNearstEnemy", "AttackFirstBeHurt", "AvoidAttacked" }, decisions.TakeLast(3));
        Assert.Equal(34, conditions.Length);
        Assert.Equal("HasNearbyEnemy", conditions[0]);
        Assert.Equal("DontMoving", conditions[4]);
        Assert.Equal(new[] { "RangeHasEnemy", "RangeNotHasEnemy" }, conditions.TakeLast(2));
        // A new array per read keeps callers from altering the registry, or another caller's list,
        // through the result.
        Assert.NotSame(decisions, manager.decisionKeys);

        Assert.Null(manager.GetDecision("Fly"));
        // Conditions and decisions are looked up separately: AvoidEnemy is a registered decision,
        // yet unknown as a condition. Lookups answer null, whereas adding a key twice throws.
        Assert.Null(manager.GetCondition("AvoidEnemy"));
        Assert.Throws<ArgumentException>(() => manager.AddCondition("Allway", new ConditionBase()));

        // a second start-up rebuilds the registry rather than failing on its own keys
        manager.Init();
        Assert.Equal(34, manager.conditionKeys.Length);
    }

    [Fact]
    public void RulesRoundTripThroughXmlUnderTheirFieldNames()
    {
        var serializer = new XmlSerializer(typeof(Decision[]));
        var text = new StringWriter();
        serializer.Serialize(text, new[] { new Decision("FreindSizeOver_1", "CellTrySplite") });
        // The field names become the element names, so renaming ConditionKey or DecisionKey would
        // leave existing XML rules without their keys, and such rules are skipped as unknown.
        Assert.Contains("<ConditionKey>FreindSizeOver_1</ConditionKey>", text.ToString());
        Assert.Contains("<DecisionKey>CellTrySplite</DecisionKey>", text.ToString());

        var back = (Decision[])serializer.Deserialize(new StringReader(text.ToString()))!;
        Assert.Equal("#FreindSizeOver_1# -> #CellTrySplite#", Assert.Single(back).ToLuangString());
    }
}
