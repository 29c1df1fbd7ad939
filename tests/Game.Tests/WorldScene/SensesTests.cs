/*
 * Exercises what a cell senses of its surroundings, from the percepts one sensor gathers to the
 * batch index that lets a crowd look on several workers. Most tests build a world in a fixture,
 * spawn bodies at chosen distances, call Flush on a horizon and read GetPoints from the body.
 * Those on the index follow a fixed order instead: Take copies the scene, Sort prepares the copy,
 * and Look fills the percepts of one looker by its position in the list. Others check how long a
 * hit is remembered, how touching prey is searched, and that rule evaluations sharing one DNA do
 * not mix percepts.
 */
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.WorldScene;
using Engine;
using static Cellarium.Behaviour.PointObject;

namespace Game.Tests.WorldScene;

/// <summary>Percepts are read right after placing things, before a physics step could push them apart.</summary>
public class SensesTests
{
    [Fact]
    public void FlushClassifiesCellsFoodStrangersAndTheLastHit()
    {
        // Species A and B share the same second argument and C differs, which is what makes B's
        // cell a Friend and C's an Enemy below. The friend is larger and 0.9 away, so it touches;
        // the enemy at distance 1 is seen without touching.
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        world.Species("B", "AAAAAA");
        world.Species("C", "CCCCCC");
        var (_, self) = world.Spawn("A", 10f, 10f);
        var (_, friend) = world.Spawn("B", 10.9f, 10f, 12);
        var (_, enemy) = world.Spawn("C", 10f, 11f);
        world.Food(7, 8.5f, 10f);
        // The rock is a bare collider that is neither cell, food nor wall. It still yields a
        // percept, of type None, whose Pos stays zero although the rock lies two units below the
        // cell.
        new SceneObject("Rock") { position = new Vector3(10f, 8f, 0f) }.AddComponent<CircleCollider2D>();
        self.Horizon.SetDamagePoint(new Vector2(0.3f, -0.1f));

        self.Horizon.Flush(self.Pheromone);
        PointObject[] seen = self.GetPoints();

        // The five are friend, enemy, food, rock and hit. Positions are relative to the looking
        // cell, so food at 8.5 seen from 10 reads -1.5, and the hit comes last in the array.
        Assert.Equal(5, seen.Length);
        PointObject f = seen.Single(p => p.cell == friend.gameObject.name);
        Assert.Equal(PointType.Friend, f.type);
        Assert.Equal(12, f.size);
        Assert.True(f.isCollision);
        Assert.True(f.Pos == new Vector2(0.9f, 0f));
        PointObject e = seen.Single(p => p.cell == enemy.gameObject.name);
        Assert.Equal(PointType.Enemy, e.type);
        Assert.False(e.isCollision);
        PointObject food = seen.Single(p => p.type == PointType.Food);
        Assert.Equal(7, food.size);
        Assert.True(food.Pos == new Vector2(-1.5f, 0f));
        PointObject rock = seen.Single(p => p.type == PointType.None);
        Assert.True(rock.Pos == Vector2.zero);
        Assert.Equal(PointType.Damage, seen[^1].type);
        Assert.True(seen[^1].Pos == new Vector2(0.3f, -0.1f));
    }

    /// <summary>
    /// The percept points to the nearest side of a world of side 10. At (10, 2) the right side is 0
    /// away and the bottom 2, giving (1, 0). At (7, 7) right and top are both 3 away, and the tie
    /// goes to the vertical side, giving (0, 1).
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 1f, 0f)]
    [InlineData(5f, 1f, 0f, -1f)]
    [InlineData(7f, 7f, 0f, 1f)]
    [InlineData(1f, 5f, -1f, 0f)]
    public void TheWallPerceptNamesTheSideOfTheWorldTheCellIsOn(float x, float y, float wx, float wy)
    {
        using var world = new SceneFixture(size: 10);
        var sensor = new SceneObject("Sensor") { position = new Vector3(x, y, 0f) }.AddComponent<CellHorizonComponent>();

        PointObject wall = sensor.TriggerMap(world.Wall);

        Assert.Equal(PointType.Wall, wall.type);
        Assert.True(wall.Pos == new Vector2(wx, wy), wall.ToString());
    }

    [Fact]
    public void ACellNearTheBorderPerceivesTheWallThroughItsSensor()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, self) = world.Spawn("A", 18.5f, 10f);

        self.Horizon.Flush(self.Pheromone);

        // Single also proves that the cell does not perceive its own body, which lies within its
        // own sensor.
        PointObject wall = Assert.Single(self.GetPoints());
        Assert.Equal(PointType.Wall, wall.type);
        Assert.True(wall.Pos == new Vector2(1f, 0f));
    }

    [Fact]
    public void ABlindCellPerceivesOnlyWhatCoversItsCentre()
    {
        // With range 0 the horizon is a point. Food centred 0.05 away still covers that point,
        // while food 0.3 away does not, so only the first, of energy 3, is perceived.
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA", range: 0);
        var (_, self) = world.Spawn("A", 10f, 10f);
        world.Food(3, 10.05f, 10f);
        world.Food(4, 10.3f, 10f);

        self.Horizon.Flush(self.Pheromone);

        Assert.Equal(0f, self.Horizon.horizon);
        PointObject food = Assert.Single(self.GetPoints());
        Assert.Equal(3, food.size);
    }

    [Fact]
    public void AHitIsReportedForTwoSecondsAndForgottenByAReusedBody()
    {
        // Ten frames of 0.19 make 1.9 seconds, just inside the two-second memory, and one more of
        // 0.2 makes 2.1, just past it. Range 0 keeps everything but the hit out of the percepts,
        // so their count alone tells whether it is remembered.
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA", range: 0);
        var (_, self) = world.Spawn("A", 10f, 10f);
        self.Horizon.SetDamagePoint(new Vector2(0.5f, 0f));
        world.Frames(10, 0.19f);
        self.Horizon.Flush(self.Pheromone);
        Assert.Single(self.GetPoints());

        world.Frame(0.2f);
        self.Horizon.Flush(self.Pheromone);
        Assert.Empty(self.GetPoints());

        self.Horizon.SetDamagePoint(new Vector2(0.5f, 0f));
        self.Horizon.Flush(self.Pheromone);
        Assert.Single(self.GetPoints());
        // Removed followed by SetActive takes the body through the same off and on as a reuse by
        // another cell. Both the stored hit and the percepts already gathered must be gone
        // afterwards.
        self.Removed();
        self.gameObject.SetActive(true);
        // Nor what its previous cell perceived, before its first look.
        Assert.Empty(self.GetPoints());
        self.Horizon.Flush(self.Pheromone);
        Assert.Empty(self.GetPoints());
    }

    [Fact]
    public void AHitIsNotForgottenWhileWorldTimeIsStopped()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA", range: 0);
        var (_, self) = world.Spawn("A", 10f, 10f);
        self.Horizon.SetDamagePoint(new Vector2(0.5f, 0f));
        // In Script mode frames no longer advance the physics by themselves. The twenty frames add
        // up to 4 seconds, twice the memory of a hit, yet the hit remains because its age follows
        // world time and not frame time.
        Engine.Scene.Active.Physics.simulationMode = SimulationMode2D.Script;
        world.Frames(20, 0.2f);
        self.Horizon.Flush(self.Pheromone);
        Assert.Single(self.GetPoints());
    }

    [Fact]
    public void TouchingPreyIsFoundBySizeAndDeadPreyIsDropped()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        world.Species("C", "CCCCCC");
        var (_, self) = world.Spawn("A", 10f, 10f);
        var (big, _) = world.Spawn("C", 10.8f, 10f, 6);
        var (small, _) = world.Spawn("C", 10f, 10.8f, 5);
        self.Horizon.Flush(self.Pheromone);
        Assert.Equal(2, self.Horizon.Points.Count);

        // The limit of 5 admits the prey of size 5 and excludes the one of size 6, though both
        // touch the cell.
        Assert.Same(small, self.Horizon.FindCollisionCell(true, 5));
        Assert.Null(self.Horizon.FindCollisionCell(false, 50));

        // No Flush follows the death, so the search itself must notice it. It drops the dead cell
        // from Points, leaving one, and returns null because the remaining prey of size 6 exceeds
        // the limit of 5.
        small.survive = false;
        Assert.Null(self.Horizon.FindCollisionCell(true, 5));
        Assert.Single(self.Horizon.Points);
        Assert.Same(big, self.Horizon.FindCollisionCell(true, 6));
    }

    [Fact]
    public void EachRuleEvaluationReadsItsOwnCellsPerceptsEvenWhenAsManyWereSeenBefore()
    {
        using var world = new SceneFixture();
        CellDNA hungry = world.Species("A", "AAAAAA");
        // Both spawned A cells act through this one DNA object, so anything it kept from one
        // evaluation could leak into the next. Init runs after the rules are replaced and before
        // any cell is spawned.
        hungry.smarts = new[] { new Decision(DecisionKeys.HasNearbyFood, DecisionKeys.ApproachFood) };
        hungry.Init();
        world.Species("C", "CCCCCC");
        var (watched, watcher) = world.Spawn("A", 5f, 5f);
        var (_, enemy) = world.Spawn("C", 6f, 5f);
        var (feeder, feeding) = world.Spawn("A", 15f, 15f);
        world.Food(5, 16f, 15f);
        watcher.Horizon.Flush(watcher.Pheromone);
        feeding.Horizon.Flush(feeding.Pheromone);
        Assert.Equal(PointType.Enemy, Assert.Single(watcher.GetPoints()).type);
        Assert.Equal(PointType.Food, Assert.Single(feeding.GetPoints()).type);

        // Each cell has exactly one percept, so a stale copy could not be told by its count. Two
        // rounds make each cell act right after the other: the feeder follows the watcher in the
        // first, and the watcher follows the feeder in the second.
        for (int round = 0; round < 2; round++)
        {
            hungry.SmartAction(watched);
            hungry.SmartAction(feeder);
        }

        Assert.True(watched.data.face == Vector2.zero, $"the watcher sees no food but moves {watched.data.face}");
        Assert.True(feeder.data.face == new Vector2(1f, 0f), $"the feeder heads {feeder.data.face}");
        // What the sensors hold is untouched by the evaluations.
        Assert.Equal(enemy.gameObject.name, Assert.Single(watcher.GetPoints()).cell);
    }
    /// <summary>Every looker of a chunk looks at one copy: the work a slice hands its workers.</summary>
    private sealed class LookAll(SenseIndex index) : IChunkWork
    {
        public void RunChunk(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                index.Look(i);
            }
        }
    }

    /// <summary>
    /// Writes the percepts as text in their stored order, with positions as raw float bits.
    /// Comparing two such strings is therefore exact, and even 0 and -0 count as different.
    /// </summary>
    private static string Percepts(CellEntry body)
        => string.Join(";", body.GetPoints().Select(p => $"{p.type},{p.cell},{p.size},{p.isCollision},{BitConverter.SingleToInt32Bits(p.Pos.x)},{BitConverter.SingleToInt32Bits(p.Pos.y)}"));

    /// <summary>
    /// The order of lookers decides the index later passed to Look. Sort must come after Take and
    /// before the first Look. The reach of 6 equals the largest range given to a species in the
    /// crowd test.
    /// </summary>
    private static void Take(SceneFixture world, SenseIndex index, IReadOnlyList<CellEntry> lookers)
    {
        index.Take(world.Cells.gameObject.Children, lookers, world.Scene.Physics, 6f, SceneLayers.FoodMask, SceneLayers.SensedMask);
        index.Sort();
    }

    /// <summary>
    /// The copy the slice's bodies look at finds what the physics' own query finds, and a crowd looking on every
    /// worker at once, one body per hand-off, perceives exactly what each body perceives looking alone: a scratch list
    /// or any other state shared between looks would mix the percepts of bodies looking at once.
    /// </summary>
    [Fact]
    public void ACrowdLookingSideBySidePerceivesWhatEachBodyPerceivesAlone()
    {
        // The worker count is static and shared with other tests, so it is saved here and put back
        // in the finally block even when an assertion fails.
        int workers = WorkerCrew.Workers;
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA", range: 6);
        world.Species("B", "BBBBBB", range: 2);
        world.Species("C", "AAAAAA", range: 0);
        var bodies = new List<CellEntry>();
        string[] species = { "A", "B", "C" };
        // Lays the bodies out in 25 columns and 20 rows while species and size cycle
        // independently. Body 26, for example, is in column 1 of row 1 at (1.55, 1.7), of species
        // C and size 12.
        for (int i = 0; i < 500; i++)
        {
            bodies.Add(world.Spawn(species[i % 3], 0.8f + i % 25 * 0.75f, 0.8f + i / 25 * 0.9f, 4 + i % 9).body);
        }
        for (int i = 0; i < 40; i++)
        {
            world.Food(5 + i, 1f + i % 8 * 2.3f, 1.5f + i / 8 * 3.7f);
        }
        // No frame runs after these three, so the single looks and the crowd looks all see the
        // same positions.
        world.Frames(3, 0.02f);
        bodies[7].Horizon.SetDamagePoint(new Vector2(0.2f, 0.1f));
        var index = new SenseIndex();
        Assert.Equal(500, bodies.Count(b => b.gameObject.activeInHierarchy));
        try
        {
            var alone = new List<string>();
            foreach (CellEntry body in bodies)
            {
                // Flush and Look both write the percepts of the same body, so the result of Flush
                // is turned into text before Look replaces it. The two may list percepts in
                // different orders, hence the sorting; the unsorted text from Look is kept as the
                // reference for the crowd.
                body.Horizon.Flush(body.Pheromone);
                string byLibrary = Percepts(body);
                Take(world, index, new[] { body });
                index.Look(0);
                Assert.Equal(byLibrary.Split(';').Order(), Percepts(body).Split(';').Order());
                alone.Add(Percepts(body));
            }
            // These four make sure the comparison covered walls, food, a hit and touching cells,
            // since equal but empty percepts would prove nothing.
            Assert.Contains(alone, p => p.Contains("Wall,", StringComparison.Ordinal));
            Assert.Contains(alone, p => p.Contains("Food,", StringComparison.Ordinal));
            Assert.Contains(alone, p => p.Contains("Damage,", StringComparison.Ordinal));
            Assert.Contains(alone, p => p.Contains("True,", StringComparison.Ordinal));

            WorkerCrew.Workers = WorkerCrew.AllWorkers;
            var crew = new WorkerCrew();
            // A race between workers need not show in a single run, so the crowd looks five times.
            // Here the order of percepts must match as well.
            for (int round = 0; round < 5; round++)
            {
                Take(world, index, bodies);
                crew.Run(new LookAll(index), bodies.Count, 1);
                for (int i = 0; i < bodies.Count; i++)
                {
                    Assert.Equal(alone[i], Percepts(bodies[i]));
                }
            }
        }
        finally
        {
            WorkerCrew.Workers = workers;
        }
    }

    /// <summary>
    /// A crowd's slice, chosen at a tick, looks while the next physics step runs, at the dish as it was just before
    /// that step: the step's own moves do not show.
    /// </summary>
    [Fact]
    public void ASliceLooksBesideTheNextStepAtTheDishAsItWasBeforeIt()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        world.Cells.sideBySideFrom = 1;
        var (_, self) = world.Spawn("A", 10f, 10f);
        var (_, other) = world.Spawn("A", 11f, 10f);
        world.Cells.p = 0;
        // The first frame only chooses the slice; its look waits for the next physics step, so
        // nothing is perceived yet.
        world.Frame();
        Assert.Empty(self.GetPoints());

        // The neighbour is put 1.5 away and given a high speed. A look at the dish after the step
        // would find it more than 1.8 away, so reading exactly 1.5 proves that the look used the
        // earlier state.
        other.Place(new Vector3(11.5f, 10f, 0f));
        other.body!.velocity = new Vector2(30f, 0f);
        world.Frame();
        PointObject seen = Assert.Single(self.GetPoints());
        Assert.Equal(PointType.Friend, seen.type);
        Assert.True(seen.Pos == new Vector2(1.5f, 0f), seen.ToString());
        Assert.True(other.gameObject.position.x > 11.8f, "the step moved the other body");
    }

    /// <summary>A body switched off and on again between the copy and its look serves another cell: the look leaves it alone.</summary>
    [Fact]
    public void ALookTakenBeforeItsBodyWasReusedLeavesTheBodyAlone()
    {
        using var world = new SceneFixture();
        world.Species("A", "AAAAAA");
        var (_, self) = world.Spawn("A", 10f, 10f);
        world.Spawn("A", 11f, 10f);
        var index = new SenseIndex();
        // A neighbour one unit away is within reach, so a look that went ahead would leave a
        // percept. An empty result therefore shows that the look was skipped.
        Take(world, index, new[] { self });

        self.Removed();
        self.gameObject.SetActive(true);
        index.Look(0);

        Assert.Empty(self.GetPoints());
    }
}
