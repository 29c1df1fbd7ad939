using System.Diagnostics;
using System.Globalization;
using System.Xml.Linq;
using System.Xml.XPath;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.UI;

namespace Game.Tests.Save;

/// <summary>
/// The start menu, the game menu and the world view over one persistent folder, with a good save made in it once
/// (cells of a saved and of built-in species, a lineage, food and a shot in flight): each case writes a copy of that
/// save, spoiled its own way, into a folder of its own and opens it the way the player does.
/// </summary>
internal sealed class OpenedSave : IDisposable
{
    public const int Side = 20;

    public readonly MenuHarness Ui = new(null, WorldViewBuilder.Create);
    private readonly Dictionary<string, byte[]> good;
    private int folders;

    public OpenedSave()
    {
        Ui.Frame();
        good = MakeGoodSave();
    }

    public CellManager Manager => GameApp.Instance.CellManager;

    public WorldView World => Ui.View<WorldView>();

    /// <summary>The files of the good save by name.</summary>
    public IReadOnlyDictionary<string, byte[]> Good => good;

    /// <summary>The outcome of opening one save: refused (with the dialog's text) or running.</summary>
    public readonly record struct Outcome(bool Accepted, string Reason, TimeSpan LoadTime);

    /// <summary>A save folder named like the game names them, holding <paramref name="files"/>.</summary>
    public string Write(IReadOnlyDictionary<string, byte[]> files)
    {
        string folder = PersistentData.path + "/" + (0x8DE000000000000L + ++folders).ToString("X", CultureInfo.InvariantCulture);
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in files)
        {
            File.WriteAllBytes(folder + "/" + name, bytes);
        }
        return folder;
    }

    /// <summary>Opens the save in <paramref name="folder"/> from the start menu.</summary>
    public Outcome Open(string folder)
    {
        StartMenuView menu = Ui.Menu;
        menu.ReadAllSave();
        menu.saveIndex = Array.IndexOf(menu.saves, folder + SaveFolder.InfoFile);
        Assert.True(menu.saveIndex >= 0, "the save is listed");
        var watch = Stopwatch.StartNew();
        menu.OnClockReadSave();
        watch.Stop();
        bool accepted = Ui.Game.ViewVisible();
        string reason = Ui.Dialog.ViewVisible() ? Ui.Dialog.InfoText : string.Empty;
        Assert.Equal(accepted ? "开始游戏" : "读取存档失败", Ui.Dialog.TitleText);
        Ui.ClickDialog(MessageView.ConfirmText);
        if (!accepted)
        {
            Assert.True(menu.ViewVisible(), "a refused save leaves the player in the start menu");
        }
        return new Outcome(accepted, reason, watch.Elapsed);
    }

    /// <summary>Runs world time and checks after every frame that every body is a finite point inside the wall.</summary>
    public void RunChecked(float seconds, float dt = 0.05f)
    {
        ConvexRegion dish = WorldWall.Region(Side);
        for (float t = 0f; t < seconds - 1e-4f; t += dt)
        {
            Ui.Frame(dt);
            foreach (BaseCell cell in Manager.Cells.Values)
            {
                if (cell.entry != null)
                {
                    Vector3 p = cell.entry.gameObject.position;
                    Assert.True(dish.Contains(new Vector2(p.x, p.y)), $"cell body at ({p.x}, {p.y}) after {t:0.00} s");
                }
            }
            foreach (SceneObject food in World.foods.Pool!.parent.Children)
            {
                if (food.activeInHierarchy)
                {
                    Vector3 p = food.position;
                    Assert.True(dish.Contains(new Vector2(p.x, p.y), -1e-3f), $"food at ({p.x}, {p.y}) after {t:0.00} s");
                }
            }
        }
    }

    /// <summary>Back to the start menu, as the pause menu's exit does.</summary>
    public void Leave()
    {
        if (Ui.Game.ViewVisible())
        {
            Ui.Game.ViewClose();
        }
    }

    public static Dictionary<string, byte[]> Snapshot(string folder)
        => Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    /// <summary>
    /// The good save (or <paramref name="from"/>) with one XML value replaced: <paramref name="path"/> is an XPath from
    /// the file's root. A value holding "&amp;#x" is written as it stands, so a character reference reaches the file.
    /// </summary>
    public Dictionary<string, byte[]> WithValue(string file, string path, string value, IReadOnlyDictionary<string, byte[]>? from = null)
    {
        var files = new Dictionary<string, byte[]>(from ?? good);
        XDocument doc = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files[file]));
        XElement element = doc.XPathSelectElement(path) ?? throw new InvalidOperationException("no " + path + " in " + file);
        const string mark = "\u2603value\u2603";
        bool raw = value.Contains("&#x", StringComparison.Ordinal);
        element.Value = raw ? mark : value;
        string text = doc.ToString();
        files[file] = System.Text.Encoding.UTF8.GetBytes(raw ? text.Replace(mark, value, StringComparison.Ordinal) : text);
        return files;
    }

    /// <summary>The good save with the first food record's position replaced.</summary>
    public Dictionary<string, byte[]> WithFood(float x, float y, int? energy = null)
    {
        var files = new Dictionary<string, byte[]>(good);
        byte[] food = (byte[])files["Food"].Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(food.AsSpan(0), x);
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(food.AsSpan(4), y);
        if (energy is int e)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(food.AsSpan(8), e);
        }
        files["Food"] = food;
        return files;
    }

    private Dictionary<string, byte[]> MakeGoodSave()
    {
        var info = new WorldInfo { name = "好存档", size = new Vector2Int(Side, Side), level = "0.1.0", createNew = true, sun = true };
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { info });
        Manager.Start(info);
        Manager.AddConfig(SaveWorld.Budder, SaveWorld.BudderGenome());
        var random = new System.Random(5);
        string[] species = { SaveWorld.Budder, "SystemDNA1", "SystemDNA2", "SystemDNA4" };
        for (int i = 0; i < 12; i++)
        {
            Manager.AddCell(species[i % species.Length], new Vector2(3f + 14f * (float)random.NextDouble(), 3f + 14f * (float)random.NextDouble()));
        }
        Manager.TempCell();
        // The first cell is a budder part-way to its next bud.
        Manager.Cells.Values.First().SetValue(CellSkills.Gemmation.GemmationRate, 5000);
        for (int i = 0; i < 6; i++)
        {
            World.foods.Pool!.Get<FoodGameObject>().SetEnergy(15 + i, new Vector2(4f + 2f * i, 12f));
        }
        Ui.App.Bus.PostEvent(SceneEvent.AddProjectile, new ProjectilePool.ProjectileData
        {
            damage = 2,
            face = new Vector2(1f, 0f),
            position = new Vector2(10f, 10f),
            life = 2f,
            friends = new[] { "00BB00" },
        });
        Ui.App.Bus.PostEvent(MsgEvent.SecondTime);
        Ui.App.Bus.PostEvent(MsgEvent.SecondTime);
        string folder = PersistentData.path + "/8DD000000000000";
        Directory.CreateDirectory(folder);
        using (LogCapture log = Log.Capture())
        {
            Ui.App.Bus.PostEvent(MsgEvent.SaveFile, folder);
            Assert.DoesNotContain(log.Texts, t => t.StartsWith("[Event]", StringComparison.Ordinal));
        }
        GameApp.Instance.ViewManager.ViewClose(ViewKey.WorldView);
        Dictionary<string, byte[]> files = Snapshot(folder);
        Directory.Delete(folder, recursive: true);
        Assert.Equal(new[] { "Cells.xml", "Census", "Food", "History.xml", "Info.xml", "MiniMap.png", "Projectile" }, files.Keys.Order(StringComparer.Ordinal));
        return files;
    }

    public void Dispose() => Ui.Dispose();
}
