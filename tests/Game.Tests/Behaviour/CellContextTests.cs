/*
 * Checks what a CellContext exposes to decisions and what DecisionSettings writes back to the
 * cell. Cell values such as hp are read at the time of the call, while percepts are copied when
 * the context is built, so several tests change the source afterwards to tell the two apart. Most
 * tests use the bodiless cell of BehaviourFixture; one attaches a scene object with a sensor.
 */
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.WorldScene;
using Engine;
using static Game.Tests.Behaviour.BehaviourFixture;

namespace Game.Tests.Behaviour;

public class CellContextTests
{
    /// <summary>
    /// A rate below one gives 0 whatever the size, and a size of 0 still leaves 0.5 at rate one.
    /// Rates 4 and 2 both reach 3 because four times the size, 40 against 10, makes up for half the
    /// rate.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(-3, 40, 0f)]
    [InlineData(1, 0, 0.5f)]
    [InlineData(4, 10, 3.0f)]
    [InlineData(2, 40, 3.0f)]
    public void GetRangeIsZeroBelowRateOneAndGrowsWithRootOfSize(int rate, int size, float expected)
    {
        Assert.Equal(expected, CellContext.GetRange(rate, size), 5);
    }

    /// <summary>
    /// The adult size is 10 and a negative countdown means that no split is under way. Size 9 is
    /// too small, a countdown of 0 is neither ready nor splitting, and 3 is splitting and so cannot
    /// start another.
    /// </summary>
    [Theory]
    [InlineData(10, -1f, true, false)]
    [InlineData(9, -1f, false, false)]
    [InlineData(10, 0f, false, false)]
    [InlineData(10, 3f, false, true)]
    public void SplitFlagsFollowSizeAndCountdown(int size, float split, bool canSplit, bool isSplit)
    {
        var f = new BehaviourFixture(size: size, sizeAdult: 10);
        f.Cell.split = split;
        CellContext context = f.Context();
        Assert.Equal(canSplit, context.CanSplit);
        Assert.Equal(isSplit, context.IsSplit);
    }

    [Fact]
    public void PropertiesReadTheCellLiveAndTheGenome()
    {
        var f = new BehaviourFixture(size: 10, range: 4);
        CellContext context = f.Context();
        // These values are set after the context was built, so the asserts below pass only if its
        // properties look at the cell again.
        f.Cell.data.hp = 7;
        f.Cell.data.developPorgress = 3;
        f.Cell.data.face = new Vector2(1f, 0f);

        Assert.Equal(7, context.Hp);
        // The genome's hpmax is 1; the result of 10 belongs to a cell of size 10.
        Assert.Equal(10, context.HpMax);
        // Rate 4 at size 10 gives the same 3 as in the GetRange table.
        Assert.Equal(3f, context.Range, 5);
        Assert.Equal(3 * 4f / f.Dna.complexity, context.DevelopPorgress, 5);
        Assert.Equal("Test", context.DNAName);
        Assert.Equal("00AA00", context.Pheromone);
        Assert.Equal(f.Dna.Cytoactive(f.Cell), context.Cytoactive);
        AssertVector(1f, 0f, context.MoveFace);

        var info = new CellTestInfo();
        context.CellTestInfo = info;
        Assert.Same(info, f.Cell.testInfo);
    }

    [Fact]
    public void DecisionsGivesOneLocalisableLinePerRule()
    {
        var f = new BehaviourFixture();
        Assert.Empty(f.Context().Decisions());

        f.Dna.smarts = new[] { new Decision("Allway", "StopMoving"), new Decision("HasNearbyEnemy", "AvoidEnemy") };
        Assert.Equal(new[] { "#Allway# -> #StopMoving#", "#HasNearbyEnemy# -> #AvoidEnemy#" }, f.Context().Decisions());
    }

    [Fact]
    public void PointsAreASnapshotInSensorOrderAndTheEnumeratorCannotReset()
    {
        var f = new BehaviourFixture();
        var percepts = new[] { Enemy(1, 0), Food(0, 2) };
        CellContext context = f.Context(percepts);
        // The caller's array is changed after construction; the Enemy expected at the front shows
        // that the context holds its own copy.
        percepts[0] = Wall(1, 0);

        CellContext.PointObjectArray points = context.Points!;
        Assert.Equal(2, points.Count);
        Assert.Equal(new[] { PointObject.PointType.Enemy, PointObject.PointType.Food }, points.Select(p => p.type));
        IEnumerator<PointObject> e = ((IEnumerable<PointObject>)points).GetEnumerator();
        Assert.Throws<NotSupportedException>(() => e.Reset());

        // With neither percepts nor a body there is no list at all, so Points is null and not
        // empty.
        Assert.Null(new CellContext(f.Dna, f.Cell).Points);
    }

    [Fact]
    public void ABodysSensesAreCopiedAtConstructionAndItsPositionIsRead()
    {
        Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        PersistentData.UseFolder(Directory.CreateTempSubdirectory("behav-").FullName);
        var body = new SceneObject("cell") { position = new Vector3(2f, 3f, 0f) };
        CellHorizonComponent sensor = body.AddComponent<CellHorizonComponent>();
        var f = new BehaviourFixture();
        // Differs from the body's position of (2, 3), so the two position checks show which source
        // was used.
        f.Cell.data.pos = new Vector2(-7f, -7f);
        Assert.True(f.Context().Position == new Vector2(-7f, -7f), "without a body the recorded position stands in");

        f.Cell.entry = body.AddComponent<CellEntry>();
        sensor.SetDamagePoint(new Vector2(1f, 0f));
        // The damage point is flushed before the context is built, so that the sensor has it to
        // hand over.
        sensor.Flush(f.Dna.Pheromone);
        CellContext context = new(f.Dna, f.Cell);
        // This second point is flushed after construction and must not appear in the context,
        // which still shows (1, 0).
        sensor.SetDamagePoint(new Vector2(0f, 1f));
        sensor.Flush(f.Dna.Pheromone);

        Assert.True(context.Position == new Vector2(2f, 3f));
        PointObject seen = Assert.Single(context.Points!);
        Assert.Equal(PointObject.PointType.Damage, seen.type);
        Assert.True(seen.Pos == new Vector2(1f, 0f), "the snapshot does not follow later flushes");
    }

    [Fact]
    public void SettingsWriteFacesUncheckedAndSplitOnlyStartsOnce()
    {
        var f = new BehaviourFixture();
        DecisionSettings settings = f.Settings;
        // The vector has length 5 and must be stored as it is, without being scaled to length one.
        settings.MoveFace = new Vector2(3f, 4f);
        settings.AttackFace = new Vector2(0f, -2f);
        AssertVector(3f, 4f, f.Cell.data.face);
        AssertVector(0f, -2f, f.Cell.data.attackFace);

        Assert.True(settings.Split(3f));
        // The first call started a countdown of 3, so this one is refused and must not change it
        // to 5.
        Assert.False(settings.Split(5f));
        Assert.Equal(3f, f.Cell.split);
    }
}
