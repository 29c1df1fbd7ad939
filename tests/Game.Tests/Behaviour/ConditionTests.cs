/*
 * Pins what the condition keys answer, above all at their borders. The constructor fills a fresh
 * DecisionManager; a test then shapes a BehaviourFixture, turns it into a CellContext and asks the
 * condition by key through Holds. Hit point, energy and heading cases write the cell's data
 * directly, while percept cases pass in PointObjects whose distances are judged against body size
 * and range rate.
 */
using Cellarium.Behaviour;
using Engine;
using static Game.Tests.Behaviour.BehaviourFixture;

namespace Game.Tests.Behaviour;

/// <summary>Every registered condition key, tested through the registry as the rules use it.</summary>
public class ConditionTests
{
    private readonly DecisionManager manager = new();

    public ConditionTests()
    {
        manager.Init();
    }

    /// <summary>
    /// The ! takes the key as registered: GetCondition returns null for an unknown one, so a
    /// misspelt key ends the test with a NullReferenceException instead of a wrong answer.
    /// </summary>
    private bool Holds(string key, CellContext context) => manager.GetCondition(key)!.Condition(context);

    /// <summary>
    /// Ties decide these cases. Exactly half (5 of 10) is LowHP_50 and not HighHP_50, and 3 of 4
    /// behaves the same at 75. At 100 the tie goes the other way: 10 of 10 is FullHp and not
    /// LowHP_100, and 11 of 10 still counts as full. With no hit points left HighHP_0 fails.
    /// </summary>
    [Theory]
    [InlineData("HighHP_50", 5, 10, false)]
    [InlineData("LowHP_50", 5, 10, true)]
    [InlineData("HighHP_25", 5, 10, true)]
    [InlineData("LowHP_25", 5, 10, false)]
    [InlineData("FullHp", 5, 10, false)]
    [InlineData("LowHP_100", 5, 10, true)]
    [InlineData("FullHp", 10, 10, true)]
    [InlineData("FullHp", 11, 10, true)]
    [InlineData("LowHP_100", 10, 10, false)]
    [InlineData("HighHP_75", 10, 10, true)]
    [InlineData("HighHP_75", 3, 4, false)]
    [InlineData("LowHP_75", 3, 4, true)]
    [InlineData("HighHP_0", 0, 10, false)]
    [InlineData("HighHP_0", 1, 10, true)]
    public void HitPointShares(string key, int hp, int hpmax, bool expected)
    {
        var f = new BehaviourFixture();
        f.Cell.data.hp = hp;
        f.Cell.data.hpmax = hpmax;
        Assert.Equal(expected, Holds(key, f.Context()));
    }

    /// <summary>
    /// Here a tie belongs to the High side, unlike hit points: 15 of 30 is HighEnergy_50, and zero
    /// energy still meets HighEnergy_0. Close to the borders, 8 of 30 is 26.7 percent and reaches
    /// 25, while 22 of 30 is 73.3 percent and misses 75.
    /// </summary>
    [Theory]
    [InlineData("HighEnergy_50", 15, 30, true)]
    [InlineData("LowEnergy_50", 15, 30, false)]
    [InlineData("LowEnergy_75", 15, 30, true)]
    [InlineData("HighEnergy_75", 22, 30, false)]
    [InlineData("HighEnergy_25", 8, 30, true)]
    [InlineData("LowEnergy_25", 7, 30, true)]
    [InlineData("HighEnergy_0", 0, 30, true)]
    [InlineData("LowEnergy_100", 30, 30, false)]
    [InlineData("LowEnergy_100", 29, 30, true)]
    public void EnergyShares(string key, int energy, int energyMax, bool expected)
    {
        var f = new BehaviourFixture();
        f.Cell.data.energy = energy;
        f.Cell.data.energyMax = energyMax;
        Assert.Equal(expected, Holds(key, f.Context()));
    }

    /// <summary>
    /// Columns are key, cell size, range rate, percepts and expected answer. Distance limits are
    /// exclusive: an enemy at exactly 2 is out of range, and a friend at exactly 1.5 is not too
    /// close. The FreindSize keys compare summed friend weight divided by sensing range: four
    /// friends at distance 1 give 4 / 3 = 1.33, over 1 but not over 2. HasNearbyEnemy has no such
    /// near limit, so an enemy 50 away counts.
    /// </summary>
    public static TheoryData<string, int, int, PointObject[], bool> PerceptCases => new()
    {
        // size 10 (body scale 1), range rate 4 (sensing range 3): the enemy test distance is 2
        { "RangeHasEnemy", 10, 4, new[] { Enemy(1.9f, 0f) }, true },
        { "RangeHasEnemy", 10, 4, new[] { Enemy(0f, -2f) }, false },
        { "RangeHasEnemy", 10, 4, new[] { Friend(0.5f, 0f) }, false },
        { "RangeNotHasEnemy", 10, 4, new[] { Enemy(2f, 0f) }, true },
        { "RangeNotHasEnemy", 10, 4, new[] { Friend(0.5f, 0f), Enemy(1f, 0f) }, false },
        // without range the test distance is half the body scale
        { "RangeHasEnemy", 10, 0, new[] { Enemy(0.4f, 0f) }, true },
        { "RangeHasEnemy", 10, 0, new[] { Enemy(0.6f, 0f) }, false },
        // size 20: limit 0.5 + 1.0
        { "FriendTooClose", 20, 4, new[] { Friend(1.4f, 0f) }, true },
        { "FriendTooClose", 20, 4, new[] { Friend(0f, 1.5f) }, false },
        { "FriendTooClose", 20, 4, new[] { Enemy(0.1f, 0f) }, false },
        // two friends at distance 1 weigh 2, against a sensing range of 3
        { "FreindSizeOver_1", 10, 4, new[] { Friend(1f, 0f), Friend(0f, -1f) }, false },
        { "FreindSizeLitter_1", 10, 4, new[] { Friend(1f, 0f), Friend(0f, -1f) }, true },
        { "FreindSizeOver_1", 10, 4, new[] { Friend(1f, 0f), Friend(0f, -1f), Friend(-1f, 0f), Friend(0f, 1f) }, true },
        { "FreindSizeOver_2", 10, 4, new[] { Friend(1f, 0f), Friend(0f, -1f), Friend(-1f, 0f), Friend(0f, 1f) }, false },
        { "FreindSizeOver_8", 10, 4, new[] { Friend(0f, 0f) }, true },
        { "FreindSizeLitter_8", 10, 4, new[] { Friend(0f, 0f) }, false },
        { "FreindSizeOver_1", 10, 4, new[] { Enemy(0.1f, 0f), Enemy(0.1f, 0.1f) }, false },
        { "HasNearbyEnemy", 10, 4, new[] { Food(1f, 0f), Enemy(50f, 0f) }, true },
        { "HasNearbyEnemy", 10, 4, new[] { Friend(1f, 0f) }, false },
        { "HasNearbyFriend", 10, 4, new[] { Friend(1f, 0f) }, true },
        { "HasNearbyFood", 10, 4, new[] { Wall(1f, 0f) }, false },
        { "HasNearbyFood", 10, 4, new[] { Food(0f, 1f) }, true },
        { "IsAttacked", 10, 4, new[] { Enemy(1f, 0f), Damage(0.3f, 0f) }, true },
        { "IsAttacked", 10, 4, new[] { Enemy(1f, 0f) }, false },
        { "Allway", 10, 4, Array.Empty<PointObject>(), true },
    };

    [Theory]
    [MemberData(nameof(PerceptCases))]
    public void PerceptTests(string key, int size, int range, PointObject[] points, bool expected)
    {
        var f = new BehaviourFixture(size: size, range: range);
        Assert.Equal(expected, Holds(key, f.Context(points)));
    }

    /// <summary>
    /// This context is built without percepts, so the presence tests fail. The two true rows are
    /// the negative ones: no enemy is in range, and a friend weight of zero lies below 1.
    /// </summary>
    [Theory]
    [InlineData("HasNearbyEnemy", false)]
    [InlineData("IsAttacked", false)]
    [InlineData("FriendTooClose", false)]
    [InlineData("RangeHasEnemy", false)]
    [InlineData("FreindSizeOver_1", false)]
    [InlineData("FreindSizeLitter_1", true)]
    [InlineData("RangeNotHasEnemy", true)]
    public void ACellWithoutBodyPerceivesNothing(string key, bool expected)
    {
        var f = new BehaviourFixture();
        Assert.Equal(expected, Holds(key, new CellContext(f.Dna, f.Cell)));
    }

    /// <summary>
    /// A heading as short as 0.001 already counts as moving, so code that stops a cell has to write
    /// zero, not merely a small vector.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.001f, 0f, false)]
    [InlineData(0f, -0.5f, false)]
    public void DontMovingHoldsOnlyWithoutAMoveDirection(float x, float y, bool expected)
    {
        var f = new BehaviourFixture();
        f.Cell.data.face = new Vector2(x, y);
        Assert.Equal(expected, Holds(DecisionKeys.IsNotMoving, f.Context()));
    }
}
