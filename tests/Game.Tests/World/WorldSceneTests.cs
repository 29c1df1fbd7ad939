/*
 * Runs the game with its scene, so that cells of the manager get bodies from a pool, move under
 * physics and leave food behind when they die. LiveWorld builds the wall, the three pools and a
 * new world, and its Frames method drives everything by scripted frame times; nothing advances
 * between calls. The tests then compare the manager's cells and history with the scene objects
 * that stand for them.
 */
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.App;

namespace Game.Tests.World;

/// <summary>
/// The running game (frame loop, managers) with a world of side 20 and its scene: the wall and the pools of cell
/// bodies, food and projectiles, with the real physics.
/// </summary>
internal sealed class LiveWorld : IDisposable
{
    public const int Side = 20;
    public readonly AppHarness App;
    public readonly CellPool Bodies;
    public readonly FoodPool Foods;
    /// <summary>
    /// Saved before the constructor body starts a world, because the lock is static and would carry
    /// over into other tests.
    /// </summary>
    private readonly bool mutationLock = BaseCell.Data.MutationLock;

    public LiveWorld()
    {
        // The layers are reset before the application exists; a field initialiser for App would
        // run ahead of this line.
        PhysicsLayers.ResetToDefaults();
        App = new AppHarness();
        WorldWall.Create(Side);
        var root = new SceneObject("World");
        Bodies = new SceneObject("Cells", root).AddComponent<CellPool>();
        // Each pool is given its template before Init is called on it.
        Bodies.perfab = SceneTemplates.Cell();
        Bodies.Init();
        Foods = new SceneObject("Foods", root).AddComponent<FoodPool>();
        Foods.perfab = SceneTemplates.Food();
        Foods.Init();
        var shots = new SceneObject("Projectiles", root).AddComponent<ProjectilePool>();
        shots.perfab = SceneTemplates.Projectile();
        shots.Init();
        var info = new WorldInfo { size = new Vector2Int(Side, Side), createNew = true };
        // The pools are ready and the food pool knows the world before the manager starts, and
        // time runs only after that.
        Foods.GameStart(info);
        Manager.Start(info);
        App.StartWorldTime();
    }

    public CellManager Manager => GameApp.Instance.CellManager;

    public void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++)
        {
            App.Frame(dt);
        }
    }

    /// <summary>
    /// A body's scene object is named after its cell's key; null when no such object or component
    /// is found.
    /// </summary>
    public CellEntry? Body(string key) => Bodies.gameObject.Find(key)?.GetComponent<CellEntry>();

    /// <summary>
    /// Dead food stays in the pool as inactive objects, so those are filtered out. Pool must have
    /// been set up by Init.
    /// </summary>
    public List<FoodGameObject> ActiveFood()
        => Foods.Pool!.parent.Children.Where(c => c.activeInHierarchy).Select(c => c.GetComponent<FoodGameObject>()!).ToList();

    public void Dispose()
    {
        BaseCell.Data.MutationLock = mutationLock;
        App.Dispose();
        PhysicsLayers.ResetToDefaults();
    }
}

public sealed class WorldSceneTests : IDisposable
{
    private readonly LiveWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void PlacedCellLivesInABodyAndFallsApartIntoFoodWhereItDied()
    {
        world.Manager.AddConfig("P", WorldFixture.Plain());
        // Placed through the event bus instead of a direct AddCell call; the cell is born in the
        // next frame.
        world.App.Bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(10f, 10f), "P"));
        world.Frames(1);

        var (key, cell) = world.Manager.Cells.Single();
        CellEntry body = world.Body(key)!;
        Assert.Same(body, cell.entry);
        Assert.True(body.gameObject.activeSelf);
        Assert.Equal(new Vector3(10f, 10f, 0f), body.gameObject.position);

        world.Manager.KillCell(key);
        world.Frames(3);

        Assert.Empty(world.Manager.Cells);
        Assert.False(body.gameObject.activeSelf);
        List<FoodGameObject> food = world.ActiveFood();
        // The cell's 300 energy (30 x size 10) plus the 36 that WorldFixture.Plain names for its
        // complexity. The sum is taken because the energy may be spread over several pieces.
        Assert.Equal(336, food.Sum(f => f.energy));
        Assert.All(food, f =>
        {
            Assert.InRange(f.gameObject.position.x, 9f, 11f);
            Assert.InRange(f.gameObject.position.y, 9f, 11f);
        });

        // The next cell takes the hidden body.
        world.Manager.AddCell("P", new Vector2(3f, 4f));
        world.Frames(1);
        Assert.Same(body, world.Manager.Cells.Single().Value.entry);
        Assert.True(body.gameObject.activeSelf);
    }

    [Fact]
    public void CellWhoseBodyIsPutOutsideTheWorldIsBroughtBackInsideTheWallAndLives()
    {
        world.Manager.AddConfig("P", WorldFixture.Plain());
        world.Manager.AddCell("P", new Vector2(10f, 10f));
        world.Frames(1);
        BaseCell cell = world.Manager.Cells.Single().Value;

        // Five units beyond the wall of a world of side 20; 55 frames of 0.02 s then give it 1.1 s
        // to come back.
        cell.entry!.gameObject.position = new Vector3(25f, 10f, 0f);
        world.Frames(55);

        Assert.True(cell.survive);
        Vector3 at = cell.entry!.gameObject.position;
        // It ends just inside the wall it crossed, and its height does not change.
        Assert.InRange(at.x, LiveWorld.Side - 1f, LiveWorld.Side - 0.4f);
        Assert.Equal(10f, at.y, 3);
    }

    [Fact]
    public void MutantChildFoundsASpeciesThatTheLineageRecordsUnderItsParent()
    {
        // Set after LiveWorld has started its world, because Start writes this field itself.
        BaseCell.Data.MutationLock = false;
        world.Manager.AddConfig("P", WorldFixture.Plain());
        world.Manager.AddCell("P", new Vector2(10f, 10f));
        world.Frames(1);
        BaseCell parent = world.Manager.Cells.Single().Value;
        // Recorded only now, as registering P posts a list too and Single below expects the
        // mutant's alone.
        var lists = world.App.Record(MsgEvent.DNAArrayUpData);

        // A split due now, with a pressure that makes every newborn mutate.
        parent.split = 0f;
        parent.data.Mutation = 20000;
        world.Frames(1);

        Assert.Equal(2, world.Manager.Cells.Count);
        var (childKey, child) = world.Manager.Cells.Single(c => !ReferenceEquals(c.Value, parent));
        Assert.NotEqual("P", child.config);
        // A cell key is a prefix, the species key and a further part joined by underscores, as in
        // k_1_0 for species 1. Cutting at the first underscore leaves the species key in front.
        Assert.StartsWith(child.config + "_", childKey.Substring(childKey.IndexOf('_') + 1));
        Assert.Same(world.Body(childKey), child.entry);
        CellDNA mutant = world.Manager.GetCellDNA(child.config)!;
        Assert.Equal("P", mutant.parentKey);
        Assert.False(mutant.lockDNA);
        Assert.Contains(child.config, (string[])lists.Single()!);

        // Carries the world past its first second, when the mutant stands in the history with
        // CreateTime 1.
        world.Frames(50);

        var layout = world.Manager.History.Display();
        int p = layout.FindIndex(t => t.info.Name == "P");
        // P is a root, since its parent System has no entry of its own; the mutant sits one level
        // below and points to P's index in the list.
        Assert.Equal(0, layout[p].depth);
        var entry = layout.Single(t => t.info.Name == child.config);
        Assert.Equal((1, p, "P"), (entry.depth, entry.parent, entry.info.Parent));
        Assert.Equal(1, entry.info.CreateTime);
    }

    [Fact]
    public void WorldOfTheBuiltInSpeciesRunsItsSecondsWithoutFailures()
    {
        string[] species = world.Manager.GetDNAList();
        for (int s = 0; s < species.Length; s++)
        {
            for (int i = 0; i < 3; i++)
            {
                // Seven species with three cells each: columns at x = 3 to 15 and rows at y = 4, 9
                // and 14, so that all 21 start apart and inside the wall.
                world.Manager.AddCell(species[s], new Vector2(3f + s * 2f, 4f + i * 5f));
            }
        }

        world.Frames(50 * 12);

        // 600 frames of 0.02 s leave the world's clock at 11; another frame time or count changes
        // this number.
        Assert.Equal(11, world.Manager.WorldInfo.time);
        // A line tagged [Event] fails the test even at Info level.
        Assert.DoesNotContain(world.App.Log.Lines, l => l.Level != LogLevel.Info || l.Text.StartsWith("[Event]", StringComparison.Ordinal));
        // Species founded by mutation during the run may add entries to the seven.
        Assert.True(world.Manager.History.dNAInfos.Count >= 7);
        foreach (var (key, cell) in world.Manager.Cells)
        {
            // After many births and deaths, each living cell must still own the body that carries
            // its key.
            Assert.Same(world.Body(key), cell.entry);
            Vector3 p = cell.entry!.gameObject.position;
            Assert.InRange(p.x, 0f, LiveWorld.Side);
            Assert.InRange(p.y, 0f, LiveWorld.Side);
        }
        Assert.Contains(world.App.Log.Texts, t => t.StartsWith("[Render]", StringComparison.Ordinal));
    }
}
