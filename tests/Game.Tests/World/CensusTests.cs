/*
 * Checks the census at three levels: the sampling of a live world on each SecondTime event, the
 * run store behind one species' series, and the size of a very long history in memory and on disk.
 * The first test drives a SaveWorld in a temporary folder and posts the seconds by hand, so it
 * decides when a sample is taken. The second records values straight into a Census and compares
 * each second with the source array, before and after thinning. The third builds a synthetic
 * history, measures it and sends it through CensusFile and back.
 */
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using CellSkills;
using Engine;
using Game.Tests.Save;

namespace Game.Tests.World;

/// <summary>The world's census: what a second tick records, and the run store it keeps it in.</summary>
public sealed class CensusTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = SaveWorld.NewFolder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EachSecondRecordsTheLiveCountsTheFoodAndTheSunAndAnExtinctSpeciesEndsAtZero()
    {
        using var world = new SaveWorld(folder);
        CellManager manager = world.Manager;
        manager.AddConfig(SaveWorld.Budder, SaveWorld.BudderGenome());
        var (first, _) = world.Scene.Spawn(SaveWorld.Budder, 5f, 5f);
        world.Scene.Spawn(SaveWorld.Budder, 8f, 5f);
        world.Scene.Spawn("SystemDNA1", 12f, 8f);
        world.Scene.Food(7, 2f, 2f);
        world.Scene.Food(30, 15f, 15f);

        // Spawning alone records nothing that is read here; the event takes the sample, and the
        // first one is second 1.
        world.Bus.PostEvent(MsgEvent.SecondTime);
        Census census = manager.Census;
        CensusSeries budder = census.Find(SaveWorld.Budder)!;
        Assert.Equal((1, 2, 1), (census.Last, budder.ValueAt(1), census.Find("SystemDNA1")!.ValueAt(1)));
        // A registered species without a living cell still has a series, which reads 0.
        Assert.Equal(0, census.Find("SystemDNA2")!.ValueAt(1));
        // Food is the summed energy of the items, 7 + 30 = 37, not the number of items.
        Assert.Equal((37, Chloroplast.sun), (census.Food.ValueAt(1), census.Sun.ValueAt(1)));
        Assert.Equal((Color32)SaveWorld.BudderGenome().color, budder.color);

        // A birth raises a count and a death lowers one from the next second; the last cell's death ends the unlocked
        // species at zero.
        manager.KillCell(first);
        world.Scene.Spawn("SystemDNA1", 14f, 8f);
        manager.Updata();
        world.Bus.PostEvent(MsgEvent.SecondTime);
        Assert.Equal((1, 2), (budder.ValueAt(2), census.Find("SystemDNA1")!.ValueAt(2)));
        // ToList copies the matches first, so the loop does not walk manager.Cells while KillCell
        // is at work on the cells.
        foreach (BaseCell cell in manager.Cells.Values.Where(c => c.config == SaveWorld.Budder).ToList())
        {
            manager.KillCell(cell);
        }
        manager.Updata();
        world.Bus.PostEvent(MsgEvent.SecondTime);
        // Two seconds pass after the last death. The first writes the closing zero at second 3,
        // the next adds nothing for this species, so its Last stays at 3 while SystemDNA1 goes on
        // to 4.
        world.Bus.PostEvent(MsgEvent.SecondTime);
        Assert.Null(manager.GetCellDNA(SaveWorld.Budder));
        Assert.Equal((3, 0, 2), (budder.Last, budder.ValueAt(3), budder.Peak));
        Assert.Equal(4, census.Find("SystemDNA1")!.Last);

        // A new world starts with an empty census.
        manager.Start(new WorldInfo { size = new Vector2Int(20, 20), createNew = true });
        // A Last of -1 means that no second has been recorded yet.
        Assert.Equal((-1, 0), (manager.Census.Last, manager.Census.Species.Count));
    }

    /// <summary>A series with steady stretches, jumps, a gap in which the species was not registered, and its end.</summary>
    private static int[] Wavy(int seconds, int seed)
    {
        var random = new System.Random(seed);
        var values = new int[seconds];
        int v = 5;
        for (int t = 0; t < seconds; t++)
        {
            // About one second in four draws a step from -3 to 3 (the upper bound of Next is
            // exclusive), and the count is held at 0 or above. The fixed seed makes the series
            // repeatable; the gap comes from the caller, which leaves seconds out.
            if (random.Next(4) == 0)
            {
                v = Math.Max(0, v + random.Next(-3, 4));
            }
            values[t] = v;
        }
        return values;
    }

    [Fact]
    public void TheRunStoreGivesBackEverySecondAndThinningKeepsTheSamplesAndTheEnds()
    {
        int[] values = Wavy(5000, 7);
        var census = new Census();
        for (int t = 0; t < values.Length; t++)
        {
            // Seconds 1000 to 1099 are missing: the species was not registered, so they read as 0.
            if (t < 1000 || t >= 1100)
            {
                census.Record("A", t, values[t], Color.white);
            }
        }
        CensusSeries series = census.Find("A")!;
        int Expected(int t) => t is >= 1000 and < 1100 ? 0 : values[t];
        for (int t = 0; t < values.Length; t++)
        {
            Assert.Equal(Expected(t), series.ValueAt(t));
        }
        // With a change in at most about a quarter of the seconds, 5000 values need far fewer than
        // 2500 runs.
        Assert.True(series.RunCount < values.Length / 2, "steady stretches are one run each");
        Assert.Equal((0, 0), (series.ValueAt(-1), series.ValueAt(values.Length)));

        // Taken before thinning, since the second that held the peak may be one of those dropped.
        int peak = series.Peak;
        // Before second 4000 only the multiples of 8 must stay exact; from 4000 on, each second
        // must.
        series.Thinned(8, 4000);
        for (int t = 0; t < 4000; t += 8)
        {
            Assert.Equal(Expected(t), series.ValueAt(t));
        }
        for (int t = 4000; t < values.Length; t++)
        {
            Assert.Equal(Expected(t), series.ValueAt(t));
        }
        Assert.Equal((0, values.Length - 1, peak), (series.First, series.Last, series.Peak));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void TenHoursOfTwoThousandSpeciesStayWithinTheMemoryBoundInMemoryAndOnDisk()
    {
        const long bound = 20L * 1024 * 1024;
        // Both measurements force a full collection, so the difference counts what is still
        // reachable and not leftover garbage.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var (census, history) = CensusSynthetic.Build(10 * 3600, 2000, 1);
        long held = GC.GetTotalMemory(forceFullCollection: true) - before;

        Assert.Equal(2000, census.Species.Count);
        Assert.True(census.Step > 1, "so long a history is thinned");
        Assert.True(census.Bytes < bound, $"census bytes {census.Bytes} runs {census.RunCount} step {census.Step} held {held}");
        Assert.InRange(held, 0, bound);
        byte[] file = CensusFile.ToBytes(census.TakeSnapshot());
        Assert.InRange(file.LongLength, 0, bound);
        // The recent hours stay exact: the last second of every living species reads as recorded.
        Census read = CensusFile.FromBytes(file);
        // Compared at each series' own Last, because species end at different seconds.
        Assert.All(census.Species, s => Assert.Equal(s.ValueAt(s.Last), read.Find(s.key)!.ValueAt(s.Last)));
        // Nothing else uses history after Build, so without this the collector could free it
        // before the measurement and held would come out too low.
        GC.KeepAlive(history);
    }
}
