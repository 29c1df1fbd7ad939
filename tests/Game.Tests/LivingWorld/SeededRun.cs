using System.Globalization;
using System.Text;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.WorldScreen;

namespace Game.Tests.LivingWorld;

/// <summary>
/// A seeded world run headless with scripted player actions (cells placed at once, food added at second 10, a species
/// created and placed at second 20), mutation on, on a screen of the given frame length. At every world second it
/// records a digest of the world: every cell's key, position bits, energy, hp and size, the food, and the history.
/// </summary>
internal static class SeededRun
{
    public const string Verb = "seeded-run";

    /// <summary>
    /// With <paramref name="environment"/>, the world is created with it (otherwise with none, as a world of an old save).
    /// With <paramref name="reloadAt"/>, the world is saved and opened again, as a player does from the pause menu and
    /// the start menu, right after the digest of that world second (on the same tick whatever the frame length).
    /// </summary>
    /// <remarks>
    /// With <paramref name="roamCamera"/>, the camera moves and zooms every world second, from a close view of a few
    /// cells to the whole dish: what the world does must not depend on what the player looks at.
    /// </remarks>
    /// <remarks>
    /// <paramref name="workers"/> is how many threads the world's work may use side by side (0: all there are); with
    /// <paramref name="everySliceSideBySide"/> every slice of senses looks on them, every frame and second tick walks
    /// its cells on them and every physics step writes its bodies back and sends the cells' reports on them, however
    /// small the crowd; with <paramref name="stepsLastFirst"/> the frame and second ticks
    /// walk their cells from the last chunk to the first.
    /// </remarks>
    public static List<string> Run(int seed, float frameSeconds, int seconds, int reloadAt = -1, bool roamCamera = false, int placed = 40,
        WorldEnvironment? environment = null, int workers = 0, bool everySliceSideBySide = false, bool stepsLastFirst = false)
    {
        bool mutationLock = BaseCell.Data.MutationLock;
        int workersBefore = WorkerCrew.Workers;
        WorkerCrew.Workers = workers > 0 ? workers : WorkerCrew.AllWorkers;
        using var world = new OpenWorldView();
        try
        {
            WorldInfo info = OpenWorldView.NewWorld(16);
            info.seed = seed;
            info.seedSpecified = true;
            if (environment is { } given)
            {
                info.Environment = given;
            }
            GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { info });
            CellManager manager = GameApp.Instance.CellManager;
            if (everySliceSideBySide)
            {
                world.View.cell.sideBySideFrom = 1;
                manager.steps.frameSideBySideFrom = 1;
                manager.steps.secondSideBySideFrom = 1;
                Engine.Scene.Active.Physics.localReportsSideBySideFrom = 0;
                Engine.Scene.Active.Physics.writeBackSideBySideFrom = 0;
            }
            manager.steps.lastChunkFirst = stepsLastFirst;
            manager.Start(info);
            BaseCell.Data.MutationLock = false;
            MessageManager bus = world.App.Bus;
            bus.PostEvent(MsgEvent.WorldOpened, info);

            var digests = new List<string>();
            bool reopened = false;
            bus.AddEvent(MsgEvent.SecondTime, () =>
            {
                int second = manager.WorldInfo.time;
                digests.Add(Digest(manager, world.View.foods));
                Act(manager, bus, second, placed);
                if (roamCamera)
                {
                    Roam(world.App.Camera, second);
                }
                if (second == reloadAt)
                {
                    SaveAndReopen(manager, bus);
                    reopened = true;
                }
            });
            Act(manager, bus, 0, placed);
            world.App.StartWorldTime();
            while (digests.Count < seconds)
            {
                world.App.Frame(frameSeconds);
            }
            // A failure inside a listener is only logged by the bus: the run must have been clean to count.
            Assert.DoesNotContain(world.App.Log.Texts, t => t.StartsWith("[Event]", StringComparison.Ordinal));
            Assert.Equal(reloadAt >= 0 && reloadAt < seconds, reopened);
            return digests;
        }
        finally
        {
            BaseCell.Data.MutationLock = mutationLock;
            WorkerCrew.Workers = workersBefore;
        }
    }

    private static void SaveAndReopen(CellManager manager, MessageManager bus)
    {
        string folder = Path.Combine(PersistentData.path, "reload-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        bus.PostEvent(MsgEvent.SaveFile, folder, out Exception? failure);
        Assert.Null(failure);
        Assert.True(SaveFolder.TryReadInfo(folder, out WorldInfo saved, out string reason), reason);
        // As the start menu does: the folder a save was read from is where the world lives now.
        saved.path = folder;
        GameApp.Instance.ViewManager.ViewClose(ViewKey.WorldView);
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { saved });
        manager.Start(saved);
        bus.PostEvent(MsgEvent.WorldOpened, saved);
    }

    /// <summary>Looks at another part of the dish, most often closely (a few cells across), now and then at all of it.</summary>
    private static void Roam(Camera camera, int second)
    {
        camera.transform.position = new Vector3(2f + second * 3 % 13, 2f + second * 5 % 13, -10f);
        camera.orthographicSize = (second % 4) switch { 0 => 0.8f, 1 => 2f, 2 => 5f, _ => 100f };
    }

    /// <summary>What the player does at a world second.</summary>
    private static void Act(CellManager manager, MessageManager bus, int second, int placed)
    {
        if (second == 0)
        {
            string[] species = manager.GetDNAList();
            // Forty cells on a coarse grid; more fill the dish row by row, closer together.
            int columns = placed <= 40 ? 8 : 20;
            float dx = placed <= 40 ? 1.6f : 0.6f;
            float dy = placed <= 40 ? 2.4f : 0.6f;
            for (int i = 0; i < placed; i++)
            {
                manager.AddCell(species[i % species.Length], new Vector2(2f + (i % columns) * dx, 3f + (i / columns) * dy));
            }
        }
        else if (second == 10)
        {
            for (int i = 0; i < 30; i++)
            {
                bus.PostEvent(MsgEvent.AddFood, new FoodData { id = -1, energy = 15, postion = new Vector2(3f + (i % 6) * 2f, 3f + (i / 6) * 2f) });
            }
        }
        else if (second == 20)
        {
            CellDNA dna = QuickAlga.Make("scripted", "123456", mutationBase: 800, locked: false);
            string key = manager.AddConfig(dna)!;
            for (int i = 0; i < 6; i++)
            {
                manager.AddCell(key, new Vector2(4f + i * 1.5f, 12f));
            }
        }
    }

    private static string Digest(CellManager manager, FoodPool foods)
    {
        var text = new StringBuilder();
        text.Append(manager.WorldInfo.time).Append(" cells ").Append(manager.Cells.Count).Append(':');
        foreach (var (key, cell) in manager.Cells.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            Vector3 p = cell.entry?.gameObject.position ?? default;
            text.Append(key).Append(',').Append(BitConverter.SingleToInt32Bits(p.x)).Append(',').Append(BitConverter.SingleToInt32Bits(p.y))
                .Append(',').Append(cell.data.energy).Append(',').Append(cell.data.hp).Append(',').Append(cell.data.size).Append(';');
        }
        text.Append(" food:");
        foreach (SceneObject particle in foods.Pool!.parent.Children)
        {
            if (particle.activeInHierarchy)
            {
                Vector3 p = particle.position;
                text.Append(BitConverter.SingleToInt32Bits(p.x)).Append(',').Append(BitConverter.SingleToInt32Bits(p.y)).Append(',')
                    .Append(particle.GetComponent<FoodGameObject>()!.energy).Append(';');
            }
        }
        text.Append(" history:");
        foreach (var info in manager.History.dNAInfos)
        {
            text.Append(info.Name).Append(',').Append(info.Parent).Append(',').Append(info.CreateTime).Append(',').Append(info.DeathTime)
                .Append(',').Append(info.MaxCount).Append(';');
        }
        return text.ToString();
    }

    /// <summary>The child process's side: prints one digest hash per world second.</summary>
    public static int RunChild(string[] args)
    {
        // Standard output carries the digests alone.
        Log.ToConsole = false;
        int seed = int.Parse(args[0], CultureInfo.InvariantCulture);
        float frame = float.Parse(args[1], CultureInfo.InvariantCulture);
        int seconds = int.Parse(args[2], CultureInfo.InvariantCulture);
        int workers = int.Parse(args[3], CultureInfo.InvariantCulture);
        // A crowd, when asked for, goes through the workers however small.
        int placed = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 40;
        foreach (string digest in Run(seed, frame, seconds, workers: workers, placed: placed, everySliceSideBySide: args.Length > 4))
        {
            Console.WriteLine(Hash(digest));
        }
        return 0;
    }

    /// <summary>A stable 64-bit hash (FNV-1a) of a digest, the same in every process.</summary>
    public static string Hash(string digest)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in digest)
        {
            h = (h ^ c) * 1099511628211UL;
        }
        return h.ToString("X16", CultureInfo.InvariantCulture);
    }
}
