/*
 * Pins what a decision does to a cell's move direction (face) and attack direction (attackFace),
 * and whether it reports having acted. The main theory sets both directions to known values, calls
 * Decision on the registry's object with chosen percepts and compares both afterwards, so an
 * unwanted write shows up as well as a missing one. Further tests cover the aspects a decision
 * claims and the random wandering, which can only be checked by bounds and spread.
 */
using Cellarium.Behaviour;
using Engine;
using static Game.Tests.Behaviour.BehaviourFixture;

namespace Game.Tests.Behaviour;

/// <summary>Every registered decision, called directly as the evaluator calls it.</summary>
public class DecisionTests
{
    /// <summary>
    /// Marker for an untouched attack direction. Its length is 9, while the attack directions set
    /// in these cases are zero or of length 1, so it cannot be mistaken for a result.
    /// </summary>
    private static readonly Vector2 AttackBefore = new(0f, 9f);
    private readonly DecisionManager manager = new();

    public DecisionTests()
    {
        manager.Init();
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The nearest target wins, and at equal distance the first listed: (0, 2) beats (-2, 0).
    /// AvoidEnemy adds unit directions, so enemies at 1 and -3 cancel out. ApproachFriend takes the
    /// mean offset and shortens it only when longer than 1: (0.3, 0.4) stays, (3, 4) becomes (0.6,
    /// 0.8). ApproachFood weighs by sensing range minus distance: (2, -0.5) divided by its length
    /// 2.06 gives (0.97, -0.24). Food at 2.95 and at 5 pulls equally, as weights are held at a
    /// minimum. ConserveEnergy weighs food at 1 and 3 alike.
    /// </summary>
    public static TheoryData<string, PointObject[], Vector2, Vector2, Vector2, bool> Cases => new()
    {
        // key, percepts, move before, move after, attack after, acted
        { "ChaseNearstEnemy", new[] { Enemy(3f, 4f) }, V(0f, 0f), V(0.6f, 0.8f), AttackBefore, true },
        { "ChaseNearstEnemy", new[] { Enemy(0f, 2f), Enemy(-2f, 0f) }, V(0f, 0f), V(0f, 1f), AttackBefore, true },
        { "ChaseNearstEnemy", new[] { Enemy(5f, 0f), Friend(0f, 1f), Enemy(0f, -1f) }, V(0f, 0f), V(0f, -1f), AttackBefore, true },
        { "ChaseNearstEnemy", new[] { Enemy(99999f, 0f), Friend(1f, 0f) }, V(1f, 1f), V(1f, 1f), AttackBefore, false },
        { "AvoidEnemy", new[] { Enemy(3f, 4f) }, V(0f, 0f), V(-0.6f, -0.8f), AttackBefore, true },
        { "AvoidEnemy", new[] { Enemy(1f, 0f), Enemy(-3f, 0f) }, V(1f, 1f), V(0f, 0f), AttackBefore, true },
        { "AvoidEnemy", new[] { Friend(1f, 0f) }, V(1f, 1f), V(1f, 1f), AttackBefore, false },
        { "AttackNearstEnemy", new[] { Enemy(3f, 4f) }, V(1f, 0f), V(1f, 0f), V(0.6f, 0.8f), true },
        { "AttackNearstEnemy", new[] { Enemy(0f, 2f), Enemy(2f, 0f) }, V(0f, 0f), V(0f, 0f), V(0f, 1f), true },
        { "AttackNearstEnemy", new[] { Friend(1f, 0f), Food(1f, 0f) }, V(0f, 0f), V(0f, 0f), AttackBefore, false },
        { "AttackAndChaseNearstEnemy", new[] { Enemy(3f, 4f) }, V(-1f, 0f), V(0.6f, 0.8f), V(0.6f, 0.8f), true },
        { "AttackAndChaseNearstEnemy", new[] { Friend(3f, 4f) }, V(-1f, 0f), V(-1f, 0f), AttackBefore, false },
        { "ApproachFriend", new[] { Friend(0.3f, 0.4f) }, V(0f, 0f), V(0.3f, 0.4f), AttackBefore, true },
        { "ApproachFriend", new[] { Friend(3f, 4f) }, V(0f, 0f), V(0.6f, 0.8f), AttackBefore, true },
        { "ApproachFriend", new[] { Friend(1f, 0f), Enemy(9f, 9f), Friend(0f, 1f) }, V(0f, 0f), V(0.5f, 0.5f), AttackBefore, true },
        { "ApproachFriend", new[] { Enemy(1f, 0f) }, V(1f, 0f), V(0f, 0f), AttackBefore, false },
        // sensing range 3: the near food pulls with weight 2, the far one with 0.5
        { "ApproachFood", new[] { Food(1f, 0f), Food(0f, -2.5f) }, V(0f, 0f), V(0.9701425f, -0.2425356f), AttackBefore, true },
        { "ApproachFood", new[] { Food(5f, 0f), Food(0f, 2.95f) }, V(0f, 0f), V(0.7071068f, 0.7071068f), AttackBefore, true },
        { "ApproachFood", new[] { Enemy(1f, 0f) }, V(1f, 0f), V(1f, 0f), AttackBefore, false },
        { "AvoidCloseFriend", new[] { Friend(1f, 0f), Friend(0f, -3f) }, V(0f, 0f), V(-0.9424277f, 0.3344098f), AttackBefore, true },
        { "AvoidCloseFriend", new[] { Enemy(1f, 0f) }, V(1f, 0f), V(1f, 0f), AttackBefore, false },
        { "ConserveEnergy", new[] { Food(1f, 0f), Food(-2f, 0f) }, V(1f, 0f), V(0f, 0f), V(0f, 0f), true },
        { "ConserveEnergy", new[] { Food(0.5f, 0f) }, V(0f, 0f), V(1f, 0f), V(0f, 0f), true },
        { "ConserveEnergy", new[] { Food(1f, 0f), Food(0f, 3f) }, V(0f, 0f), V(0.7071068f, 0.7071068f), V(0f, 0f), true },
        { "ConserveEnergy", Array.Empty<PointObject>(), V(1f, 0f), V(0f, 0f), V(0f, 0f), true },
        { "RandomMoving", new[] { Wall(1f, 0f) }, V(1f, 0f), V(0f, 0f), AttackBefore, true },
        { "RandomMoving", new[] { Enemy(1f, 0f), Wall(0f, 1f), Wall(-1f, 0f) }, V(1f, 0f), V(0.7071068f, -0.7071068f), AttackBefore, true },
        { "StopMoving", Array.Empty<PointObject>(), V(1f, 0f), V(0f, 0f), AttackBefore, true },
        { "StopAttack", new[] { Enemy(1f, 0f) }, V(1f, 0f), V(1f, 0f), V(0f, 0f), true },
        { "JumpNextDecision", new[] { Enemy(1f, 0f) }, V(1f, 0f), V(1f, 0f), AttackBefore, true },
        { "ExitDecisions", new[] { Enemy(1f, 0f) }, V(1f, 0f), V(1f, 0f), AttackBefore, true },
        { "AttackFirstBeHurt", new[] { Enemy(1f, 0f), Damage(0f, -2f) }, V(1f, 0f), V(1f, 0f), V(0f, -1f), true },
        { "AttackFirstBeHurt", new[] { Enemy(1f, 0f) }, V(1f, 0f), V(1f, 0f), AttackBefore, false },
        { "AvoidAttacked", new[] { Damage(0f, -2f) }, V(1f, 0f), V(0f, 1f), AttackBefore, true },
        { "AvoidAttacked", new[] { Enemy(1f, 0f) }, V(1f, 0f), V(1f, 0f), AttackBefore, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DecisionSetsFacesFromPercepts(string key, PointObject[] points, Vector2 moveBefore, Vector2 moveAfter, Vector2 attackAfter, bool acted)
    {
        // Size 10 with range rate 4 gives the sensing range of 3 on which the food weights in
        // Cases rest; changing either number changes the expected vectors.
        var f = new BehaviourFixture(size: 10, range: 4);
        f.Cell.data.face = moveBefore;
        f.Cell.data.attackFace = AttackBefore;

        bool result = manager.GetDecision(key)!.Decision(f.Context(points), f.Settings);

        // The return value cannot be read off the directions: AvoidEnemy between two opposite
        // enemies ends at zero and returns true, while ApproachFriend without a friend also zeroes
        // the heading but returns false. The evaluator uses it to decide whether the aspect is
        // claimed.
        Assert.Equal(acted, result);
        AssertVector(moveAfter.x, moveAfter.y, f.Cell.data.face);
        AssertVector(attackAfter.x, attackAfter.y, f.Cell.data.attackFace);
    }

    /// <summary>
    /// Claims drive the blocking of later rules, so a wrong type here changes which rules can run
    /// together. The comparison includes order: AttackAndChaseNearstEnemy must list AttackEnemy
    /// before Moving.
    /// </summary>
    [Theory]
    [InlineData("AvoidEnemy", new[] { DecisionType.Moving })]
    [InlineData("AttackNearstEnemy", new[] { DecisionType.AttackEnemy })]
    [InlineData("AttackAndChaseNearstEnemy", new[] { DecisionType.AttackEnemy, DecisionType.Moving })]
    [InlineData("ConserveEnergy", new[] { DecisionType.Moving })]
    [InlineData("StopAttack", new[] { DecisionType.AttackEnemy })]
    [InlineData("JumpNextDecision", new[] { DecisionType.Jump })]
    [InlineData("ExitDecisions", new[] { DecisionType.Exit })]
    [InlineData("AttackFirstBeHurt", new[] { DecisionType.AttackEnemy })]
    public void TypesAreTheClaimedAspects(string key, DecisionType[] types)
    {
        Assert.Equal(types, manager.GetDecision(key)!.Types);
    }

    [Fact]
    public void RandomMovingWandersBySmallTurnsWhenNoWallIsInSight()
    {
        var f = new BehaviourFixture();
        DecisionBase decision = manager.GetDecision("RandomMoving")!;
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 100; i++)
        {
            // Put back before each draw, so the angle is measured from the same heading and small
            // turns cannot add up over the loop.
            f.Cell.data.face = new Vector2(1f, 0f);
            // Food is passed on purpose: a percept that is not a wall must leave the wandering
            // branch in use.
            Assert.True(decision.Decision(f.Context(Food(0f, 1f)), f.Settings));
            Vector2 face = f.Cell.data.face;
            Assert.Equal(1f, face.magnitude, 4);
            // (1 + a/100, b/100) with a, b in -10..9 stays within about 6.4 degrees of the old heading
            Assert.True(Vector2.Angle(new Vector2(1f, 0f), face) < 6.5f, face.ToString());
            seen.Add(face);
        }
        // Guards against a constant turn, which would pass the length and angle checks above. With
        // 20 values each for a and b there are 400 combinations, so 100 draws should easily give
        // more than 10 headings.
        Assert.True(seen.Count > 10, "the turns should vary");

        for (int i = 0; i < 50; i++)
        {
            // A zero heading gives no direction to turn from, and a wall is in sight. The outcome
            // depends on the draw, so 50 runs are made and both allowed lengths, 0 and 1, are
            // accepted.
            f.Cell.data.face = Vector2.zero;
            decision.Decision(f.Context(Wall(1f, 0f)), f.Settings);
            float length = f.Cell.data.face.magnitude;
            Assert.True(length == 0f || MathF.Abs(length - 1f) < 1e-4f, "a still cell picks a unit direction or stays");
        }
    }
}
