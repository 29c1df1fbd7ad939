using System.Collections;
using System.Runtime.ExceptionServices;
using Cellarium;
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.WorldScene;
using CellSkills;
using Engine;
using Game.Tests.App;
using Game.Tests.LivingWorld;
using Game.Tests.UI;
using Myra.Graphics2D.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.Play;

/// <summary>
/// A player getting to know the species of a world that has evolved, through the real window and the mouse: the
/// species pane of a clicked cell, locking it (the toolbar shows the lock), deriving from it, the lineage tree
/// (panned, a box clicked), help from the pause menu, and the cell-count setting kept across a restart.
/// Screenshots: TestResults/screenshots/species-*.png.
/// </summary>
public sealed class SpeciesWindowTests() : WindowSession("species")
{
    private const string Founder = "0000F00D";

    [WindowFact]
    public void ASpeciesIsReadLockedDerivedAndTracedThroughItsLineage()
    {
        int species = EvolveAndSave(Path.Combine(folder, "0000000000000001"));
        PersistentData.UseFolder(folder);
        Time.Reset();
        Input.Reset();

        RunSession(h => Lineage(h, species));
    }

    [WindowFact]
    public void TheCellCountIsSetFromTheStartMenuAndKeptAfterARestart()
    {
        PersistentData.UseFolder(folder);
        RunSession(SetCellCount);
        Assert.Contains("<cellMax>10000</cellMax>", File.ReadAllText(Path.Combine(folder, "Config.xml")));

        Time.Reset();
        Input.Reset();
        RunSession(ReadCellCount);
    }

    private static void RunSession(Func<GameHost, IEnumerator> session)
    {
        PlaySession((h, done) => Finish(session(h), done));
    }

    private static IEnumerator Finish(IEnumerator session, Action done)
    {
        yield return session;
        done();
    }

    /// <summary>
    /// Runs a headless world with mutation on: a quickly dividing alga under full mutation pressure founds species
    /// after species. Saves it into <paramref name="save"/>; returns how many species its history holds.
    /// </summary>
    internal static int EvolveAndSave(string save)
    {
        // Seeded, with the world's own key clock: the same evolved world on every run.
        using var world = new RunningWorld(seed: 5);
        BaseCell.Data.MutationLock = false;
        CellDNA founder = QuickAlga.Make("始祖藻", "00F00D", mutationBase: 1000, locked: true);
        founder.color = new Color(0.4f, 0.85f, 0.5f, 1f);
        world.Manager.AddConfig(Founder, founder);
        for (int i = 0; i < 12; i++)
        {
            world.Manager.AddCell(Founder, new Vector2(3f + (i % 4) * 4.5f, 4f + (i / 4) * 5f));
        }
        for (int second = 0; second < 120 && world.Manager.History.dNAInfos.Count < 20; second++)
        {
            world.Frames(50);
        }
        int species = world.Manager.History.dNAInfos.Count;
        // The saved camera is where the world reopens: over the middle of the dish.
        world.App.CameraObject.position = new Vector3(RunningWorld.Side / 2f, RunningWorld.Side / 2f, -10f);
        Assert.True(species >= 10, $"the world evolved species ({species} after {world.Manager.WorldInfo.time} s, {world.Manager.Cells.Count} cells)");
        Directory.CreateDirectory(save);
        world.App.Bus.PostEvent(MsgEvent.SaveFile, save);
        Assert.True(File.Exists(Path.Combine(save, "History.xml")), "the world was saved");
        return species;
    }

    private IEnumerator Lineage(GameHost h, int species)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var manager = GameApp.Instance.CellManager;
        var camera = Camera.main!;
        var pane = Assert.Single(h.Scene.FindAll<DNAView>());
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());
        var driver = Assert.Single(h.Scene.FindAll<GameScene>());

        yield return Click(h, FindButton(root, "打开存档"));
        yield return 5;
        yield return Click(h, FindButton(root, "确定"));
        yield return 10;
        Assert.True(pane.ViewVisible() && !pane.leftOpen, "the species pane waits folded at the edge");
        Assert.True(HasVisibleText(root, DNAView.OpenToggleText));
        yield return Shot(h, "01-world-pane-folded");

        // Clicking a cell of a mutant species opens the pane on it.
        var cell = manager.Cells.Values.First(c => c.survive && c.entry != null && c.config != Founder
            && manager.GetCellDNA(c.config)?.parentKey is { } p && p != "System" && !UIRoot.IsScreenPointOverUI(ScreenOf(camera, c)));
        string key = cell.config;
        var dna = manager.GetCellDNA(key)!;
        yield return ClickAt(h, ScreenOf(camera, cell));
        yield return 3;
        Assert.Equal((key, true), (pane.dnaKey, pane.leftOpen));
        Assert.True(HasVisibleText(root, dna.TextName!) && HasVisibleText(root, "数量："), "the pane shows the species");
        Assert.True(dna.smarts is not { Length: > 0 } || HasVisibleText(root, "0: "), "the rules are numbered from 0");
        Assert.True(HasVisibleText(root, "光合效率"), "its skills are in the player's words");
        yield return Shot(h, "02-pane-of-clicked-cell");

        // Locking it: the toolbar's species list shows the lock.
        bool wasLocked = dna.lockDNA;
        yield return Click(h, FindButton(root, wasLocked ? DNAView.UnlockText : DNAView.LockText));
        if (wasLocked)
        {
            yield return Click(h, FindButton(root, DNAView.LockText));
        }
        Assert.True(manager.GetCellDNA(key)!.lockDNA, "the species is locked");
        Assert.True(HasVisibleText(root, DNAView.UnlockText));
        yield return Click(h, ToolbarRow(toolbar, "添加细胞").face!);
        var row = ToolbarRow(toolbar, dna.TextName!);
        Assert.True(row.gameObject.GetChild(0).activeSelf, "the species' row carries the lock icon");
        yield return Shot(h, "03-locked-in-toolbar");
        yield return Click(h, ToolbarRow(toolbar, "返回").face!);

        // Deriving: the editor opens on a copy named after the species with "-A".
        yield return Click(h, FindButton(root, DNAView.DeriveText));
        yield return 3;
        var editor = Assert.Single(h.Scene.FindAll<CreateDNAView>());
        Assert.True(editor.ViewVisible(), "the editor opens");
        Assert.Equal(dna.TextName + "-A", editor.DNAName.text);
        Assert.Equal(key, editor.dna!.parentKey);
        Assert.NotSame(dna, editor.dna);
        yield return Shot(h, "04-derive-editor");
        GameApp.Instance.ViewManager.ViewClose(ViewKey.CreateDNAView);
        yield return 2;
        Assert.Equal(dna.TextName, manager.GetCellDNA(key)!.TextName);

        // The lineage: every species ever seen, panned by dragging, a box clicked.
        yield return Click(h, ToolbarRow(toolbar, "世界信息").face!);
        yield return Click(h, ToolbarRow(toolbar, "基因族谱").face!);
        yield return 3;
        var tree = pane.DisplayHistoryDNA;
        Assert.True(tree.Shown && !driver.timeActive, "the tree is shown and world time stands still");
        // Every species of the save, and any the world founded since it was opened.
        Assert.Equal(manager.History.dNAInfos.Count, tree.Boxes.Count);
        Assert.True(tree.Boxes.Count >= species);
        Assert.True(HasVisibleText(root, "历史最大数量"), "the boxes say what they are");
        yield return Shot(h, "05-lineage");

        Vector2 start = tree.scroll;
        Vector2 from = new(Engine.Screen.width * 0.7f, Engine.Screen.height * 0.3f);
        yield return Drag(h, from, from + new Vector2(-400f, 300f), steps: 10);
        Assert.True(tree.scroll.x - start.x > 300f && tree.scroll.y - start.y > 250f, $"dragging pans the tree ({tree.scroll.x}, {tree.scroll.y})");
        yield return Shot(h, "06-lineage-panned");
        // The wheel zooms about the pointer: out to an overview of marks and names, "fit all" shows every species,
        // and back in to the full boxes, the point under the pointer staying under it.
        Vector2 under = tree.AreaPointAt(from);
        yield return Wheel(h, from, -1f, notches: 6);
        Assert.True(tree.zoom < DisplayHistoryDNA.MarkZoom, $"the wheel zooms out to marks ({tree.zoom})");
        Assert.InRange((tree.AreaPointAt(from) - under).magnitude, 0f, 2f / tree.zoom);
        Assert.Contains(tree.Boxes, b => b.mark!.Visible);
        Assert.DoesNotContain(tree.Boxes, b => b.box!.Visible);
        yield return Shot(h, "06b-lineage-marks");
        yield return Click(h, FindButton(root, "全部显示"));
        Assert.All(tree.Boxes, b => Assert.True(b.mark!.Visible, $"{b.Name} shows when the whole tree is fitted"));
        yield return Shot(h, "06c-lineage-fit-all");
        // Found by name: centred, its line to the root marked.
        var sought = tree.Boxes[^1];
        tree.Search(sought.Name);
        yield return 2;
        Assert.Same(sought, tree.Selected);
        Assert.True(sought.OnPath && sought.parentDNA!.OnPath);
        yield return Shot(h, "06d-lineage-found");
        while (tree.zoom < DisplayHistoryDNA.MaxZoom)
        {
            yield return Wheel(h, from, 1f, notches: 2);
        }
        Assert.True(tree.Boxes.Any(b => b.box!.Visible), "in close the boxes are back");

        // Dragging on towards the youngest species, which hangs at the bottom of the tree.
        var child = tree.Boxes[^1];
        for (int i = 0; i < 20 && !InView(tree, child); i++)
        {
            Vector3 c = child.gameObject.LocalPosition;
            Vector2 view = tree.ViewportSize;
            var delta = new Vector2(c.x - view.x / 2 - tree.scroll.x, -c.y + 150f - view.y / 2 - tree.scroll.y);
            var step = new Vector2(Math.Clamp(delta.x, -450f, 450f), Math.Clamp(delta.y, -250f, 250f));
            var middle = new Vector2(Engine.Screen.width / 2f, Engine.Screen.height / 2f - 30f);
            yield return Drag(h, middle, middle + new Vector2(-step.x, step.y), steps: 6);
        }
        Assert.True(InView(tree, child) && child.box!.Visible, "the youngest species was dragged into view");
        yield return Shot(h, "07-lineage-youngest");
        Vector2 before = tree.scroll;
        yield return ClickAt(h, Centre(child.box!));
        Assert.NotEqual(before, tree.scroll);
        Vector3 parent = child.parentDNA!.gameObject.LocalPosition;
        // The parent stands in the middle of the viewport, as far as the drawing area reaches.
        Vector2 viewSize = tree.ViewportSize;
        float wantX = Math.Clamp(parent.x - viewSize.x / 2, 0f, Math.Max(0f, tree.areaSize.x - viewSize.x));
        float wantY = Math.Clamp(-parent.y + DisplayHistoryDNAItem.BoxHeight / 2f - viewSize.y / 2, 0f, Math.Max(0f, tree.areaSize.y - viewSize.y));
        // The viewer scrolls in whole pixels.
        Assert.InRange(MathF.Abs(wantX - tree.scroll.x), 0f, 1.01f);
        Assert.InRange(MathF.Abs(wantY - tree.scroll.y), 0f, 1.01f);
        yield return 2;
        yield return Shot(h, "08-lineage-parent-centred");

        yield return Click(h, FindButton(root, "关闭"));
        Assert.True(!tree.Shown && driver.timeActive, "closing the tree resumes the world");
        Assert.Empty(tree.games);

        // Help from the pause menu, and back to the pause menu.
        yield return Press(h, KeyCode.Escape);
        yield return 3;
        yield return Click(h, FindButton(root, "设置与帮助"));
        yield return Click(h, FindButton(root, SettingView.HelpTab));
        Assert.True(HasVisibleText(root, "开始游戏") && HasVisibleText(root, "条件一览"), "the help topics are listed");
        yield return Click(h, FindButton(root, "工具栏"));
        Assert.True(HasVisibleText(root, "点击培养皿放下一粒食物"), "a topic shows its text");
        yield return Shot(h, "09-help-from-pause");
        yield return Click(h, FindButton(root, SettingView.CloseText));
        Assert.True(HasVisibleText(root, "游戏暂停"), "closing help returns to the pause menu");
        yield return Shot(h, "10-back-to-pause");
    }

    private IEnumerator SetCellCount(GameHost h)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        Assert.Equal(GameConfigDefault(), GameApp.Instance.SurviveManager.Config.cellMax);
        yield return Click(h, FindButton(root, "设置与帮助"));
        var view = Assert.Single(h.Scene.FindAll<SettingView>());
        var slider = view.settings.slider;
        Assert.Equal("2000", slider.valueText.text);
        yield return Shot(h, "11-settings");

        var bar = slider.slider!;
        var at = Centre(bar);
        var end = new Vector2(at.x + bar.Bounds.Width / 2f - 2f, at.y);
        h.ScriptedInput = Mouse(end, false);
        yield return 2;
        h.ScriptedInput = Mouse(end, true);
        yield return 3;
        h.ScriptedInput = Mouse(end, false);
        yield return 3;
        // The slider's far end is the largest dish.
        Assert.Equal((10, "10000"), (slider.Value, slider.valueText.text));
        Assert.Equal(10000, GameApp.Instance.SurviveManager.Config.cellMax);
        yield return Shot(h, "12-settings-10000");

        yield return Click(h, FindButton(root, SettingView.HelpTab));
        yield return Shot(h, "13-help-from-start-menu");
        yield return Click(h, FindButton(root, SettingView.CloseText));
        Assert.False(view.ViewVisible());
    }

    private IEnumerator ReadCellCount(GameHost h)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        Assert.Equal(10000, GameApp.Instance.SurviveManager.Config.cellMax);
        yield return Click(h, FindButton(root, "设置与帮助"));
        var slider = Assert.Single(h.Scene.FindAll<SettingView>()).settings.slider;
        Assert.Equal((10, "10000"), (slider.Value, slider.valueText.text));
        Assert.True(HasVisibleText(root, "10000"));
        yield return Shot(h, "14-settings-after-restart");
    }

    private static int GameConfigDefault() => GameConfig.DefaultCellMax;

    private static bool InView(DisplayHistoryDNA tree, DisplayHistoryDNAItem box)
    {
        Vector3 p = box.gameObject.LocalPosition;
        Vector2 view = tree.ViewportSize;
        return p.x - 100f > tree.scroll.x && p.x + 100f < tree.scroll.x + view.x - 30f
            && -p.y > tree.scroll.y && -p.y + DisplayHistoryDNAItem.BoxHeight < tree.scroll.y + view.y - 30f;
    }

    private static Vector2 ScreenOf(Camera camera, BaseCell cell)
    {
        Vector3 p = cell.entry!.gameObject.position;
        Vector3 s = camera.WorldToScreenPoint(p);
        return new Vector2(s.x, s.y);
    }

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("species-" + name + ".png"));
        yield return 2;
    }
}
