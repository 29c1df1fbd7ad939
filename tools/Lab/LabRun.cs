using System.Globalization;
using System.Text;
using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;

namespace Lab;

/// <summary>
/// One run, in a child process: a new seeded sandbox world with the game's world view and scene driver, the cells of
/// the built-in species placed at seeded points, the run's environment, world time at x1 in ticks back to back, a CSV
/// line per world second, and at the end the world saved the way the game menu saves it, its summary row and its
/// figure.
/// </summary>
internal static class LabRun
{
    /// <summary>Species the world founded itself: every lineage entry that does not descend from nothing.</summary>
    public static int Founded(HistoryDNA history) => history.dNAInfos.Count(e => e.Parent != HistoryDNA.SystemParent);

    /// <summary>Generations in the deepest line of descent: 1 for a world of built-in species alone, 0 for none.</summary>
    public static int Depth(HistoryDNA history)
    {
        var layout = history.Display();
        return layout.Count == 0 ? 0 : layout[^1].depth + 1;
    }

    public const string CsvFile = "species.csv";
    public const string SaveFolderName = "save";

    public static int Run(LabOptions o)
    {
        Log.ToConsole = false;
        LabPoint point = o.ChildPoint();
        string folder = o.RunFolder(o.run);
        Directory.CreateDirectory(folder);
        Application.isHeadless = true;
        PersistentData.UseFolder(Path.Combine(folder, "data"));
        Scene scene = Scene.CreateActive();
        Time.Reset();
        var eye = new SceneObject("Main Camera") { position = new Vector3(o.size * 0.5f, o.size * 0.5f, -10f) };
        eye.AddComponent<Camera>().orthographicSize = o.size * 0.5f;
        var driver = new GameScene { views = new BaseView[] { WorldViewBuilder.Create() } };
        new SceneObject("GameScene").AddComponent(driver);
        if (!driver.IsStarted)
        {
            return 1;
        }

        int seed = point.seed;
        var info = new WorldInfo
        {
            name = "lab " + seed.ToString(CultureInfo.InvariantCulture),
            size = new Vector2Int(o.size, o.size),
            level = GameApp.LEVEL,
            sun = true,
            wordType = WorldInfo.WorldType.SandBox,
            createNew = true,
            seed = seed,
            seedSpecified = true,
            Environment = new WorldEnvironment(point.sun, point.rain, point.mutation),
        };
        MessageManager bus = GameApp.Instance.MessageManager;
        CellManager manager = GameApp.Instance.CellManager;
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { info });
        manager.Start(info);
        bus.PostEvent(MsgEvent.WorldOpened, info);

        var random = new Random(WorldSeed.Derive(seed, 9));
        string[] species = manager.GetDNAList();
        for (int i = 0; i < o.cells; i++)
        {
            var at = new Vector2(1f + (float)random.NextDouble() * (o.size - 2), 1f + (float)random.NextDouble() * (o.size - 2));
            manager.AddCell(species[i % species.Length], at);
        }

        var csv = new StringBuilder("second,cells,species\n");
        var seconds = new List<double>();
        var cellCounts = new List<double>();
        var speciesCounts = new List<double>();
        bus.AddEvent(MsgEvent.SecondTime, () =>
        {
            csv.Append(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}\n", manager.WorldInfo.time, manager.LiveCellCount, manager.SpeciesCount));
            seconds.Add(manager.WorldInfo.time);
            cellCounts.Add(manager.LiveCellCount);
            speciesCounts.Add(manager.SpeciesCount);
        });
        bus.PostEvent(MsgEvent.StartTime, null);
        var host = new HeadlessHost(scene, WorldClock.TickSeconds);
        int length = (int)Math.Round(o.minutes * 60);
        while (manager.WorldInfo.time < length)
        {
            host.RunFrame();
        }
        File.WriteAllText(Path.Combine(folder, CsvFile), csv.ToString());

        string save = Path.Combine(folder, SaveFolderName);
        Directory.CreateDirectory(save);
        string? failure = SaveSwap.Replace(save, staging =>
        {
            bus.PostEvent(MsgEvent.SaveFile, staging, out Exception? e);
            return e?.Message;
        });
        if (failure != null)
        {
            Console.WriteLine("save failed: " + failure);
            return 1;
        }
        var row = new LabSummary.Row(point, Founded(manager.History), manager.SpeciesCount, manager.LiveCellCount,
            cellCounts.Count > 0 ? (int)cellCounts.Max() : manager.LiveCellCount, Depth(manager.History));
        File.WriteAllText(Path.Combine(folder, LabSummary.RowFile), LabSummary.Header + "\n" + row.Line() + "\n");
        LabFigures.Run(Path.Combine(folder, LabFigures.RunFile), point, seconds.ToArray(), cellCounts.ToArray(), speciesCounts.ToArray());
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} world s: {1} cells, {2} species, {3} in the lineage",
            manager.WorldInfo.time, manager.LiveCellCount, manager.SpeciesCount, manager.History.dNAInfos.Count));
        return 0;
    }
}
