/*
 * Follows cells and species through the manager's ticks: queued cells are born on a frame, dead
 * ones are removed on a frame, and once a world second the manager counts species, retires empty
 * ones, shares out the sun and kills cells outside the world. Most tests place cells through the
 * fixture, run world.Frame for the births and then call Second or a manager method directly. The
 * order matters, because a cell has no key until the frame after it was queued. Static settings
 * such as Chloroplast.sun outlive a test and are put back where they are changed.
 */
using System.Text.RegularExpressions;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using CellSkills;
using Engine;
using Game.Tests.Biology;

namespace Game.Tests.World;

public sealed class WorldTickTests : IDisposable
{
    private readonly WorldFixture world = new();

    public void Dispose() => world.Dispose();

    private CellManager Manager => world.Manager;

    /// <summary>One frame long enough to tick a world second as well.</summary>
    private void Second() => world.Frame(1.01f);

    /// <summary>
    /// The frame rates lie below, at and above the tick rate, and all three must give the same
    /// sequence of action times.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void ActionTimeIsWholeHundredthsWithTheFractionCarried(int fps)
    {
        var calls = new List<(string, string, object?)>();
        CellDNA dna = WorldFixture.Plain();
        dna.skillList.Add(new RecordingSkill(calls, keys: CellDNA.ActionKey.UpdateTime));
        Manager.AddConfig("R", dna);
        Manager.AddCell("R", new Vector2(5f, 5f));

        // At 144 frames a second some frames bring no tick, so the loop runs until six calls are
        // in. The limit of 60 frames ends it if the hook is never called.
        for (int i = 0; i < 60 && calls.Count < 6; i++)
        {
            world.Frame(1f / fps);
        }

        // Every tick is 1/60 s whatever the screen: 1.67 hundredths, the fraction carried. A full cell acts at level
        // 4, so its hooks see four times the tick's action time.
        Assert.Equal(new[] { 2, 2, 1, 2, 2, 1 }, calls.Take(6).Select(c => (int)c.Item3! / 4).ToArray());
    }

    /// <summary>
    /// The species is unlocked and has no cells, so a single second tick both enters it in the
    /// history and retires it. Without the entry its descendants would point to a parent nobody can
    /// name.
    /// </summary>
    [Fact]
    public void ASpeciesThatCameAndWentWithinASecondIsInTheLineageAndNamedAsExtinct()
    {
        CellDNA brief = WorldFixture.Plain(locked: false);
        brief.TextName = "一闪";
        brief.parentKey = "SystemDNA1";
        string key = Manager.AddConfig(brief)!;

        Manager.SecondUpdata();

        Assert.Null(Manager.GetCellDNA(key));
        HistoryDNA.DNAInfo entry = Assert.Single(Manager.History.dNAInfos, i => i.Name == key);
        Assert.Equal(("一闪", "SystemDNA1"), (entry.TextName, entry.Parent));
        Assert.True(entry.DeathTime >= 0, "the entry is closed");
        // The registry no longer knows the key, so the chart has to take the name from the history
        // and mark it as extinct.
        Assert.Equal(Luang.Format("Chart.Extinct", "一闪"), Cellarium.UI.ChartView.NameOf(key, Manager));
    }

    /// <summary>
    /// A built-in species changes its displayed name with the language, but the names of mutants
    /// are stored text that begins with the parent's. The history therefore holds on to the name
    /// the lineage began with.
    /// </summary>
    [Fact]
    public void MutantsOfABuiltInSpeciesKeepTheLineagesLanguageAfterASwitch()
    {
        Manager.SecondUpdata();
        var texts = GameApp.Instance.LuangManager;
        CellDNA alga = Manager.GetCellDNA("SystemDNA1")!;
        string first = alga.Mutation("SystemDNA1")!;
        Manager.SecondUpdata();
        string lineage = Manager.History.NameOf("SystemDNA1")!;
        try
        {
            Assert.True(texts.Use(LuangManager.English));
            // The species shows in the new language; its begun lineage keeps the language of its mutants.
            Assert.Equal("Swimming alga", alga.TextName);
            Assert.Equal(lineage, Manager.History.NameOf("SystemDNA1"));
            // SystemDNA4 has no mutants here, so its name in the history follows the new language,
            // unlike that of SystemDNA1.
            Assert.Equal("Large creature", Manager.History.NameOf("SystemDNA4"));

            string child = alga.Mutation("SystemDNA1")!;
            string grandchild = Manager.GetCellDNA(child)!.Mutation(child)!;

            Assert.StartsWith(lineage + "-", Manager.GetCellDNA(first)!.TextName, StringComparison.Ordinal);
            Assert.StartsWith(lineage + "-", Manager.GetCellDNA(child)!.TextName, StringComparison.Ordinal);
            // From the second generation on, the prefix is the full name of the mutant parent,
            // which does not depend on the language.
            Assert.StartsWith(Manager.GetCellDNA(child)!.TextName + "-", Manager.GetCellDNA(grandchild)!.TextName, StringComparison.Ordinal);
        }
        finally
        {
            // In the finally block so that a failed assertion does not leave English switched on.
            texts.Use(LuangManager.ResourceName);
        }
    }

    /// <summary>
    /// The manager's update is called directly, so what the rest of the frame loop allocates is not
    /// part of the measurement.
    /// </summary>
    [Fact]
    public void SteadyFrameTickAllocatesNothing()
    {
        for (int i = 0; i < 200; i++)
        {
            world.Queue("P", 1f + i % 8, 1f + i / 25);
        }
        world.Frame();
        // One update before measuring, so that buffers and tables made on first use are not
        // counted.
        Manager.Updata();

        // Only this thread's allocations are counted, so work in the background cannot disturb the
        // figure. The limit of 2048 bytes is far below the 96,000 that one small object per cell
        // would cost.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Manager.Updata();
        }

        // A per-cell allocation would cost 200 cells x 20 frames x at least 24 bytes; a stray one-off (a rare death's
        // removal list, a lazily built table) is allowed so the check does not flicker.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 2048);
    }

    /// <summary>
    /// A key is made of the stamp, the species and a number. Only a few numbers are tried for each
    /// cell, so a clock that stands still can run a newcomer out of them, and the cell is then
    /// dropped with a log line instead of replacing a living one.
    /// </summary>
    [Fact]
    public void QueuedCellsGetKeysOfOneStampMovingUpPastTakenOnes()
    {
        // For cell keys the ticks are shifted by 16 bits, not by 12 as for species, so this clock
        // gives 12345678.
        Manager.utcTicks = () => 0x1234_5678L << 16;
        var bodies = world.Record(MsgEvent.AddCellObject);
        for (int i = 0; i < 9; i++)
        {
            world.Queue("P", 1f, 1f);
        }
        world.Frame();
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "12345678_P_" + i), bodies);

        // The stamp repeats: the first newcomer finds _0 to _8 taken and is dropped, the second moves up to _9.
        world.Queue("P", 2f, 2f);
        world.Queue("P", 3f, 3f);
        world.Frame();

        // Nine cells from the first frame and one of the two newcomers.
        Assert.Equal(10, Manager.Cells.Count);
        Assert.Equal("12345678_P_9", bodies[^1]);
        Assert.Equal(new Vector2(3f, 3f), Manager.Cells["12345678_P_9"].data.pos);
        Assert.Contains("Temp细胞生命=30,护盾=0,能量=300,体积=10无法创建，过多重复的CellKey-12345678_P_8", world.Log.Texts);
        Assert.Empty(Manager.QueuedCells);
    }

    /// <summary>
    /// MaxBirthsPerTick limits how many queued cells are born in one tick. The rest must stay in
    /// the queue in their order, with none lost and no key used twice.
    /// </summary>
    [Fact]
    public void ABurstOfPlacementsIsBornOverAFewTicksInOrderAndWhole()
    {
        var bodies = world.Record(MsgEvent.AddCellObject);
        for (int i = 0; i < 1000; i++)
        {
            // The places run from 1 to 13 and so partly outside the world of side 10. That does no
            // harm here: the test lasts at most 11 ticks of 1/60 s, and cells outside die only at
            // the second tick.
            world.Queue("P", 1f + i % 13, 1f + i / 13 % 13);
        }
        // Read now because the queue is empty by the end. The places are (1, 1) and (12, 12), so a
        // mixed-up order would be noticed.
        Vector2 first = Manager.QueuedCells[0].data.pos, last = Manager.QueuedCells[^1].data.pos;

        world.Frame(1f / 60f);
        Assert.Equal((CellManager.MaxBirthsPerTick, 1000 - CellManager.MaxBirthsPerTick), (Manager.Cells.Count, Manager.QueuedCells.Count));
        Assert.Equal(first, Manager.Cells[(string)bodies[0]!].data.pos);
        for (int tick = 0; tick < 10 && Manager.QueuedCells.Count > 0; tick++)
        {
            world.Frame(1f / 60f);
        }

        Assert.Equal(1000, Manager.Cells.Count);
        Assert.Equal(1000, bodies.Distinct().Count());
        Assert.Equal(last, Manager.Cells[(string)bodies[^1]!].data.pos);
        // A cell that could not be created leaves a line with this beginning, so none may be
        // there.
        Assert.DoesNotContain(world.Log.Texts, t => t.StartsWith("Temp细胞", StringComparison.Ordinal));
    }

    /// <summary>
    /// A ready-made cell is accepted into the queue without a look at its species; the check comes
    /// at birth. Adding by species key and position throws at once instead.
    /// </summary>
    [Fact]
    public void QueuedCellOfUnknownSpeciesIsDroppedWithALogLine()
    {
        Manager.AddCell(new BaseCell { config = "nope", data = new BaseCell.Data { hp = 4, size = 2 } });
        world.Frame();

        Assert.Empty(Manager.Cells);
        Assert.Empty(Manager.QueuedCells);
        Assert.Contains("Temp细胞生命=4,护盾=0,能量=0,体积=2无法创建，未知的DNAKey-nope", world.Log.Texts);
    }

    /// <summary>
    /// Waiting cells count towards SaveValues.MaxCells just like living ones, so the limit already
    /// holds while the whole crowd is still in the queue.
    /// </summary>
    [Fact]
    public void AFullWorldTakesNoMoreCellsSoEverySaveItWritesOpensAgain()
    {
        world.Queue("P", 1f, 1f);
        for (int i = 1; i < SaveValues.MaxCells; i++)
        {
            Manager.AddCell("P", new Vector2(1f + i % 8, 1f + i % 7));
        }
        Assert.Equal(SaveValues.MaxCells, Manager.QueuedCells.Count);

        // Neither a placement nor a birth gets in; the player's placement does not fail, and the refusal is told once.
        world.App.Bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(2f, 2f), "P"));
        Manager.AddCell(new BaseCell { config = "P", data = new BaseCell.Data { hp = 3, size = 5 } });
        Assert.Equal(SaveValues.MaxCells, Manager.QueuedCells.Count);
        // Two cells were refused, but the log has only one line about it.
        Assert.Single(world.Log.Texts, t => t.StartsWith("[Info] 细胞数量已达上限", StringComparison.Ordinal));
        // The bus logs a handler's exception with this prefix, so its absence shows that the
        // refused placement did not throw.
        Assert.DoesNotContain(world.Log.Texts, t => t.StartsWith("[Event]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same mistake shows in two ways: a direct call throws to its caller, while the event bus
    /// catches the exception and writes it to the log, so the game goes on.
    /// </summary>
    [Fact]
    public void AddingACellOfAnUnknownSpeciesThroughTheBusIsReportedAndQueuesNothing()
    {
        world.App.Bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(1f, 1f), "nope"));
        Assert.Throws<KeyNotFoundException>(() => Manager.AddCell("nope", Vector2.zero));

        Assert.Empty(Manager.QueuedCells);
        Assert.Contains(world.Log.Texts, t => t.StartsWith("[Event] ADD_CELL ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Posting the event only queues the cell, at its adult size of 10.
    /// </summary>
    [Fact]
    public void CellPlacedThroughTheBusIsAFullAdultBornAtTheNextFrame()
    {
        Manager.AddConfig("P", WorldFixture.Plain());
        world.App.Bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(4f, 6f), "P"));
        Assert.Single(Manager.QueuedCells);

        world.Frame();

        BaseCell cell = Manager.GetCell(world.KeyOf("P"))!;
        // Hit points and energy are full and grow with size: 3 × 10 = 30 and 30 × 10 = 300.
        Assert.Equal((10, 30, 300, 300), (cell.data.size, cell.data.hp, cell.data.energy, cell.data.energyMax));
        Assert.Equal(new Vector2(4f, 6f), cell.data.pos);
        Assert.NotNull(cell.random);
    }

    [Fact]
    public void CellWhoseHitPointsRunOutIsRemovedInTheSameFrameWithOneDeathBonus()
    {
        world.Queue("P", 5f, 5f);
        world.Frame();
        string key = world.KeyOf("P");
        // The reference is kept because the manager lets go of the cell when it removes it, and
        // its final energy is checked after that.
        BaseCell cell = Manager.GetCell(key)!;

        cell.data.hp = 0;
        world.Frame();

        Assert.Null(Manager.GetCell(key));
        Assert.False(cell.survive);
        // size 10 × complexity 29 ÷ 8 = 36 on top of its 300.
        Assert.Equal(336, cell.data.energy);
    }

    /// <summary>
    /// KillCell marks the cell as dead and pays the bonus at once, while the removal waits for the
    /// next frame. Killing it again, by key or by object, must not pay a second time, and an
    /// unknown key is ignored.
    /// </summary>
    [Fact]
    public void KilledCellStaysUntilTheNextFrameAndIsPaidItsBonusOnce()
    {
        world.Queue("P", 5f, 5f);
        world.Frame();
        string key = world.KeyOf("P");
        BaseCell cell = Manager.GetCell(key)!;

        Manager.KillCell(key);
        Manager.KillCell(cell);
        Manager.KillCell("no such key");
        Assert.Same(cell, Manager.GetCell(key));
        Assert.Equal(336, cell.data.energy);

        world.Frame();
        Assert.Null(Manager.GetCell(key));
    }

    /// <summary>
    /// The overload with an out value hands the cell's energy, 300 plus the bonus of 36, to the
    /// caller and leaves the cell at 0, so the same energy cannot also become food. A cell already
    /// dead or not found yields 0.
    /// </summary>
    [Fact]
    public void EatenCellGivesItsEnergyWithTheBonusAndLeavesNothing()
    {
        world.Queue("P", 5f, 5f);
        world.Frame();
        string key = world.KeyOf("P");
        BaseCell cell = Manager.GetCell(key)!;

        Manager.KillCell(key, out int eaten);
        Manager.KillCell(cell, out int again);
        Manager.KillCell("no such key", out int none);

        Assert.Equal((336, 0, 0), (eaten, again, none));
        Assert.Equal(0, cell.data.energy);
        Assert.False(cell.survive);
    }

    [Fact]
    public void CellOfASpeciesNoLongerRegisteredIsRemovedWithALogLine()
    {
        world.Queue("P", 5f, 5f);
        world.Frame();
        BaseCell cell = Manager.GetCell(world.KeyOf("P"))!;

        // Renaming the species on the living cell puts it in the state of a cell whose genome is
        // gone. Without a genome there is no complexity, so the usual bonus cannot be worked out.
        cell.config = "gone";
        var foods = world.Record(MsgEvent.AddFood);
        world.Frame();

        Assert.Empty(Manager.Cells);
        Assert.Contains("未知的DNAKey gone", world.Log.Texts);
        // The cell is paid 2 × size, but the food is made from 4 × size on top of what it held.
        Assert.Equal(320, cell.data.energy);
        // The food can arrive in several pieces, so the sum is what counts: 300 + 4 × 10 = 340.
        Assert.Equal(340, foods.Cast<FoodData>().Sum(f => f.energy));
    }

    /// <summary>
    /// Cells are grouped by the unit square they stand in, and each square's light is divided by
    /// the total size of its cells. A cell then gets its share per unit of size times its own size.
    /// </summary>
    [Fact]
    public void SunIsSharedPerUnitSquareBySize()
    {
        // The sun is static and shared with other tests, so it is remembered here and put back in
        // the finally block.
        int sun = Chloroplast.sun;
        try
        {
            CellDNA dna = WorldFixture.Plain();
            Manager.AddConfig("P", dna);
            // All five stand in the square that starts at (2, 2), so their sizes add up to 50.
            var crowd = Enumerable.Range(0, 5).Select(i => Place(dna, 10, 2.1f + i * 0.1f, 2.5f)).ToList();
            BaseCell lone = Place(dna, 10, 7.5f, 7.5f);
            BaseCell small = Place(dna, 1, 0.2f, 0.2f);
            BaseCell outside = Place(dna, 10, -3f, 12f);
            world.Frame();

            // Five times this value is the light of one square, hence 30. The shares of 1, 3 and
            // 20 per unit of size give the crowded cells 10, the lone one 30 and the small one 20.
            Chloroplast.sun = 6;
            Manager.SunCalculate();

            // sunValue 30: 30 ÷ 50 = 0 is raised to 1; 30 ÷ 10 = 3; 30 ÷ 1 = 30 is capped at 20. The cell beyond the
            // top-left corner is lit as if it were in the corner square.
            Assert.All(crowd, c => Assert.Equal(10, c.GetValue("Sun")));
            Assert.Equal(30, lone.GetValue("Sun"));
            Assert.Equal(20, small.GetValue("Sun"));
            Assert.Equal(30, outside.GetValue("Sun"));

            // The world's sun strength scales the light each cell gets, after the sharing out.
            foreach (var (strength, crowded, alone, tiny) in new[] { (2f, 20, 60, 40), (0.5f, 5, 15, 10), (4f, 40, 120, 80) })
            {
                // The strength is applied last, so the cap of 20 per unit does not hold it back:
                // the small cell reaches 80 at strength 4.
                Manager.SetEnvironment(WorldEnvironment.Default with { SunStrength = strength });
                Manager.SunCalculate();
                Assert.All(crowd, c => Assert.Equal(crowded, c.GetValue("Sun")));
                Assert.Equal((alone, tiny), (lone.GetValue("Sun"), small.GetValue("Sun")));
            }

            // With no sun at all, the rule that raises a share to at least 1 must not apply, or
            // cells would be fed in the dark.
            Chloroplast.sun = 0;
            Manager.SunCalculate();
            Assert.All(Manager.Cells.Values, c => Assert.Equal(0, c.GetValue("Sun")));
        }
        finally
        {
            Chloroplast.sun = sun;
        }
    }

    /// <summary>
    /// Queues a cell of a chosen size and returns the same object that becomes the living cell, so
    /// its values can be read after the birth. Species P must be registered before the frame, or
    /// the cell is dropped.
    /// </summary>
    private BaseCell Place(CellDNA dna, int size, float x, float y)
    {
        var cell = new BaseCell { config = "P", data = new BaseCell.Data(dna, new Vector2(x, y), size) };
        Manager.AddCell(cell);
        return cell;
    }

    /// <summary>
    /// The borders belong to the world: 0 and 10 survive, while 10.01 and -0.01 do not.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(10.01f, 5f, false)]
    [InlineData(5f, -0.01f, false)]
    public void CellsOutsideTheWorldDieAtTheSecondTick(float x, float y, bool survives)
    {
        world.Queue("P", x, y);
        world.Frame();
        BaseCell cell = Manager.GetCell(world.KeyOf("P"))!;
        int energyBefore = cell.data.energy;

        Second();

        Assert.Equal(survives, cell.survive);
        if (!survives)
        {
            // The bonus is added now; the cell and its food go at the next frame.
            Assert.NotNull(Manager.GetCell(world.KeyOf("P")));
            Assert.True(cell.data.energy > energyBefore);
            world.Frame();
            Assert.Empty(Manager.Cells);
        }
    }

    /// <summary>
    /// Three species cover the cases: U is unlocked and loses its only cell, L is locked and never
    /// has one, and P keeps two. Only U may leave the registry, but its history entry stays and is
    /// closed.
    /// </summary>
    [Fact]
    public void SpeciesWithoutCellsRetireUnlessLockedAndTheHistoryFollows()
    {
        Manager.AddConfig("U", WorldFixture.Plain(locked: false));
        Manager.AddConfig("L", WorldFixture.Plain(locked: true));
        world.Queue("U", 5f, 5f);
        world.Queue("P", 5f, 5f);
        world.Queue("P", 6f, 6f);
        world.Frame();
        Second();
        Assert.Equal(1, Manager.GetCellDNA("U")!.CellCount);
        Assert.Equal(2, Manager.GetCellDNA("P")!.CellCount);

        // Recorded only from here, so the single list can only be the one posted when U retires.
        var lists = world.Record(MsgEvent.DNAArrayUpData);
        Manager.KillCell(world.KeyOf("U"));
        // The dead cell has to be removed by a frame first; the following second then counts no
        // cells for U.
        world.Frame();
        Second();

        Assert.Null(Manager.GetCellDNA("U"));
        Assert.Equal(0, Manager.GetCellDNA("L")!.CellCount);
        string[] keys = Assert.IsType<string[]>(Assert.Single(lists));
        Assert.DoesNotContain("U", keys);
        Assert.Contains("L", keys);
        Assert.Equal(2, Manager.WorldInfo.time);
        HistoryDNA.DNAInfo u = Manager.History.dNAInfos.Single(i => i.Name == "U");
        Assert.Equal((2, 1), (u.DeathTime, u.MaxCount));
        // A death time of -1 means that the species is still registered.
        Assert.Equal(-1, Manager.History.dNAInfos.Single(i => i.Name == "L").DeathTime);
        // Seven built-in species plus U, L and P, with the retired U still among them.
        Assert.Equal(10, Manager.History.dNAInfos.Count);
    }

    [Fact]
    public void SecondTickCountsTimeCrowdingAndTheSun()
    {
        world.Queue("P", 5f, 5f);
        world.Frame();
        Assert.Equal(1f, Manager.CellCountRate);

        Second();
        Second();

        Assert.Equal(2, Manager.WorldInfo.time);
        // The rate is the number of cells divided by the default maximum. It stands at 1 until the
        // first second tick works it out.
        Assert.Equal(1f / GameConfig.DefaultCellMax, Manager.CellCountRate);
        int sun = Chloroplast.sun;
        Chloroplast.SetSun(2);
        // SetSun(2) leaves the value as it was, so the sun this world ran with is the one for
        // level 2, and nothing needs putting back.
        Assert.Equal(Chloroplast.sun, sun);
        // A lone cell of size 10 gets sun × 5 ÷ 10 (at least 1) per unit of size.
        Assert.Equal(System.Math.Max(sun * 5 / 10, 1) * 10, Manager.GetCell(world.KeyOf("P"))!.GetValue("Sun"));
    }

    /// <summary>
    /// The second tick starts the painting, which runs beside the frame loop; the finished picture
    /// reaches the texture only during a later frame.
    /// </summary>
    [Fact]
    public void MiniMapIsPaintedInTheBackgroundAndUploadedOnTheMainThread()
    {
        CellDNA dna = WorldFixture.Plain();
        dna.color = new Color(1f, 0f, 0f, 1f);
        Manager.AddConfig("P", dna);
        Manager.AddCell("P", new Vector2(5f, 5f));
        world.Frame();
        Second();

        Texture2D map = Manager.MapImage;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Pure red has no green while the white background does, so the middle pixel tells when
        // the picture has arrived. After ten seconds the loop gives up and the assertions below
        // report the failure.
        while (map.GetPixel32(128, 128).g != 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            // The frames carry on because the upload happens on this thread, and they are short so
            // that the wait adds little world time.
            world.Frame(0.001f);
        }

        Assert.Equal((256, 256), (map.width, map.height));
        // The cell at (5, 5) is in the middle of a world of side 10, so it lands on pixel 128 of
        // 256. Its dot still covers a point 5 pixels to the left but ends before 5 pixels to the
        // right.
        Assert.Equal(new Color32(255, 0, 0, 255), map.GetPixel32(128, 128));
        Assert.Equal(new Color32(255, 0, 0, 255), map.GetPixel32(123, 132));
        Assert.Equal(new Color32(255, 255, 255, 255), map.GetPixel32(133, 128));
        Assert.Equal(new Color32(255, 255, 255, 255), map.GetPixel32(0, 0));
        Assert.Contains(world.Log.Texts, t => Regex.IsMatch(t, @"^\[Render\]地图渲染完毕\d+\.\d\dms$"));
    }
}
