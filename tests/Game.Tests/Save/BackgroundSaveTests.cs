using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using CellSkills;
using Engine;

namespace Game.Tests.Save;

/// <summary>
/// The autosave copies the world on the main thread and writes it later on a worker: what is written is the world
/// at the moment of the copy, whatever happens meanwhile, and a failure on either side leaves the previous save.
/// </summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly string root = SaveWorld.NewFolder();

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Folder(string name) => Path.Combine(root, name);

    /// <summary>Cells with skill slots, a cell in the birth queue, a species of our own, food and a shot in flight.</summary>
    private static void Populate(SaveWorld world)
    {
        world.Manager.AddConfig(SaveWorld.Budder, SaveWorld.BudderGenome());
        var (budder, _) = world.Scene.Spawn(SaveWorld.Budder, 5f, 6f, 12);
        budder.SetValue(Gemmation.GemmationRate, 1234);
        world.Scene.Spawn("SystemDNA1", 12f, 8f);
        world.Manager.SecondUpdata();
        world.Manager.AddCell(SaveWorld.Budder, new Vector2(3f, 4f));
        world.Scene.Food(7, 2f, 2f);
        world.Bus.PostEvent(SceneEvent.AddProjectile, new ProjectilePool.ProjectileData
        {
            damage = 5,
            face = new Vector2(0f, 1f),
            position = new Vector2(1f, 1f),
            life = 3f,
            friends = new[] { "00BB00" },
        });
    }

    /// <summary>Everything the world's copy holds changes: cells, their slots, species, lineage, food, shots.</summary>
    private static void MoveOn(SaveWorld world)
    {
        var (key, budder) = world.Manager.Cells.First(c => c.Value.config == SaveWorld.Budder);
        budder.data.hp = 1;
        budder.SetValue(Gemmation.GemmationRate, 1);
        world.Scene.Body(key).gameObject.position = new Vector3(9f, 9f, 0f);
        world.Manager.KillCell(world.Manager.Cells.First(c => c.Value.config == "SystemDNA1").Key);
        world.Manager.GetCellDNA(SaveWorld.Budder)!.TextName = "改过的名字";
        world.Manager.TempCell();
        world.Manager.SecondUpdata();
        world.Scene.Food(30, 15f, 15f);
        world.Bus.PostEvent(SceneEvent.AddProjectile, new ProjectilePool.ProjectileData { damage = 9, life = 2f, friends = Array.Empty<string>() });
    }

    /// <summary>The files of a save, the moment of saving left out (two saves are never taken at the same tick).</summary>
    private static Dictionary<string, string> Files(string folder)
        => Directory.GetFiles(folder).ToDictionary(
            f => Path.GetFileName(f),
            f => Path.GetFileName(f) == "Info.xml"
                ? System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(f), "<datatime>[0-9]+</datatime>", string.Empty)
                : Convert.ToBase64String(File.ReadAllBytes(f)));

    /// <summary>
    /// Waits for the writer on this thread: every test runs on the thread that made the engine's facades and windows,
    /// which an await would leave.
    /// </summary>
    private static string? Finished(Task<string?> saving)
    {
        saving.Wait();
        return saving.Result;
    }

    private static List<Action> Collect(SaveWorld world, string folder)
        => SaveJobs.Collect(() => world.Bus.PostEvent(MsgEvent.SaveFile, folder));

    [Fact]
    public void ASaveWrittenLaterHoldsTheWorldAsItWasWhenItWasCopied()
    {
        using var world = new SaveWorld(Folder("now"));
        Populate(world);
        // The queued cell's key is stamped by the key clock when a save is taken; it stands still here.
        world.Manager.utcTicks = () => 0x1234L << 16;
        world.Save();
        List<Action> first = Collect(world, Folder("later"));
        // Nothing is written while the copy is taken.
        Assert.False(Directory.Exists(Folder("later")));

        MoveOn(world);
        // A second save taken while the first is still unwritten: the two copies share nothing.
        List<Action> second = Collect(world, Folder("moved later"));
        world.Bus.PostEvent(MsgEvent.SaveFile, Folder("moved now"));
        MoveOn(world);
        first.ForEach(write => write());
        second.ForEach(write => write());

        Assert.Equal(Files(Folder("now")), Files(Folder("later")));
        Assert.Equal(Files(Folder("moved now")), Files(Folder("moved later")));
        Assert.NotEqual(Files(Folder("now"))["Cells.xml"], Files(Folder("moved now"))["Cells.xml"]);
    }

    [Fact]
    public void TheCellsDocumentIsWhatTheSerializerMakesOfIt()
    {
        using var world = new SaveWorld(Folder("world"));
        Populate(world);
        // Numbers the formatting must get right: negative zero, a fraction with every digit, a large single, a
        // negative amount, and a cell without skill slots.
        var (plain, _) = world.Scene.Spawn("SystemDNA1", 4f, 4f);
        plain.data.face = new Vector2(-0f, 1f / 3f);
        plain.developDrag = 3.4028235e38f;
        plain.data.energyLitile = -17;
        plain.split = -1f;
        Assert.Empty(plain.skillData);
        world.Save();

        string cells = world.SaveFolderPath + SaveFolder.CellsFile;
        byte[] written = File.ReadAllBytes(cells);
        Assert.Equal(Convert.ToBase64String(XmlDocuments.ToBytes(XmlDocuments.Read<CellManagerData>(cells, SaveFolder.MaxDocumentBytes))), Convert.ToBase64String(written));
        Assert.Contains("<x>-0</x>", File.ReadAllText(cells));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABackgroundSaveThatFailsLeavesThePreviousSaveWhole(bool failsWhileCopying)
    {
        string folder = Folder("world");
        using var world = new SaveWorld(folder);
        Populate(world);
        world.Save();
        Dictionary<string, byte[]> previous = world.Snapshot();
        MoveOn(world);
        Action<object?> failing = failsWhileCopying
            ? _ => throw new IOException("磁盘已满")
            : _ => SaveJobs.Defer(() => throw new IOException("磁盘已满"));
        world.Bus.AddEvent(MsgEvent.SaveFile, failing);

        Task<string?> saving;
        using (Log.Capture())
        {
            saving = SaveJobs.ReplaceInBackground(folder, staging =>
            {
                world.Bus.PostEvent(MsgEvent.SaveFile, staging, out Exception? error);
                return error?.Message;
            });
        }
        string? failure = Finished(saving);

        Assert.Equal("磁盘已满", failure);
        Assert.Equal(previous, world.Snapshot());
        Assert.Equal(new[] { folder }, Directory.GetDirectories(root));
    }
}
