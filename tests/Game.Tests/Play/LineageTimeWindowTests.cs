using System.Collections;
using Cellarium.App;
using Cellarium.UI;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.Play;

/// <summary>
/// The lineage tree stops world time: Escape closes it as it closes the editor and the chart, and the pause menu
/// opened over it ("菜单") leaves time stopped when the player continues. Screenshots: TestResults/screenshots/lineage-time-*.png.
/// </summary>
public sealed class LineageTimeWindowTests() : WindowSession("lineage-time")
{
    [WindowFact]
    public void EscapeClosesTheTreeAndThePauseMenuOverItKeepsTimeStopped() => PlaySession(Session);

    private static IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var driver = Assert.Single(h.Scene.FindAll<GameScene>());
        var game = Assert.Single(h.Scene.FindAll<GameMenuView>());
        var pane = Assert.Single(h.Scene.FindAll<DNAView>());
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());
        yield return StartNewWorld(h, root);
        Assert.True(driver.timeActive);

        yield return Click(h, ToolbarRow(toolbar, "世界信息").face!);
        yield return Click(h, ToolbarRow(toolbar, "基因族谱").face!);
        yield return 3;
        Assert.True(pane.DisplayHistoryDNA.Shown);
        Assert.False(driver.timeActive, "the tree stops time");
        yield return Shot(h, "01-tree");

        // The menu button over the tree: continuing leaves time stopped while the tree is up.
        yield return Click(h, FindButton(root, "菜单"));
        yield return 3;
        Assert.True(game.SetMenu.activeSelf);
        yield return Shot(h, "02-pause-menu-over-tree");
        yield return Click(h, FindButton(root, "继续游戏"));
        yield return 3;
        Assert.True(pane.DisplayHistoryDNA.Shown);
        Assert.False(game.SetMenu.activeSelf);
        Assert.False(driver.timeActive, "continuing over the tree leaves time stopped");

        // Escape: the tree closes, no pause menu opens, time runs.
        yield return Press(h, KeyCode.Escape);
        yield return 3;
        Assert.False(pane.DisplayHistoryDNA.Shown);
        Assert.False(game.SetMenu.activeSelf, "Escape closes the tree instead of opening the pause menu");
        Assert.True(driver.timeActive);
        yield return Shot(h, "03-tree-closed-with-escape");
        done();
    }

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("lineage-time-" + name + ".png"));
        yield return 2;
    }
}
