using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScene;

/// <summary>
/// A headless world of side <see cref="Size"/> with the real physics: fresh managers, the wall, the three pools
/// under one root, and (unless asked otherwise) a main camera over the whole world so bodies count as on screen.
/// World time is not running: cells move only when a test pushes them.
/// </summary>
internal sealed class SceneFixture : IDisposable
{
    public readonly int Size;
    public readonly Engine.Scene Scene;
    public readonly string Folder;
    public readonly CellPool Cells;
    public readonly FoodPool Foods;
    public readonly ProjectilePool Shots;
    public readonly PolygonCollider2D Wall;
    public readonly Camera? Camera;

    public SceneFixture(int size = 20, bool camera = true)
    {
        Size = size;
        Scene = Engine.Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        Folder = Path.Combine(Path.GetTempPath(), "cellarium-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        PersistentData.UseFolder(Folder);
        PhysicsLayers.ResetToDefaults();
        GameApp.Instance.Init();
        // Every birth pass gets its own time stamp, so tests may add cells one by one as fast as they like.
        long clock = 0;
        GameApp.Instance.CellManager.utcTicks = () => clock += 1L << 16;

        if (camera)
        {
            var eye = new SceneObject("Main Camera") { position = new Vector3(size * 0.5f, size * 0.5f, -10f) };
            Camera = eye.AddComponent<Camera>();
            Camera.orthographicSize = size;
        }

        Wall = WorldWall.Create(size);
        var world = new SceneObject("World");
        Cells = new SceneObject("Cells", world).AddComponent<CellPool>();
        Cells.perfab = SceneTemplates.Cell();
        Cells.Init();
        Foods = new SceneObject("Foods", world).AddComponent<FoodPool>();
        Foods.perfab = SceneTemplates.Food();
        Foods.Init();
        Foods.GameStart(new WorldInfo { size = new Vector2Int(size, size), createNew = true });
        Shots = new SceneObject("Projectiles", world).AddComponent<ProjectilePool>();
        Shots.perfab = SceneTemplates.Projectile();
        Shots.Init();
    }

    public CellManager Manager => GameApp.Instance.CellManager;

    public MessageManager Bus => GameApp.Instance.MessageManager;

    /// <summary>Registers a plain species (energy 10 per size unit) under <paramref name="key"/>.</summary>
    public CellDNA Species(string key, string pheromone, int range = 4)
    {
        CellDNA dna = TestSpecies.Make(pheromone, hpmax: 3, hpRecover: 1, energyMax: 10, sizeAdult: 10, sizeMax: 50, armoMax: 1, range: range);
        Manager.AddConfig(key, dna);
        return dna;
    }

    /// <summary>Brings a cell of the species into the world and returns it with its body.</summary>
    public (BaseCell cell, CellEntry body) Spawn(string species, float x, float y, int size = 10)
    {
        CellDNA dna = Manager.GetCellDNA(species)!;
        var cell = new BaseCell { config = species, data = new BaseCell.Data(dna, new Vector2(x, y), size) };
        Manager.AddCell(cell);
        Manager.TempCell();
        string key = Manager.Cells.First(pair => ReferenceEquals(pair.Value, cell)).Key;
        return (cell, Body(key));
    }

    public CellEntry Body(string key)
        => Cells.gameObject.Find(key)?.GetComponent<CellEntry>() ?? throw new InvalidOperationException("no body " + key);

    public FoodGameObject Food(int energy, float x, float y)
    {
        FoodGameObject food = Foods.Pool!.Get<FoodGameObject>();
        food.SetEnergy(energy, new Vector2(x, y));
        return food;
    }

    public List<FoodGameObject> ActiveFood()
        => Foods.Pool!.parent.Children.Where(c => c.activeInHierarchy).Select(c => c.GetComponent<FoodGameObject>()!).ToList();

    public void Frame(float dt = 1f / 60f) => Scene.RunFrame(dt);

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Records every persistent post of the event.</summary>
    public List<T> Record<T>(EventKey<T> key)
    {
        var seen = new List<T>();
        Bus.AddEvent(key, seen.Add);
        return seen;
    }

    public void Dispose()
    {
        Camera?.gameObject.SetActive(false);
        PhysicsLayers.ResetToDefaults();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
