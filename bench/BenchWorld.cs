using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;

namespace Bench;

/// <summary>
/// A headless world: fresh managers, the game's world view (dish, wall, the three pools) and a main camera over the
/// whole dish, so that every body counts as on screen and does its outline work.
/// </summary>
internal sealed class BenchWorld : IDisposable
{
    public readonly int Side;
    public readonly Engine.Scene Scene;
    public readonly WorldView View;
    private readonly string folder;

    /// <param name="seed">
    /// The world's seed: it feeds every random stream the world draws from, so two runs of one build simulate the
    /// same world and their timings compare the same work.
    /// </param>
    public BenchWorld(int side, int cellMax, int seed)
    {
        Side = side;
        Application.isHeadless = true;
        Scene = Engine.Scene.CreateActive();
        Time.Reset();
        Input.Reset();
        folder = Path.Combine(Path.GetTempPath(), "cellarium-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PersistentData.UseFolder(folder);
        PhysicsLayers.ResetToDefaults();
        GameApp.Instance.Init();
        GameApp.Instance.SurviveManager.SettingCellMax(cellMax);

        var eye = new SceneObject("Main Camera") { position = new Vector3(side * 0.5f, side * 0.5f, -10f) };
        eye.AddComponent<Camera>().orthographicSize = side * 0.5f;

        // The game's own world view, registered and opened the way the game menu opens a new world.
        View = WorldViewBuilder.Create();
        GameApp.Instance.ViewManager.RegisterView((int)ViewKey.WorldView, View);
        var info = new WorldInfo { name = "bench", size = new Vector2Int(side, side), createNew = true, seed = seed, seedSpecified = true };
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { info });
        Manager.Start(info);
    }

    public CellManager Manager => GameApp.Instance.CellManager;

    public MessageManager Bus => GameApp.Instance.MessageManager;

    /// <summary>
    /// Queues <paramref name="count"/> cells of the built-in species in turn at random points of the octagon. Cells
    /// start shrunk by one factor so that their discs cover about <paramref name="cover"/> of the dish: a crowd of
    /// thousands of adults would not fit and would mostly be crushed in the first seconds. No two discs overlap at
    /// the start: a crowd dropped on top of itself would spend its first seconds being pushed apart, which no
    /// world that grew its crowd ever does.
    /// </summary>
    public void Populate(int count, double cover, Random random) => Populate(Manager, Side, count, cover, random);

    /// <summary>The same placing in any world: <paramref name="side"/> is its dish's size.</summary>
    public static void Populate(CellManager manager, int side, int count, double cover, Random random)
    {
        string[] species = manager.GetDNAList();
        // A body's disc has radius 0.5 × √(size ÷ 10): area = π ÷ 40 × size.
        double adultArea = 0;
        for (int i = 0; i < count; i++)
        {
            adultArea += Math.PI / 40 * manager.GetCellDNA(species[i % species.Length])!.sizeAdult;
        }
        double dish = side * (double)side - 2;
        double factor = Math.Min(1.0, cover * dish / adultArea);
        var placed = new DiscGrid(side);
        for (int i = 0; i < count; i++)
        {
            string key = species[i % species.Length];
            CellDNA dna = manager.GetCellDNA(key)!;
            int size = Math.Clamp((int)Math.Round(dna.sizeAdult * factor), 1, dna.sizeAdult);
            float radius = 0.5f * MathF.Sqrt(size * 0.1f);
            Vector2 point = FreePoint(side, random, placed, radius);
            placed.Add(point, radius);
            manager.AddCell(new BaseCell { config = key, data = new BaseCell.Data(dna, point, size) });
        }
    }

    /// <summary>A point of the octagon where a disc of <paramref name="radius"/> touches no placed disc (any point after many tries).</summary>
    private static Vector2 FreePoint(int side, Random random, DiscGrid placed, float radius)
    {
        Vector2 point = RandomPoint(side, random);
        for (int attempt = 0; attempt < 1000 && placed.Overlaps(point, radius); attempt++)
        {
            point = RandomPoint(side, random);
        }
        return point;
    }

    /// <summary>A point at least half a unit inside the octagon.</summary>
    public Vector2 RandomPoint(Random random) => RandomPoint(Side, random);

    private static Vector2 RandomPoint(int side, Random random)
    {
        const float margin = 0.5f;
        while (true)
        {
            float x = margin + (side - 2 * margin) * (float)random.NextDouble();
            float y = margin + (side - 2 * margin) * (float)random.NextDouble();
            // The cut corners: |x − c| + |y − c| ≤ S − 1 − margin·√2 around the centre c.
            float c = side * 0.5f;
            if (MathF.Abs(x - c) + MathF.Abs(y - c) <= side - 1 - margin * 1.5f)
            {
                return new Vector2(x, y);
            }
        }
    }

    /// <summary>
    /// A hash of every cell's key, place and energy: equal in two runs of one build when they simulated the same world,
    /// which is what makes their timings comparable.
    /// </summary>
    public string Digest()
    {
        ulong h = 14695981039346656037UL;
        void Mix(long value)
        {
            h = (h ^ (ulong)value) * 1099511628211UL;
        }
        foreach (var (key, cell) in Manager.Cells)
        {
            foreach (char c in key)
            {
                Mix(c);
            }
            Vector3 p = cell.entry?.gameObject.position ?? default;
            Mix(BitConverter.SingleToInt32Bits(p.x));
            Mix(BitConverter.SingleToInt32Bits(p.y));
            Mix(cell.data.energy);
        }
        return h.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        GameApp.Instance.ViewManager.ViewClose(ViewKey.WorldView);
        Log.CloseFile();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
