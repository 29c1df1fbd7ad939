using System.Collections;
using System.Runtime.ExceptionServices;
using Cellarium;
using Cellarium.App;
using Cellarium.UI;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.Play;

/// <summary>
/// A new player's hands on a world, through the real window and the mouse only: the toolbar places cells one at a
/// time and in a trail, adds, sprays and clears food, kills a cell, follows one with its bubble, lists the world's
/// information and scrolls its list under the wheel. Screenshots: TestResults/screenshots/toolbar-*.png.
/// </summary>
public sealed class ToolbarWindowTests() : WindowSession("toolbar")
{
    private const int WorldSide = 10;

    [WindowFact]
    public void TheToolbarPlacesFeedsKillsFollowsAndInforms() => PlaySession(Session);

    private IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var manager = GameApp.Instance.CellManager;
        var camera = Camera.main!;
        var view = Assert.Single(h.Scene.FindAll<CellView>());

        yield return StartNewWorld(h, root);
        Assert.True(view.ViewVisible(), "a sandbox world opens with its toolbar");
        Assert.True(HasVisibleText(root, "放下第一个细胞"), "an empty dish tells the newcomer how to begin");
        yield return Shot(h, "01-empty-dish-hint");

        // One cell: the species list, a species, the dish.
        yield return Click(h, ToolbarRow(view, "添加细胞").face!);
        Assert.Equal(CellView.ActiveState.DisplayDNAArray, view.activeState);
        string species = view.DNAs[1];
        string name = manager.GetCellDNA(species)!.TextName!;
        Assert.False(string.IsNullOrEmpty(ToolbarRow(view, name).face!.Tooltip), "a species row explains the long press");
        // Hovering a species row shows what a click and a long press do. The tooltip comes after a delay in real time,
        // so the frames it takes vary with the machine's load: the world waits paused, or its history (and the cells
        // the steps below kill and follow) would depend on how busy the machine was.
        var desktop = UIRoot.desktop!;
        var driver = Assert.Single(h.Scene.FindAll<GameScene>());
        driver.TogglePause();
        Assert.True(driver.playerPaused, "the world waits for the tooltip paused");
        h.ScriptedInput = Mouse(Centre(ToolbarRow(view, name).face!), false);
        for (int i = 0; i < 600 && desktop.Tooltip == null; i++)
        {
            yield return null;
        }
        Assert.NotNull(desktop.Tooltip);
        driver.TogglePause();
        Assert.False(driver.playerPaused);
        yield return Shot(h, "02-species-list");
        yield return Click(h, ToolbarRow(view, name).face!);
        Assert.Equal((CellView.ActiveState.AddCell, species), (view.activeState, view.selectDNA));
        Vector2 first = new(3f, 5f);
        yield return ClickAt(h, OnScreen(camera, first));
        yield return 10;
        var cell = Assert.Single(manager.Cells.Values);
        Assert.Equal(species, cell.config);
        Assert.True((Position(cell) - first).magnitude < 0.3f, $"the cell is where the dish was clicked ({Position(cell)})");
        Assert.Equal(CellView.ActiveState.DisplayDNAArray, view.activeState);
        Assert.Null(view.selectDNA);
        Assert.False(HasVisibleText(root, "放下第一个细胞"), "the hint is gone once a cell lives");
        yield return Shot(h, "03-one-cell");

        // A long press arms continuous placement; a drag leaves a trail.
        string trailSpecies = view.DNAs[0];
        yield return Hold(h, Centre(ToolbarRow(view, manager.GetCellDNA(trailSpecies)!.TextName!).face!), frames: 30);
        Assert.Equal((CellView.ActiveState.AddCells, trailSpecies), (view.activeState, view.selectDNA));
        int before = manager.Cells.Count;
        yield return Drag(h, OnScreen(camera, new Vector2(5f, 2.5f)), OnScreen(camera, new Vector2(8f, 8f)), steps: 12);
        yield return 10;
        int trail = manager.Cells.Values.Count(c => c.config == trailSpecies);
        Assert.True(trail >= 8, $"the drag leaves a trail of cells ({trail}, {manager.Cells.Count - before} new)");
        Assert.Equal(CellView.ActiveState.AddCells, view.activeState);
        yield return Shot(h, "04-trail");
        yield return Click(h, ToolbarRow(view, "返回").face!);
        Assert.Equal(CellView.ActiveState.None, view.activeState);

        // Food: a click adds one particle, a drag sprays them.
        yield return Click(h, ToolbarRow(view, "添加食物").face!);
        int food0 = FoodCount(h);
        Vector2 foodAt = new(2f, 7.5f);
        yield return ClickAt(h, OnScreen(camera, foodAt));
        yield return 5;
        Assert.Equal(food0 + 1, FoodCount(h));
        // Particles landing on each other or on a cell merge or are eaten at once: the sprays are counted as they go
        // out, and the dish must hold many more particles than before.
        var sprayed = new List<FoodData>();
        GameApp.Instance.MessageManager.AddEvent(MsgEvent.AddFood, sprayed.Add);
        yield return Drag(h, OnScreen(camera, new Vector2(2f, 3f)), OnScreen(camera, new Vector2(4f, 3f)), steps: 6);
        GameApp.Instance.MessageManager.RemoveEvent(MsgEvent.AddFood, sprayed.Add);
        yield return 5;
        // Dying cells turn into food through the same event: only the toolbar's particles (energy 20 on the path) count.
        int onPath = sprayed.Count(f => f.id == -1 && f.energy == 20 && f.postion.x >= 1f && f.postion.x <= 5f && f.postion.y >= 2f && f.postion.y <= 4f);
        Assert.Equal(1 + 6 * 5, onPath); // the press that starts the drag, then five per frame of movement
        Assert.True(FoodCount(h) >= food0 + 1 + 10, $"the drag sprays food ({FoodCount(h) - food0 - 1})");
        yield return Shot(h, "05-food");

        // Clearing food near a point, switching straight from the food tool.
        yield return Click(h, ToolbarRow(view, "清除食物").face!);
        Assert.Equal(CellView.ActiveState.ClearFood, view.activeState);
        yield return ClickAt(h, OnScreen(camera, foodAt));
        yield return 3;
        var left = Foods(h).Where(f => (f - foodAt).magnitude < 0.9f).ToList();
        Assert.True(left.Count == 0, "no food is left near the point cleared: " + string.Join(", ", left));
        yield return Shot(h, "06-food-cleared");

        // Killing the first cell (or its sister, where they overlap: whichever lies under the pointer). In a world of a
        // fresh seed it may have been eaten, be without its body for a moment or have swum under a panel by now: then
        // another cell with a body that no panel covers.
        yield return Click(h, ToolbarRow(view, "杀死细胞").face!);
        var target = new[] { cell }.Concat(manager.Cells.Values)
            .First(c => c.survive && c.entry is { } body && body.gameObject.activeInHierarchy && !UIRoot.IsScreenPointOverUI(OnScreen(camera, Position(c))));
        Vector2 killAt = Position(target);
        var living = manager.Cells.Where(kv => kv.Value.survive).Select(kv => (key: kv.Key, cell: kv.Value, at: Position(kv.Value))).ToList();
        yield return ClickAt(h, OnScreen(camera, killAt));
        yield return 5;
        var died = living.Where(l => !l.cell.survive || !manager.Cells.ContainsKey(l.key)).ToList();
        Assert.True(died.Count >= 1, $"the cell under the pointer is killed (state {view.activeState}, pointer at {killAt}, over UI {UIRoot.IsScreenPointOverUI(OnScreen(camera, killAt))}, {living.Count} living)");
        var killed = died.OrderBy(l => (l.at - killAt).magnitude).First();
        Assert.True((killed.at - killAt).magnitude < 0.8f, $"the cell killed is the one under the pointer ({died.Count} died, nearest at {killed.at}, pointer at {killAt})");
        Assert.False(manager.Cells.ContainsKey(killed.key), "the killed cell leaves the world");
        Assert.False(killed.cell.entry is { } body && body.gameObject.activeInHierarchy && body.gameObject.name == killed.key, "its body is released");
        yield return Click(h, ToolbarRow(view, "杀死细胞").face!);
        Assert.Equal(CellView.ActiveState.None, view.activeState);

        // Following a cell: the bubble stays with it, with coloured rule lines and its arrows.
        // One the species pane (open since the species was chosen) does not cover, with its body, and the sturdiest of
        // those, since the bubble is checked while it lives.
        var followed = manager.Cells.Values
            .Where(c => c.survive && c.config == trailSpecies && c.entry is { } own && own.gameObject.activeInHierarchy
                && !UIRoot.IsScreenPointOverUI(OnScreen(camera, Position(c))))
            .OrderByDescending(c => c.data.hp)
            .ThenByDescending(c => c.data.energy)
            .First();
        yield return ClickAt(h, OnScreen(camera, Position(followed)));
        Assert.NotNull(view.PointCell);
        yield return 150;
        var bubble = view.cellInfoContext;
        Assert.True(bubble.gameObject.activeInHierarchy, "the bubble shows while the cell lives");
        Vector2 bubbleAt = new(bubble.transform.position.x, bubble.transform.position.y);
        // The cell under the pointer (in a trail, possibly a neighbour of the one aimed at) is the one followed.
        Assert.True((bubbleAt - view.PointCell!.Position).magnitude < 0.05f, "the bubble is where the cell is");
        Assert.Contains("<color=", bubble.text.text);
        Assert.True(bubble.moveFace.gameObject.activeSelf || bubble.attackFace.gameObject.activeSelf || bubble.lineRenderer.gameObject.activeSelf,
            "the cell's arrows or its range are drawn");
        yield return Shot(h, "07-followed-cell");

        // World information: the rows are the live counts.
        yield return Click(h, ToolbarRow(view, "世界信息").face!);
        yield return 70;
        var groups = manager.GetCellCount();
        var texts = view.Rows().Select(r => r.text!.text).ToList();
        Assert.Equal(groups.Length + CellView.InfoRowsBeforeGroups + 3, texts.Count);
        Assert.Equal(("基因族谱", "种群图表 (C)"), (texts[^3], texts[^2]));
        Assert.Equal(CellView.EnvironmentRowText(manager.Environment), texts[^1]);
        Assert.Equal("种子 " + manager.WorldInfo.seed.ToString(System.Globalization.CultureInfo.InvariantCulture), texts[3]);
        for (int i = 0; i < groups.Length; i++)
        {
            Assert.Equal(GameApp.Instance.LuangManager[groups[i]], texts[CellView.InfoRowsBeforeGroups + i]);
        }
        yield return Shot(h, "08-world-info");
        yield return Click(h, ToolbarRow(view, "返回").face!);

        // The wheel over the species list scrolls it and leaves the camera alone.
        yield return Click(h, ToolbarRow(view, "添加细胞").face!);
        float size = camera.orthographicSize;
        Vector2 overList = Centre(ToolbarRow(view, "返回").face!);
        yield return Wheel(h, overList, -1f, notches: 6);
        Assert.True(view.ListY > 0f, "the wheel scrolls the list");
        Assert.Equal(size, camera.orthographicSize);
        yield return Shot(h, "09-list-scrolled");
        yield return Click(h, FindButton(root, "▲"));
        Assert.Equal(0f, view.ListY);
        yield return Click(h, FindButton(root, "▼"));
        float end = view.Rows().Count() * view.buttonHeight - CellView.ListHeight;
        Assert.True(view.ListY > 0f && view.ListY >= end - view.buttonHeight / 2, $"the bottom button scrolls to the end of the list ({view.ListY} of {end})");
        yield return Shot(h, "10-list-bottom");

        // "创建新基因" and the placement panel's "新物种" open the species editor; closing it returns to the toolbar.
        var views = GameApp.Instance.ViewManager;
        yield return Click(h, ToolbarRow(view, "创建新基因").face!);
        yield return 3;
        Assert.True(views.ViewVisible((int)ViewKey.CreateDNAView), "the toolbar's last row opens the species editor");
        yield return Shot(h, "11-species-editor");
        yield return Click(h, FindButton(root, "✕"));
        Assert.False(views.ViewVisible((int)ViewKey.CreateDNAView));
        yield return Click(h, FindButton(root, CreateCellView.NewSpeciesText));
        yield return 3;
        Assert.True(views.ViewVisible((int)ViewKey.CreateDNAView), "the placement panel opens the species editor");
        yield return Click(h, FindButton(root, "✕"));
        yield return 3;
        Assert.True(view.ViewVisible() && !views.ViewVisible((int)ViewKey.CreateDNAView), "the toolbar is still there after the editor");
        done();
    }

    private static Vector2 Position(Cellarium.Biology.BaseCell cell)
    {
        if (cell.entry is { } entry)
        {
            Vector3 p = entry.gameObject.position;
            return new Vector2(p.x, p.y);
        }
        return cell.data.pos;
    }

    private static int FoodCount(GameHost h) => h.Scene.FindAll<FoodGameObject>().Count(f => f.gameObject.activeInHierarchy);

    private static List<Vector2> Foods(GameHost h) => h.Scene.FindAll<FoodGameObject>()
        .Where(f => f.gameObject.activeInHierarchy)
        .Select(f => new Vector2(f.gameObject.position.x, f.gameObject.position.y))
        .ToList();

    private static IEnumerator Hold(GameHost h, Vector2 at, int frames)
    {
        h.ScriptedInput = Mouse(at, false);
        yield return 2;
        h.ScriptedInput = Mouse(at, true);
        yield return frames;
        h.ScriptedInput = Mouse(at, false);
        yield return 2;
    }

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("toolbar-" + name + ".png"));
        yield return 2;
    }
}
