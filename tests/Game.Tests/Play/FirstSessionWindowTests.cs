using System.Collections;
using System.Runtime.ExceptionServices;
using Cellarium;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.Play;

/// <summary>
/// A new player's first session, played through the real game window with the mouse and the keyboard: create a
/// world, watch it live, look around, save it, leave, and find it again in the start menu. Every step leaves a
/// screenshot (TestResults/screenshots/play-*.png).
/// </summary>
public sealed class FirstSessionWindowTests() : WindowSession("play")
{
    private const int WorldSide = 10;

    private static readonly string[] Species = { "SystemDNA1", "SystemDNA2", "SystemDNA3", "SystemDNA4", "SystemDNA5", "SystemDNA6", "SystemDNA7" };

    [WindowFact]
    public void ANewWorldIsCreatedWatchedExploredSavedAndOpenedAgain() => PlaySession(Session);

    private IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var driver = Assert.Single(h.Scene.FindAll<GameScene>());
        var menu = Assert.Single(h.Scene.FindAll<StartMenuView>());
        var manager = GameApp.Instance.CellManager;
        var bus = GameApp.Instance.MessageManager;
        var camera = Camera.main!;

        // First launch: nothing saved, so the menu opens on the creation form.
        Assert.Empty(menu.saves);
        Assert.True(HasVisibleText(root, "世界名称") && !HasVisibleText(root, "打开存档"), "the creation form is shown");
        yield return Shot(h, "01-start-menu");

        yield return Click(h, FindButton(root, "＋"));
        Assert.Equal("10x10", menu.worldCreate.SizeText);
        yield return Shot(h, "02-world-size");

        yield return StartSeeded(h, root);
        yield return 5;
        Assert.True(HasVisibleText(root, "开始游戏") && HasVisibleText(root, "大小：10"), "the start dialog describes the world");
        Assert.False(driver.timeActive, "world time waits for the start dialog");
        Assert.Equal(new Vector3(WorldSide * 0.5f, WorldSide * 0.5f, -10f), camera.gameObject.position);
        AssertDishFillsTheView(camera);
        yield return Shot(h, "03-start-dialog");

        yield return Click(h, FindButton(root, "确定"));
        Assert.True(driver.timeActive, "confirming the start dialog starts world time");
        yield return 3;
        yield return Shot(h, "04-empty-dish");
        Texture2D empty = h.LastScreenshot!;

        // The placing tools post these; two cells of every built-in species and a scatter of food.
        var places = new[]
        {
            new Vector2(2.5f, 2.5f), new Vector2(5f, 2f), new Vector2(7.5f, 2.5f), new Vector2(2f, 5f), new Vector2(5f, 5f),
            new Vector2(8f, 5f), new Vector2(2.5f, 7.5f), new Vector2(5f, 8f), new Vector2(7.5f, 7.5f), new Vector2(3.5f, 3.8f),
            new Vector2(6.5f, 3.8f), new Vector2(3.5f, 6.2f), new Vector2(6.5f, 6.2f), new Vector2(5f, 6.5f),
        };
        for (int i = 0; i < places.Length; i++)
        {
            bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(places[i], Species[i % Species.Length]));
        }
        for (int i = 0; i < 12; i++)
        {
            bus.PostEvent(MsgEvent.AddFood, new FoodData { id = -1, energy = 20, postion = new Vector2(1.5f + (i % 4) * 2.3f, 2f + (i / 4) * 3f) });
        }
        yield return 3f;

        var before = Bodies(manager);
        Assert.True(before.Count >= 10, $"most placed cells are alive and have bodies ({before.Count})");
        Assert.True(before.Values.Select(b => b.species).Distinct().Count() >= 5, "several species live in the dish");
        Assert.All(before.Values, b => Assert.True(InsideDish(b.at, WorldSide), $"{b.species} at {b.at} is inside the wall"));
        Assert.True(Food(h).count > 0, "food lies in the dish");
        yield return Shot(h, "05-cells");
        Texture2D cellsShot = h.LastScreenshot!;
        int drawn = before.Values.Count(b => Differs(Pixel(cellsShot, Screen(camera, b.at)), Pixel(empty, Screen(camera, b.at))));
        Assert.True(drawn * 2 >= before.Count, $"the cells are drawn where they are ({drawn} of {before.Count})");

        yield return 40;
        var after = Bodies(manager);
        int moved = before.Keys.Intersect(after.Keys).Count(k => (after[k].at - before[k].at).magnitude > 0.02f);
        Assert.True(moved >= 3, $"cells move ({moved} moved)");
        yield return Shot(h, "06-cells-later");
        Assert.True(DishPixelsChanged(cellsShot, h.LastScreenshot!, camera) > 50, "the picture of the dish changes as the cells move");

        // Looking around: the wheel zooms (up zooms in) within the game menu's limits, keys and right-drag pan.
        Vector2 middle = new(Engine.Screen.width * 0.5f, Engine.Screen.height * 0.4f);
        Assert.False(UIRoot.IsScreenPointOverUI(middle), "the middle of the world is not covered by a control");
        float fitted = camera.orthographicSize;
        yield return Wheel(h, middle, -1f, notches: 3);
        Assert.True(camera.orthographicSize > fitted, "the wheel turned down zooms out");
        yield return Shot(h, "07-zoomed-out");
        yield return Wheel(h, middle, -1f, notches: 60);
        Assert.Equal(CameraController.MaxSize, camera.orthographicSize);
        yield return Wheel(h, middle, 1f, notches: 120);
        Assert.Equal(CameraController.MinSize, camera.orthographicSize);
        yield return Shot(h, "08-zoomed-in");
        while (camera.orthographicSize < fitted)
        {
            yield return Wheel(h, middle, -1f, notches: 1);
        }
        // Zooming about the pointer moved the view; the panning below starts from the centre again.
        camera.gameObject.position = new Vector3(WorldSide * 0.5f, WorldSide * 0.5f, -10f);

        yield return Hold(h, middle, KeyCode.RightArrow, frames: 200);
        Assert.Equal(WorldSide, camera.gameObject.position.x);
        Assert.Equal(WorldSide * 0.5f, camera.gameObject.position.y, 3);
        yield return Shot(h, "09-panned-to-edge");
        yield return Hold(h, middle, KeyCode.LeftArrow, frames: 40);
        Vector3 beforeDrag = camera.gameObject.position;
        Assert.True(beforeDrag.x < WorldSide, "the arrow keys pan back");
        yield return RightDrag(h, middle, new Vector2(120f, -60f));
        float unitsPerPixel = camera.orthographicSize / (Engine.Screen.height / 2);
        // Dragging pulls the dish along with the pointer, so the camera moves the other way.
        Assert.Equal(beforeDrag.x - 120f * unitsPerPixel, camera.gameObject.position.x, 2);
        Assert.Equal(beforeDrag.y + 60f * unitsPerPixel, camera.gameObject.position.y, 2);
        yield return Shot(h, "10-dragged");

        yield return Press(h, KeyCode.Escape);
        yield return 3;
        Assert.True(HasVisibleText(root, "游戏暂停") && !driver.timeActive, "Escape pauses the world under the pause menu");
        yield return Shot(h, "11-pause-menu");

        var saved = Table(manager);
        var savedKeys = manager.Cells.Keys.ToHashSet();
        Vector3 cameraAtSave = camera.gameObject.position;
        var foodAtSave = Food(h);
        Assert.NotEmpty(saved);
        yield return Click(h, FindButton(root, "保存世界"));
        Assert.True(HasVisibleText(root, "保存成功"), "the player is told the world was saved");
        string saveFolder = Assert.Single(Directory.GetDirectories(folder));
        Assert.True(File.Exists(Path.Combine(saveFolder, "Info.xml")) && File.Exists(Path.Combine(saveFolder, "Cells.xml")), "the save folder holds the world's documents");
        yield return Shot(h, "12-saved");

        yield return Click(h, FindButton(root, "退出到主菜单"));
        Assert.True(HasVisibleText(root, "回到主菜单吗"), "leaving a saved world asks the plain question");
        yield return Shot(h, "13-exit-question");
        yield return Click(h, FindButton(root, "确定"));
        yield return 30;
        Assert.True(menu.ViewVisible(), "leaving the world returns to the start menu");
        Assert.Single(menu.saves);
        Assert.True(HasVisibleText(root, "新存档") && HasVisibleText(root, "大小：10"), "the save is listed with its description");
        Assert.NotSame(menu.NoneMiniMap, menu.ShownMiniMap);
        yield return Shot(h, "14-start-menu-with-save");
        var (white, coloured) = MapPixels(h.LastScreenshot!, menu);
        Assert.True(white > coloured && coloured >= 10, $"the mini-map shows the dish with its cells ({white} white, {coloured} coloured samples)");

        yield return Click(h, FindButton(root, "打开存档"));
        yield return 5;
        Assert.True(HasVisibleText(root, "开始游戏") && HasVisibleText(root, "新存档"), "the saved world opens with its start dialog");
        Assert.Equal(saved, Table(manager));
        // Cells keep their keys; only cells still waiting to be born at the save get new ones.
        Assert.Subset(manager.Cells.Keys.ToHashSet(), savedKeys);
        var reopened = Bodies(manager);
        Assert.Equal(saved.Count(c => c.alive), reopened.Count);
        Assert.Equal(cameraAtSave.x, camera.gameObject.position.x, 3);
        Assert.Equal(cameraAtSave.y, camera.gameObject.position.y, 3);
        // Particles read back merge where they overlap, in file order, which can join some the running world kept
        // apart; the food itself is all there.
        var foodReopened = Food(h);
        Assert.Equal(foodAtSave.energy, foodReopened.energy);
        Assert.InRange(foodReopened.count, Math.Min(1, foodAtSave.count), foodAtSave.count);
        yield return Shot(h, "15-reopened-dialog");
        // The dialog's pooled buttons from the exit question are hidden now; the one shown stays centred.
        Assert.Equal(Engine.Screen.width * 0.5f, Centre(FindButton(root, "确定")).x, 0);

        yield return Click(h, FindButton(root, "确定"));
        yield return 60;
        Assert.True(driver.timeActive);
        Assert.True(Bodies(manager).Count > 0, "the reopened world lives on");
        yield return Shot(h, "16-reopened-playing");

        // The menu button pauses as the back key does, and the pause menu resumes.
        yield return Click(h, FindButton(root, "菜单"));
        Assert.True(HasVisibleText(root, "游戏暂停") && !driver.timeActive, "the menu button pauses");
        yield return Click(h, FindButton(root, "继续游戏"));
        Assert.True(!HasVisibleText(root, "游戏暂停") && driver.timeActive, "resuming hides the pause menu and runs time");
        done();
    }

    /// <summary>The dish with its wall is in view, whole, and takes most of the screen's height.</summary>
    private static void AssertDishFillsTheView(Camera camera)
    {
        Vector2 low = Screen(camera, new Vector2(-1f, -1f));
        Vector2 high = Screen(camera, new Vector2(WorldSide + 1f, WorldSide + 1f));
        Assert.True(low.x >= 0f && low.y >= 0f && high.x <= Engine.Screen.width && high.y <= Engine.Screen.height,
            $"the whole dish and its wall are in view ({low} to {high})");
        Vector2 dishLow = Screen(camera, Vector2.zero);
        Vector2 dishHigh = Screen(camera, new Vector2(WorldSide, WorldSide));
        Assert.True(dishHigh.y - dishLow.y >= Engine.Screen.height * 0.7f, $"the dish fills the view ({dishHigh.y - dishLow.y} pixels high)");
    }

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("play-" + name + ".png"));
        yield return 2;
    }

    private static IEnumerator Hold(GameHost h, Vector2 at, KeyCode key, int frames)
    {
        var held = Mouse(at, false);
        held.keysHeld.Add(key);
        h.ScriptedInput = held;
        yield return frames;
        h.ScriptedInput = Mouse(at, false);
        yield return 2;
    }

    /// <summary>Presses the right button, moves by <paramref name="by"/> in ten steps and releases.</summary>
    private static IEnumerator RightDrag(GameHost h, Vector2 from, Vector2 by)
    {
        h.ScriptedInput = RightButton(from, false);
        yield return 2;
        h.ScriptedInput = RightButton(from, true);
        yield return 2;
        for (int i = 1; i <= 10; i++)
        {
            h.ScriptedInput = RightButton(from + by * (i / 10f), true);
            yield return null;
        }
        h.ScriptedInput = RightButton(from + by, false);
        yield return 2;
    }

    private static InputState RightButton(Vector2 at, bool down)
    {
        var s = new InputState { mousePosition = at };
        s.buttonsHeld[1] = down;
        return s;
    }

    /// <summary>The live cells that have a body: species and where the body is.</summary>
    private static Dictionary<string, (string species, Vector2 at)> Bodies(CellManager manager)
    {
        var found = new Dictionary<string, (string, Vector2)>(StringComparer.Ordinal);
        foreach (var (key, cell) in manager.Cells)
        {
            if (cell.survive && cell.entry is { } entry && entry.gameObject.activeInHierarchy)
            {
                Vector3 p = entry.gameObject.position;
                found.Add(key, (cell.config, new Vector2(p.x, p.y)));
            }
        }
        return found;
    }

    /// <summary>Every cell of the world, born or waiting to be: species, alive, position in thousandths, sorted.</summary>
    private static List<(string species, bool alive, int x, int y)> Table(CellManager manager) =>
        manager.Cells.Values.Concat(manager.QueuedCells)
            .Select(c => (c.config, c.survive, Milli(Position(c).x), Milli(Position(c).y)))
            .Order()
            .ToList();

    private static Vector2 Position(BaseCell cell)
    {
        if (cell.entry is { } entry && entry.gameObject.activeInHierarchy)
        {
            Vector3 p = entry.gameObject.position;
            return new Vector2(p.x, p.y);
        }
        return cell.data.pos;
    }

    private static int Milli(float v) => (int)MathF.Round(v * 1000f);

    /// <summary>The particles in the dish and the energy they hold.</summary>
    private static (int count, long energy) Food(GameHost h)
    {
        var active = h.Scene.FindAll<FoodGameObject>().Where(f => f.gameObject.activeInHierarchy).ToList();
        return (active.Count, active.Sum(f => (long)f.energy));
    }

    /// <summary>Inside the square with its corners cut one unit from each corner.</summary>
    private static bool InsideDish(Vector2 p, float side) =>
        p.x >= 0f && p.y >= 0f && p.x <= side && p.y <= side
        && p.x + p.y >= 1f && (side - p.x) + p.y >= 1f && p.x + (side - p.y) >= 1f && (side - p.x) + (side - p.y) >= 1f;

    private static Vector2 Screen(Camera camera, Vector2 world) => OnScreen(camera, world);

    private static bool Differs(Color a, Color b) =>
        MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.08f;

    /// <summary>How many sampled pixels inside the dish differ between two screenshots.</summary>
    private static int DishPixelsChanged(Texture2D a, Texture2D b, Camera camera)
    {
        int changed = 0;
        for (float x = 1f; x < WorldSide - 1f; x += 0.05f)
        {
            for (float y = 1f; y < WorldSide - 1f; y += 0.05f)
            {
                Vector2 at = Screen(camera, new Vector2(x, y));
                if (Differs(Pixel(a, at), Pixel(b, at)))
                {
                    changed++;
                }
            }
        }
        return changed;
    }

    /// <summary>
    /// Samples of the mini-map as drawn on screen: white is empty dish, anything else a cell (the placeholder has no
    /// white at all).
    /// </summary>
    private static (int white, int coloured) MapPixels(Texture2D shot, StartMenuView menu)
    {
        Vector2 centre = Centre(menu.MiniMap!);
        int white = 0, coloured = 0;
        for (int dx = -124; dx <= 124; dx += 4)
        {
            for (int dy = -124; dy <= 124; dy += 4)
            {
                if (Differs(Pixel(shot, centre + new Vector2(dx, dy)), Color.white))
                {
                    coloured++;
                }
                else
                {
                    white++;
                }
            }
        }
        return (white, coloured);
    }
}
