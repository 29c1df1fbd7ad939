/*
 * Saves a small world into a temporary folder, opens that folder in a second world and compares
 * the two, then checks the text of the written documents themselves. BuildAndSave sets up the
 * state, saves it and returns a Saved record of strings and numbers, so the expected side outlives
 * the first world. Describe and History flatten live objects into text and run on both sides,
 * which makes the comparison plain equality. The first world must be disposed before the second is
 * built, and recorders must be attached before Open, or they miss its events.
 */
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using CellSkills;
using Engine;

namespace Game.Tests.Save;

/// <summary>A world saved into its folder and opened again in a fresh game comes back as it was.</summary>
public sealed class SaveRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own folder,
    /// and Dispose deletes it after the test's worlds are gone.
    /// </summary>
    private readonly string folder = SaveWorld.NewFolder();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Cells maps a cell's key to its Describe text and includes the queued cell, whose key is
    /// repeated in QueuedKey so that the test can tell it from the born ones.
    /// </summary>
    private sealed record Saved(
        Dictionary<string, string> Cells, string[] Species, int BudderComplexity, string[] History, int[] Food, string QueuedKey);

    /// <summary>
    /// Two cells (one moved by its body), a cell still in the birth queue, a species of our own, two seconds of
    /// lineage in which an unlocked built-in species died out, an edited built-in species, food and a shot in flight.
    /// </summary>
    private static Saved BuildAndSave(SaveWorld world)
    {
        CellManager manager = world.Manager;
        manager.AddConfig(SaveWorld.Budder, SaveWorld.BudderGenome());
        var (budder, body) = world.Scene.Spawn(SaveWorld.Budder, 5f, 6f, 12);
        world.Scene.Spawn("SystemDNA1", 12f, 8f);

        // The first step records the built-in species in the lineage. Once unlocked and without
        // cells, SystemDNA2 is dropped by the second step. The two steps also bring the world time
        // to the 2 that Info.xml must hold.
        manager.SecondUpdata();
        manager.LockDNA("SystemDNA2", false);
        manager.SecondUpdata();
        Assert.Null(manager.GetCellDNA("SystemDNA2"));
        // These values are set after the last second step, so no step can change them before the
        // save. Moving the body rather than data.pos shows that the saved position follows the
        // body.
        body.gameObject.position = new Vector3(7f, 7.5f, 0f);
        budder.data.hp = 2;
        budder.data.energyLitile = 321;
        budder.split = 2.5f;
        budder.developDrag = 0.25f;
        budder.SetValue(Gemmation.GemmationRate, 1234);
        // Built-in species are not written to Cells.xml, so this new name must be lost on opening.
        manager.GetCellDNA("SystemDNA1")!.TextName = "改过的名字";

        // No birth pass runs between this call and the save, so the cell is still queued when the
        // files are written.
        manager.AddCell(SaveWorld.Budder, new Vector2(3f, 4f));
        world.Scene.Food(7, 2f, 2f);
        world.Scene.Food(30, 15f, 15f);
        world.Bus.PostEvent(SceneEvent.AddProjectile, new ProjectilePool.ProjectileData
        {
            damage = 5,
            face = new Vector2(0f, 1f),
            position = new Vector2(1f, 1f),
            life = 3f,
            friends = new[] { "00BB00" },
        });

        world.Save();

        // Born cells bring their own keys. The queued cell gets its key while being saved, so that
        // key is read back from the last entry of the file and paired with the one cell in the
        // queue; Single throws if the queue holds any other number.
        var cells = manager.Cells.ToDictionary(c => c.Key, c => Describe(c.Value));
        string queuedKey = SaveFolder.Read(world.SaveFolderPath).Cells.CellDatas.Last().key;
        cells.Add(queuedKey, Describe(manager.QueuedCells.Single()));
        // Food is reduced to its energies in ascending order, so neither the order of the pool nor
        // the positions take part in the comparison.
        return new Saved(
            cells,
            manager.GetDNAList(),
            manager.GetCellDNA(SaveWorld.Budder)!.complexity,
            History(manager.History),
            world.Scene.ActiveFood().Select(f => f.energy).OrderBy(e => e).ToArray(),
            queuedKey);
    }

    /// <summary>
    /// One string per cell lets a single dictionary comparison cover all these values and show the
    /// differing one on failure. Skill values are joined in list order, so a changed order counts
    /// as a difference.
    /// </summary>
    private static string Describe(BaseCell cell)
        => $"{cell.config} hp{cell.data.hp}/{cell.data.hpmax} size{cell.data.size} pos{cell.data.pos} armo{cell.data.armo}/{cell.data.armoMax} " +
           $"energy{cell.data.energy}/{cell.data.energyMax}+{cell.data.energyLitile} face{cell.data.face} attack{cell.data.attackFace} " +
           $"develop{cell.data.developPorgress} {cell.survive} {cell.split} {cell.developDrag} " +
           string.Join(",", cell.skillData.Select(s => s.name + "=" + s.value));

    /// <summary>
    /// Gives one line per lineage entry, in the order of Display. An entry ending in "SystemDNA2 0
    /// 2 0" was created at time 0, died at time 2 and had a greatest count of 0.
    /// </summary>
    private static string[] History(HistoryDNA history)
        => history.Display().Select(t => $"{t.depth} {t.parent} {t.info.Name} {t.info.CreateTime} {t.info.DeathTime} {t.info.MaxCount}").ToArray();

    [Fact]
    public void ASavedWorldOpensAgainWithItsCellsSpeciesLineageAndFood()
    {
        Saved saved;
        using (var world = new SaveWorld(folder))
        {
            saved = BuildAndSave(world);
            // Saving turns the new world into a saved one: it now knows its folder and no longer
            // counts as new.
            Assert.False(world.Manager.WorldInfo.createNew);
            Assert.Equal(folder, world.Manager.WorldInfo.path);
            // The shot in flight is written as its line; no part of the game reads it back.
            string[] shots = File.ReadAllLines(folder + SaveFolder.ProjectileFile);
            Assert.Equal("00000005000040400000803F0000803F0000000000BB00", Assert.Single(shots));
        }

        using var opened = new SaveWorld(folder);
        // Attached after the constructor has started its empty world and before Open, so the
        // recorders hold just what the loading posts.
        var added = opened.Scene.Record(MsgEvent.AddCellObject);
        var lists = opened.Scene.Record(MsgEvent.DNAArrayUpData);
        WorldInfo info = opened.SavedInfo();
        Assert.Null(info.name);
        Assert.Equal((2, 20, new Vector2(10f, 10f)), (info.time, info.size.x, info.CameraPosition));
        opened.Open(info);
        CellManager manager = opened.Manager;

        Assert.Equal(saved.Cells, manager.Cells.ToDictionary(c => c.Key, c => Describe(c.Value)));
        // This compares order as well as content: cells are announced in the order they were
        // saved, the queued one last.
        Assert.Equal(saved.Cells.Keys, added.Cast<string>());
        // The queued cell is an ordinary cell now, under a key stamped at the moment of saving (after every birth).
        Assert.Matches("^[0-9A-F]{6,}_" + SaveWorld.Budder + "_0$", saved.QueuedKey);
        // Reads the hex digits before the first underscore as a number, so 001234_0000B0D0_1 gives
        // 0x1234. Keys can then be compared by time even if their stamps differ in length.
        long Stamp(string key) => Convert.ToInt64(key[..key.IndexOf('_')], 16);
        Assert.All(saved.Cells.Keys.Where(k => k != saved.QueuedKey), k => Assert.True(Stamp(k) < Stamp(saved.QueuedKey)));
        foreach (var (key, cell) in manager.Cells)
        {
            Assert.True((Vector2)opened.Scene.Body(key).gameObject.position == cell.data.pos);
        }
        Assert.Empty(manager.QueuedCells);

        // The built-in species are rebuilt from code: the one that died out is back, the edited one is as shipped.
        string[] builtIn = SystemDNA.Keys;
        Assert.Equal(builtIn.Append(SaveWorld.Budder), manager.GetDNAList());
        // Loading announces the species list once, when it is already complete, not once per
        // species.
        Assert.Equal(manager.GetDNAList(), Assert.Single(lists));
        Assert.Equal(SystemDNA.CellDNA1().TextName, manager.GetCellDNA("SystemDNA1")!.TextName);
        Assert.True(manager.GetCellDNA("SystemDNA2")!.lockDNA);
        // The species is back and locked again, yet the lineage keeps its death.
        Assert.Contains(saved.History, h => h.EndsWith("SystemDNA2 0 2 0", StringComparison.Ordinal));

        CellDNA budder = manager.GetCellDNA(SaveWorld.Budder)!;
        // The expected genome is built afresh instead of taken from the first world, so an error
        // made before the save would show here too.
        CellDNA expected = SaveWorld.BudderGenome();
        Assert.Equal(
            (expected.TextName, expected.pheromone, expected.mutationBase, expected.parentKey, expected.lockDNA, expected.color, expected.sizeAdult, expected.range),
            (budder.TextName, budder.pheromone, budder.mutationBase, budder.parentKey, budder.lockDNA, budder.color, budder.sizeAdult, budder.range));
        Assert.Equal(("Allway", "RandomMoving"), (budder.smarts![0].ConditionKey, budder.smarts[0].DecisionKey));
        var gemmation = Assert.IsType<Gemmation>(budder.skillList[0]);
        Assert.Equal((3, 7), (gemmation.childSize, gemmation.splitSpeed));
        Assert.Equal(2, Assert.IsType<Cilium>(budder.skillList[1]).ciliumMoveRate);
        // Derived values are rebuilt on load, so the loaded species prices its cells as before.
        Assert.Equal(saved.BudderComplexity, budder.complexity);

        Assert.Equal(saved.History, History(manager.History));
        Assert.Equal(saved.Food, opened.Scene.ActiveFood().Select(f => f.energy).OrderBy(e => e));
    }

    [Fact]
    public void TheDocumentsHaveTheElementStructureOfTheSaveFolder()
    {
        using (var world = new SaveWorld(folder))
        {
            BuildAndSave(world);
        }
        using var reader = new SaveWorld(folder);

        // Text turns Windows line ends into plain ones, so the expected strings hold on each
        // platform. This world is never opened from the folder; it serves only to read the files.
        string info = reader.Text(SaveFolder.InfoFile);
        // No declaration, no namespaces, two-space indent; the null name has no element.
        Assert.StartsWith("<WorldInfo>\n  <time>2</time>\n  <size>\n    <x>20</x>\n    <y>20</y>\n  </size>\n  <level>0.1.0</level>\n", info);
        Assert.Contains("  <sun>true</sun>\n  <wordType>SandBox</wordType>\n  <CameraPosition>\n    <x>10</x>\n    <y>10</y>\n  </CameraPosition>\n  <CameraSize>0</CameraSize>\n", info);
        // The seed and then the environment came later than the rest, so they are the last elements.
        Assert.Matches(@"  <MutationLock>false</MutationLock>\n  <seed>\d+</seed>\n  <sunStrength>1</sunStrength>\n  <foodRain>0</foodRain>\n  <mutationRate>1</mutationRate>\n</WorldInfo>$", info);
        Assert.DoesNotContain("<name", info);
        // The path is not stored, so whoever reads the descriptor has to fill it in, as SavedInfo
        // does.
        Assert.DoesNotContain("path", info);

        string cells = reader.Text(SaveFolder.CellsFile);
        Assert.StartsWith("<CellManagerData>\n  <CellDatas>\n    <DicItemXmlOfBaseCell>\n      <key>", cells);
        // The list is declared with the base type, so the xsi:type attribute is what tells the
        // reader which skill class to create.
        Assert.Contains(
            "          <CellSkill xsi:type=\"Gemmation\" xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">\n" +
            "            <childSize>3</childSize>\n            <splitSpeed>7</splitSpeed>\n          </CellSkill>\n", cells);
        Assert.Contains("      <Value>\n        <data>\n          <hp>2</hp>\n", cells);
        Assert.Contains("          <SkillData>\n            <name>GemmationRate</name>\n            <value>1234</value>\n          </SkillData>\n", cells);
        Assert.Contains("        <smarts>\n          <Decision>\n            <ConditionKey>Allway</ConditionKey>\n", cells);
        Assert.Contains("        <color>\n          <r>0.25</r>\n", cells);
        // Splitting at the opening tag gives one part more than there are tags. With the text
        // before the first tag skipped, one part left means one saved species, the budder.
        Assert.Single(cells.Split("<DicItemXmlOfCellDNA>").Skip(1));
        // Cell keys begin with their stamp, so a key beginning with SystemDNA could only belong to
        // a species entry.
        Assert.DoesNotContain("<key>SystemDNA", cells);

        string history = reader.Text(SaveFolder.HistoryFile);
        Assert.StartsWith("<HistoryDNA>\n  <dNAInfos>\n    <DNAInfo>\n      <Name>SystemDNA1</Name>\n", history);
        Assert.DoesNotContain("DNAChildCount", history);

        Texture2D map = Texture2D.FromPng(File.ReadAllBytes(folder + SaveFolder.MiniMapFile))!;
        Assert.Equal((256, 256), (map.width, map.height));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(SafeFile.TempSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyWorldSavesEmptyTablesAndOpensWithTheSevenBuiltInSpecies()
    {
        using (var world = new SaveWorld(folder))
        {
            world.Save();
            string cells = world.Text(SaveFolder.CellsFile);
            // Both tables stay in the document as empty elements, and the built-in species do not
            // appear among the saved ones.
            Assert.Equal("<CellManagerData>\n  <CellDatas />\n  <DNADatas />\n</CellManagerData>", cells);
            // The second save of a world goes to the folder of the first.
            Assert.Equal(folder, world.Manager.WorldInfo.path);
        }

        using var opened = new SaveWorld(folder);
        opened.Open(opened.SavedInfo());
        Assert.Empty(opened.Manager.Cells);
        Assert.Equal(SystemDNA.Keys, opened.Manager.GetDNAList());
        Assert.Empty(opened.Scene.ActiveFood());
    }

    [Fact]
    public void AQueuedCellWhoseStampedKeyIsTakenIsSavedUnderTheNextFreeSuffix()
    {
        using var world = new SaveWorld(folder);
        // One stamp for the birth pass and the save: the queued cell's first key is the born cell's key.
        world.Manager.utcTicks = () => 0x1234L << 16;
        world.Manager.AddConfig(SaveWorld.Budder, SaveWorld.BudderGenome());
        world.Scene.Spawn(SaveWorld.Budder, 5f, 5f);
        // Spawn has already had its birth pass, so this second cell stays queued and takes its key
        // during the save.
        world.Manager.AddCell(SaveWorld.Budder, new Vector2(6f, 6f));

        world.Save();

        var keys = SaveFolder.Read(folder).Cells.CellDatas.Select(c => c.key);
        // The stamp is the tick count without its low 16 bits, padded to six hex digits:
        // 0x12340000 gives 001234. The born cell holds suffix 0, so the queued one moves on to 1.
        Assert.Equal(new[] { "001234_0000B0D0_0", "001234_0000B0D0_1" }, keys);
    }
}
