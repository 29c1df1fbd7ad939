/*
 * Opens the world view at various sizes and checks what it builds, what it draws and what it
 * leaves behind when closed. The view makes a wall collider, a dish mesh and a grid texture for
 * each world, all derived from the side length. Cells, food and shots are posted on the bus and
 * appear once a frame has run, after which the tests collect a render queue or count the active
 * children of each container. Sizes and arguments that cannot be used must leave the view closed
 * and log an error.
 */
using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.WorldScreen;

public sealed class WorldViewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own view and
    /// managers, and Dispose takes them down.
    /// </summary>
    private readonly OpenWorldView world = new();

    public void Dispose() => world.Dispose();

    private WorldView View => world.View;

    [Fact]
    public void AWorldOfSide40GetsTheOctagonWallTheDishMeshAndItsGrid()
    {
        world.Open(40);

        Assert.True(View.ViewVisible());
        // A square of side 40 with one unit cut off each corner. Wall, mesh and texture
        // coordinates are all checked against these eight points in this order.
        Vector2[] octagon =
        {
            new(0f, 1f), new(1f, 0f), new(39f, 0f), new(40f, 1f), new(40f, 39f), new(39f, 40f), new(1f, 40f), new(0f, 39f),
        };
        // Path 0 is the outer square, one unit outside the dish, and path 1 the octagon, which
        // acts as a hole in it.
        Assert.Equal(2, View.collder.pathCount);
        Assert.Equal(new Vector2[] { new(-1f, -1f), new(-1f, 41f), new(41f, 41f), new(41f, -1f) }, View.collder.GetPath(0));
        Assert.Equal(octagon, View.collder.GetPath(1));
        // The ring is solid: the cut corners and the margin are wall, the octagon is open.
        foreach (Vector2 wall in new Vector2[] { new(0.3f, 0.3f), new(39.7f, 0.3f), new(39.8f, 39.8f), new(0.2f, 39.9f), new(-0.5f, 20f), new(20f, 40.5f) })
        {
            Assert.Same(View.collder, Physics2D.OverlapPoint(wall));
        }
        // Near the origin the cut runs along x + y = 1. The point (0.6, 0.6) adds up to 1.2 and is
        // open, while (0.3, 0.3) above adds up to 0.6 and is wall.
        foreach (Vector2 open in new Vector2[] { new(0.6f, 0.6f), new(20f, 20f), new(39.5f, 1f), new(0.1f, 20f) })
        {
            Assert.Null(Physics2D.OverlapPoint(open));
        }

        Mesh mesh = View.backMesh;
        Assert.Same(mesh, View.backFilter.mesh);
        Assert.Equal(octagon.Select(p => new Vector3(p.x, p.y, 0f)), mesh.vertices);
        // Eight corners make six triangles, so there are 18 indices, and their order is part of
        // what is checked.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 0, 3, 7, 7, 3, 4, 7, 4, 5, 7, 5, 6 }, mesh.triangles);
        // The expected values multiply by the reciprocal of the side, because a plain division can
        // round to a different last bit.
        Assert.Equal(octagon.Select(p => new Vector2(p.x * (1f / 40f), p.y * (1f / 40f))), mesh.uv);
        Assert.Equal(new Vector2(1f, 39f * (1f / 40f)), mesh.uv[4]);
        Assert.Equal(new Vector3(0f, 0f, 0f), mesh.bounds.min);
        Assert.Equal(new Vector3(40f, 40f, 0f), mesh.bounds.max);

        Texture2D grid = Assert.IsType<Texture2D>(View.BackTexture);
        var block = new MaterialPropertyBlock();
        // The texture reaches the renderer through a property block, so that is where it is looked
        // up.
        View.backFilter.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Same(grid, block.GetTexture("_MainTex"));
        // Each unit takes 20 pixels and one more closes the last line: 40 × 20 + 1 = 801.
        Assert.Equal((801, 801), (grid.width, grid.height));
        Assert.Equal(FilterMode.Point, grid.filterMode);
        Color32 line = View.LineColor, back = View.BackColor;
        Assert.NotEqual(line, back);
        Color32[] pixels = grid.GetPixels32();
        for (int j = 0; j < 801; j++)
        {
            for (int i = 0; i < 801; i++)
            {
                // A pixel is on a line when its column or row is a multiple of 20, so both
                // borders, 0 and 800, are lines.
                Color32 expected = i % 20 == 0 || j % 20 == 0 ? line : back;
                if (!pixels[j * 801 + i].Equals(expected))
                {
                    Assert.Fail($"grid pixel ({i}, {j}) is {pixels[j * 801 + i]}, expected {expected}");
                }
            }
        }
    }

    [Fact]
    public void TheNextWorldGetsItsOwnWallDishAndGridAndTheDishIsDrawnWithIt()
    {
        world.Open(40);
        Texture2D first = View.BackTexture!;
        world.Close();
        world.Open(10);

        // Index 5 of the octagon is the point (side - 1, side), and index 2 of the outer square is
        // (side + 1, side + 1). Stale geometry from the world of side 40 would give 39 and 41
        // here.
        Assert.Equal(new Vector2(9f, 10f), View.collder.GetPath(1)[5]);
        Assert.Equal(new Vector2(11f, 11f), View.collder.GetPath(0)[2]);
        Assert.Equal(new Vector3(10f, 10f, 0f), View.backMesh.bounds.max);
        Assert.Equal(new Vector2(1f, 9f * (1f / 10f)), View.backMesh.uv[4]);
        Texture2D grid = View.BackTexture!;
        Assert.NotSame(first, grid);
        // 10 × 20 + 1 = 201.
        Assert.Equal((201, 201), (grid.width, grid.height));

        var recorder = new Recorder();
        var queue = new RenderQueue();
        queue.Collect(world.App.Scene, world.App.Camera);
        queue.Execute(recorder);
        // The world holds no cells, food or shots, so the dish is the only thing drawn, and it
        // must carry the new grid and not the first one.
        var (mesh, texture) = Assert.Single(recorder.Draws);
        Assert.Same(View.backMesh, mesh);
        Assert.Same(grid, texture);
    }

    [Fact]
    public void TheWorldDrawsDishThenFoodThenCellsThenShots()
    {
        world.Open(20);
        var bus = world.App.Bus;
        // Posted before the cell and the food, so creation order alone would put the shot first.
        bus.PostEvent(SceneEvent.AddProjectile, Shot(new Vector2(12f, 12f)));
        bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(10f, 10f), "SystemDNA1"));
        bus.PostEvent(MsgEvent.AddFood, new FoodData { postion = new Vector2(8f, 8f), energy = 20 });
        // World time is started and one frame run so that the posted cell, food and shot exist
        // before the queue is collected.
        world.App.StartWorldTime();
        world.App.Frame();

        var queue = new RenderQueue();
        queue.Collect(world.App.Scene, world.App.Camera);
        var layers = Enumerable.Range(0, queue.Count).Select(i => Layer(queue[i].gameObject)).ToList();

        // Distinct keeps the order of first appearance, so this checks which layer starts first
        // and that nothing else is drawn. The next assertion adds that layers do not interleave,
        // since sorting by layer must change nothing.
        Assert.Equal(new[] { "dish", "food", "cell", "shot" }, layers.Distinct());
        Assert.Equal(layers.OrderBy(l => Array.IndexOf(new[] { "dish", "food", "cell", "shot" }, l)), layers);
    }

    [Fact]
    public void ClosingTheWorldHidesEveryBodyFoodAndShotAndDropsFoodStillQueued()
    {
        world.Open(20);
        var bus = world.App.Bus;
        for (int i = 1; i <= 7; i++)
        {
            bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(2f * i, 10f), "SystemDNA" + i));
        }
        for (int i = 0; i < 5; i++)
        {
            bus.PostEvent(MsgEvent.AddFood, new FoodData { postion = new Vector2(3f + 3f * i, 4f), energy = 20 });
        }
        bus.PostEvent(SceneEvent.AddProjectile, Shot(new Vector2(5f, 15f)));
        world.App.StartWorldTime();
        world.App.Frame();
        // These counts show that everything was active before closing, so the zeros afterwards
        // mean something.
        Assert.Equal(7, Active(View.cell.gameObject));
        Assert.Equal(5, Active(View.foods.Pool!.parent));
        Assert.Equal(1, Active(View.projectile.gameObject));

        // The remains of a cell that died in the last moment are still in the queue.
        bus.PostEvent(MsgEvent.AddFood, new FoodData { postion = new Vector2(15f, 15f), energy = 20 });
        world.Close();

        Assert.False(View.ViewVisible());
        Assert.Equal(0, Active(View.cell.gameObject));
        Assert.Equal(0, Active(View.foods.Pool!.parent));
        Assert.Equal(0, Active(View.projectile.gameObject));

        // Food left in the queue would turn up only once frames run again, so the world is
        // reopened and given two frames.
        world.Open(20);
        world.App.Frame();
        world.App.Frame();
        Assert.Equal(0, Active(View.foods.Pool!.parent));
        Assert.Equal(0, Active(View.cell.gameObject));
    }

    /// <summary>
    /// With side 1 the cut corners meet: the bottom edge would run from (1, 0) back to (0, 0). Side
    /// 500 would need a grid of 10001 pixels each way at 20 a unit.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(500)]
    public void AWorldSizeWithNoDrawableDishIsLoggedAndTheViewStaysClosed(int size)
    {
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { OpenWorldView.NewWorld(size) });

        Assert.False(View.ViewVisible());
        Assert.Contains(world.App.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("[View]", StringComparison.Ordinal));
        // No world was opened before in this test, so a grid here could only come from the refused
        // one.
        Assert.Null(View.BackTexture);
    }

    [Fact]
    public void OpeningWithoutAWorldDescriptorIsLoggedAndChangesNothing()
    {
        // A valid world comes first so that there is a grid to keep. The two calls that follow
        // cover an empty argument list and an argument of the wrong type, and each must log one
        // error.
        world.Open(10);
        Texture2D grid = View.BackTexture!;
        world.Close();

        GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, Array.Empty<object>());
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.WorldView, new object[] { "not a world" });

        Assert.False(View.ViewVisible());
        Assert.Equal(2, world.App.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("[View]", StringComparison.Ordinal)));
        Assert.Same(grid, View.BackTexture);
    }

    private static ProjectilePool.ProjectileData Shot(Vector2 at)
        => new() { damage = 1, face = Vector2.up, position = at, life = 3f, friends = Array.Empty<string>() };

    /// <summary>
    /// Counts direct children only. Pooled objects stay in the container when switched off, so the
    /// number of children alone would not tell what is shown.
    /// </summary>
    private static int Active(SceneObject container) => container.Children.Count(c => c.activeSelf);

    /// <summary>What a drawn object belongs to: the dish, or the food particle, cell body or shot it is part of.</summary>
    private static string Layer(SceneObject drawn)
    {
        // Climbs from the drawn object to its ancestors, because a sprite may be a child of the
        // body it belongs to. The nearest owner wins, and the name is consulted only when no
        // ancestor has one of the three components.
        for (SceneObject? o = drawn; o != null; o = o.Parent)
        {
            if (o.GetComponent<FoodGameObject>() != null)
            {
                return "food";
            }
            if (o.GetComponent<CellEntry>() != null)
            {
                return "cell";
            }
            if (o.GetComponent<ProjectileGameobject>() != null)
            {
                return "shot";
            }
        }
        return drawn.name == "Background" ? "dish" : "other " + drawn.name;
    }

    /// <summary>
    /// Stands in for a real drawing backend and keeps the mesh and texture of each call.
    /// </summary>
    private sealed class Recorder : DrawContext
    {
        public readonly List<(Mesh mesh, Texture2D? texture)> Draws = new();

        public override void DrawMesh(Mesh mesh, in DrawTransform transform, Texture2D? texture, Vector4 uvScaleOffset, Color tint, BlendMode blend)
            => Draws.Add((mesh, texture));

        /// <summary>
        /// Triangle batches have no mesh, so null is stored. They still count, so a test expecting
        /// a single draw fails if any batch is added.
        /// </summary>
        public override void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Texture2D? texture, BlendMode blend)
            => Draws.Add((null!, texture));
    }
}
