/*
 * Tests how the food pool turns requests into particles, and how it stores them. Most tests post
 * AddFood on the bus, which only queues a request; the next frame clamps its position and either
 * feeds a particle already there or takes a new one from the pool. Others place particles at once
 * with the fixture's Food helper, or drive the pool's file methods against the fixture's temporary
 * folder. Energy is the quantity followed throughout, since particles merge and are reused.
 */
using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

public class FoodTests
{
    /// <summary>
    /// An id of -1 makes this a request by position; an id from 0 up addresses the particle of that
    /// name.
    /// </summary>
    private static FoodData Request(int energy, float x, float y, int id = -1)
        => new() { energy = energy, postion = new Vector2(x, y), id = id };

    [Theory]
    [InlineData(-3f, 50f, 0.5f, 39.5f)]
    [InlineData(0.2f, 0.2f, 0.5f, 0.5f)]
    [InlineData(45f, -2f, 39.5f, 0.5f)]
    [InlineData(39.8f, 39.8f, 39.5f, 39.5f)]
    [InlineData(20f, 0f, 20f, 0f)]
    [InlineData(12.5f, 30f, 12.5f, 30f)]
    public void PointsAreKeptInsideTheOctagon(float x, float y, float ex, float ey)
    {
        // The cases fit a square from 0 to 40 with its corners cut. A point beyond a corner ends
        // in the middle of the cut, 0.5 from both sides, while (20, 0) on a straight edge stays
        // put.
        var pool = new FoodPool { Size = 40f };

        Vector2 p = pool.ClampPoint(new Vector2(x, y));

        Assert.Equal(ex, p.x, 4);
        Assert.Equal(ey, p.y, 4);
    }

    [Fact]
    public void AFloodOfRequestsIsHeldToTheQueueBoundWithoutLosingEnergy()
    {
        using var world = new SceneFixture();
        int posted = FoodPool.MaxQueued + 500;
        for (int i = 0; i < posted; i++)
        {
            world.Bus.PostEvent(MsgEvent.AddFood, Request(2, 5f, 5f));
        }

        Assert.Equal(FoodPool.MaxQueued, world.Foods.foodDatas.Count);
        // No frame has run, so nothing has left the queue: the 500 requests over the bound must
        // have had their energy added to queued ones. The sum is taken as long so that it cannot
        // overflow.
        Assert.Equal(2L * posted, world.Foods.foodDatas.Sum(d => (long)d.energy));
    }

    [Fact]
    public void QueuedRequestsBecomeParticlesAtMostAHundredAFrame()
    {
        using var world = new SceneFixture();
        for (int i = 0; i < 150; i++)
        {
            // The points form a grid of 15 by 10, one unit apart, so no two particles merge and
            // each request can be counted as one.
            world.Bus.PostEvent(MsgEvent.AddFood, Request(3, 1f + i % 15, 2f + i / 15));
        }
        // Requests with zero or negative energy must create nothing: the final count stays at 150.
        world.Bus.PostEvent(MsgEvent.AddFood, Request(0, 5f, 5f));
        world.Bus.PostEvent(MsgEvent.AddFood, Request(-4, 5f, 5f));

        world.Frame();
        Assert.Equal(100, world.ActiveFood().Count);
        Assert.Equal(50, world.Foods.TempfoodCount);

        world.Frame();
        Assert.Equal(150, world.ActiveFood().Count);
        Assert.Equal(0, world.Foods.TempfoodCount);
    }

    [Fact]
    public void ARequestOnAnExistingParticleFeedsItAndCornerRequestsLandOnTheCut()
    {
        using var world = new SceneFixture();
        FoodGameObject existing = world.Food(10, 5f, 5f);
        // This lies 0.05 from the existing particle, so its 8 is added to the 10 already there.
        world.Bus.PostEvent(MsgEvent.AddFood, Request(8, 5.05f, 5f));
        world.Bus.PostEvent(MsgEvent.AddFood, Request(4, -1f, -1f));

        world.Frame();

        Assert.Equal(2, world.ActiveFood().Count);
        Assert.Equal(18, existing.energy);
        FoodGameObject corner = world.ActiveFood().Single(f => f != existing);
        Assert.True((Vector2)corner.gameObject.position == new Vector2(0.5f, 0.5f));
    }

    [Fact]
    public void OverlappingParticlesMergeAndGrowWithTheRootOfTheirEnergy()
    {
        using var world = new SceneFixture();
        FoodGameObject first = world.Food(20, 5f, 5f);
        FoodGameObject second = world.Food(20, 5.08f, 5f);

        FoodGameObject only = Assert.Single(world.ActiveFood());
        // The particle placed last survives and takes the energy of the one it overlaps, whose
        // object goes inactive.
        Assert.Same(second, only);
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(40, only.energy);
        Assert.Equal(MathF.Sqrt(40f) * 0.2f, only.gameObject.scale, 4);
        // The root rule gives exactly 1 at energy 25, as 5 * 0.2 = 1.
        Assert.Equal(1f, world.Food(25, 9f, 9f).gameObject.scale);
    }

    [Fact]
    public void SettingAParticlesEnergyByIdReplacesItAndRemovingFreesIt()
    {
        using var world = new SceneFixture();
        FoodGameObject food = world.Food(30, 5f, 5f);
        // A particle's object is named with its id in decimal, which is how a test finds the id.
        int id = int.Parse(food.gameObject.name);

        world.Bus.PostEvent(MsgEvent.AddFood, Request(12, -1f, 0f, id));
        // With an id the energy is set, not added: 30 becomes 12, not 42.
        Assert.Equal(12, food.energy);
        // The root rule would give about 0.69 for 12, so this shows that the scale does not fall
        // below 1.
        Assert.Equal(1f, food.gameObject.scale);

        world.Bus.PostEvent(MsgEvent.RemoveFood, id);
        Assert.Empty(world.ActiveFood());
        // The freed object must be the next one the pool hands out.
        Assert.Same(food, world.Foods.Pool!.Get<FoodGameObject>());
    }

    [Fact]
    public void TheFoodFileHoldsOneLittleEndianRecordPerActiveParticle()
    {
        using var world = new SceneFixture();
        world.Food(7, 1.5f, 2.25f);
        world.Food(9, 3f, 4f).gameObject.SetActive(false);
        world.Food(-2, 5f, 6f);

        world.Bus.PostEvent(MsgEvent.SaveFile, world.Folder);

        byte[] bytes = File.ReadAllBytes(world.Folder + "/Food");
        // A record takes 12 bytes: x, y and energy, 4 each. The inactive particle is skipped,
        // leaving two records, and the second energy sits at 12 + 8 = 20. Negative energy is
        // written as it is.
        Assert.Equal(24, bytes.Length);
        Assert.Equal(1.5f, BitConverter.ToSingle(bytes, 0));
        Assert.Equal(2.25f, BitConverter.ToSingle(bytes, 4));
        Assert.Equal(7, BitConverter.ToInt32(bytes, 8));
        Assert.Equal(-2, BitConverter.ToInt32(bytes, 20));
    }

    [Fact]
    public void ASavedWorldReadsItsFoodBackAndMergesWhatOverlaps()
    {
        using var world = new SceneFixture();
        world.Food(7, 2f, 2f);
        world.Food(30, 5f, 5f);
        world.Food(4, 8f, 3f);
        world.Bus.PostEvent(MsgEvent.SaveFile, world.Folder);
        // Emptying the pool first means that whatever is found below came from the file.
        world.Foods.ClearAll();

        world.Foods.GameStart(new WorldInfo { size = new Vector2Int(20, 20), path = world.Folder, createNew = false });

        var loaded = world.ActiveFood().OrderBy(f => f.energy).ToList();
        Assert.Equal(new[] { 4, 7, 30 }, loaded.Select(f => f.energy));
        Assert.True((Vector2)loaded[2].gameObject.position == new Vector2(5f, 5f));
        Assert.Equal(800, world.Foods.countMax);

        // Starting a new world must also drop the particles left from the one before.
        world.Foods.GameStart(new WorldInfo { size = new Vector2Int(20, 20), createNew = true });
        Assert.Empty(world.ActiveFood());
    }

    [Fact]
    public void AFoodFileCutShortKeepsItsWholeRecordsAndLogsTheTailOnce()
    {
        using var world = new SceneFixture();
        var bytes = new List<byte>();
        foreach (var (x, y, e) in new[] { (2f, 2f, 5), (6f, 6f, 8), (10f, 4f, 3) })
        {
            bytes.AddRange(BitConverter.GetBytes(x));
            bytes.AddRange(BitConverter.GetBytes(y));
            bytes.AddRange(BitConverter.GetBytes(e));
        }
        // Five bytes are less than a 12-byte record, so they form the broken tail after three
        // whole ones.
        bytes.AddRange(new byte[] { 1, 2, 3, 4, 5 });
        File.WriteAllBytes(world.Folder + "/Food", bytes.ToArray());
        using LogCapture log = Log.Capture();

        world.Foods.ReadFile(world.Folder);

        Assert.Equal(new[] { 3, 5, 8 }, world.ActiveFood().Select(f => f.energy).OrderBy(e => e));
        string line = Assert.Single(log.Texts);
        Assert.Contains("[IO]", line);
        Assert.Contains("5", line);
    }

    [Fact]
    public void AMissingFoodFileOpensTheWorldWithoutFoodAndSaysSo()
    {
        using var world = new SceneFixture();
        using LogCapture log = Log.Capture();

        // The folder exists but nothing was saved into it, so the read finds no Food file.
        world.Foods.GameStart(new WorldInfo { size = new Vector2Int(20, 20), path = world.Folder, createNew = false });

        Assert.Empty(world.ActiveFood());
        Assert.Contains("[IO]", Assert.Single(log.Texts));
    }

    [Fact]
    public void ARequestForAParticleThatDoesNotExistIsLoggedAndChangesNothing()
    {
        using var world = new SceneFixture();
        FoodGameObject food = world.Food(30, 5f, 5f);
        using LogCapture log = Log.Capture();

        world.Foods.AddFood(Request(12, 0f, 0f, 7));
        world.Foods.RemoveFood(-3);

        Assert.Equal(30, food.energy);
        // One line for each of the two refused calls.
        Assert.Equal(2, log.Lines.Count);
    }
}
