using System.Collections;
using Cellarium.App;
using Cellarium.UI;
using Engine;
using Game.Tests.App;
using Myra.Graphics2D.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.UI;

/// <summary>
/// Every screen of the game at a small, the usual and a large window: a screenshot of each
/// (TestResults/screenshots/sizes-WxH-*.png), and no control reaching past the window's edge.
/// </summary>
public sealed class EveryWindowSizeWindowTests : WindowSession
{
    public EveryWindowSizeWindowTests()
        : base("sizes")
    {
        SaveFixture.Add(folder, "8DE000000000001", SaveFixture.Info("第一个世界", size: 20), new Color(0.3f, 0.6f, 0.5f, 1f));
    }

    [WindowTheory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void EveryScreenFitsTheWindow(int width, int height)
    {
        var cut = new List<string>();
        var scales = new List<float>();
        PlaySession((h, done) => Session(h, done, width, height, cut, scales));
        Assert.Empty(cut);
        Assert.All(scales, s => Assert.Equal(UIScale.For(width, height, 0), s, 3));
    }

    private static IEnumerator Session(GameHost h, Action done, int width, int height, List<string> cut, List<float> scales)
    {
        h.Resize(width, height);
        yield return 5;
        Assert.Equal((width, height), (Screen.width, Screen.height));
        var root = UIRoot.For(h.Scene);
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());

        IEnumerator Shot(string name)
        {
            yield return 3;
            scales.Add(UIRoot.scale);
            cut.AddRange(CutControls(root).Select(c => $"{name}: {c}"));
            h.RequestScreenshot(ScreenshotFile($"sizes-{width}x{height}-{name}.png"));
            yield return 2;
        }

        yield return Shot("01-start-menu");
        yield return Press(h, KeyCode.Escape);
        yield return 10;
        Assert.True(HasVisibleText(root, StartMenuView.QuitHint));
        yield return Shot("02-log-message");
        yield return 80;
        yield return Click(h, FindButton(root, "新建世界"));
        yield return 30;
        yield return Shot("03-create-form");
        yield return Click(h, FindButton(root, "开始游戏"));
        yield return 5;
        yield return Shot("04-start-dialog");
        yield return Click(h, FindButton(root, "确定"));
        yield return 10;
        yield return Shot("05-world");
        yield return Click(h, FindButton(root, DNAView.OpenToggleText));
        yield return 30;
        yield return Shot("05b-species-pane");
        yield return Click(h, FindButton(root, DNAView.CloseToggleText));
        yield return 30;

        // The species files' list, at the end of the species list (empty: nothing was exported here).
        yield return Click(h, ToolbarRow(toolbar, "添加细胞").face!);
        yield return Wheel(h, ToolbarListMiddle(), -1f, notches: 20);
        yield return Click(h, ToolbarRow(toolbar, SpeciesFileDialogs.Text(SpeciesFileDialogs.ImportRowKey)).face!);
        Assert.Equal(CellView.ActiveState.ImportList, toolbar.activeState);
        yield return Shot("05c-species-files");
        yield return Click(h, ToolbarRow(toolbar, "返回").face!);
        yield return Click(h, ToolbarRow(toolbar, "返回").face!);

        yield return Click(h, ToolbarRow(toolbar, "世界信息").face!);
        yield return Click(h, ToolbarRow(toolbar, "基因族谱").face!);
        yield return 5;
        yield return Shot("06-lineage");
        yield return Click(h, FindButton(root, "关闭"));
        yield return 5;
        yield return Press(h, KeyCode.C);
        yield return Shot("06b-chart");
        yield return Click(h, FindButton(root, "物种河流"));
        yield return Shot("06c-river");
        yield return Press(h, KeyCode.C);
        yield return 5;

        yield return Click(h, ToolbarRow(toolbar, "返回").face!);
        yield return Click(h, ToolbarRow(toolbar, "添加细胞").face!);
        yield return Wheel(h, Centre(ToolbarRow(toolbar, "返回").face!), -1f, 12);
        yield return Click(h, ToolbarRow(toolbar, "创建新基因").face!);
        yield return 5;
        yield return Shot("07-species-editor");
        yield return Click(h, FindButton(root, "细胞器"));
        yield return Shot("07b-editor-skills");
        yield return Click(h, FindButton(root, "行为规则"));
        yield return Click(h, FindButton(root, "添加规则"));
        yield return Shot("07c-editor-rules");
        yield return Press(h, KeyCode.Escape);
        yield return 5;

        yield return Press(h, KeyCode.Escape);
        yield return 5;
        yield return Shot("08-pause-menu");
        yield return Click(h, FindButton(root, "设置与帮助"));
        yield return 5;
        yield return Shot("09-settings");
        yield return Click(h, FindButton(root, SettingView.HelpTab));
        yield return 5;
        yield return Shot("10-help");

        // The larger UI size: the settings page again, now through the larger scale (stopped where it would not fit).
        yield return Click(h, FindButton(root, SettingView.SettingTab));
        var settings = Assert.Single(h.Scene.FindAll<SettingView>());
        yield return Click(h, FindButton(root, SettingView.SizeTexts[1]));
        yield return 5;
        Assert.Equal(1, GameApp.Instance.SurviveManager.Config.uiSize);
        Assert.Equal(UIScale.For(width, height, 1), UIRoot.scale, 3);
        Assert.Equal(SettingView.SizeTexts[2], settings.sizeSwitch.text!.text);
        int usual = scales.Count;
        yield return Shot("11-settings-larger");
        scales.RemoveRange(usual, scales.Count - usual);

        // Dragging the window to another size re-scales the interface on the next frame.
        var (otherWidth, otherHeight) = width == 1280 ? (1600, 1000) : (1280, 720);
        h.Resize(otherWidth, otherHeight);
        yield return 3;
        Assert.Equal(UIScale.For(otherWidth, otherHeight, 1), UIRoot.scale, 3);
        Assert.Empty(CutControls(root));
        done();
    }

    /// <summary>
    /// Every shown control whose bounds leave the window. Content inside a scrolled or clipped area only has to be
    /// reachable, so the area itself is checked and not what it scrolls.
    /// </summary>
    private static IEnumerable<string> CutControls(Widget root)
    {
        var stack = new Stack<Widget>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var w = stack.Pop();
            if (!w.Visible || w.Opacity <= 0.01f)
            {
                continue;
            }
            var b = w.Bounds;
            if (b.Width > 0 && b.Height > 0)
            {
                var topLeft = w.ToGlobal(new Microsoft.Xna.Framework.Point(0, 0));
                var bottomRight = w.ToGlobal(new Microsoft.Xna.Framework.Point(b.Width, b.Height));
                if (topLeft.X < -1 || topLeft.Y < -1 || bottomRight.X > Screen.width + 1 || bottomRight.Y > Screen.height + 1)
                {
                    yield return $"{w.GetType().Name} {Describe(w)} at ({topLeft.X}, {topLeft.Y})-({bottomRight.X}, {bottomRight.Y}) in {Screen.width}x{Screen.height}";
                }
            }
            if (w is ScrollViewer || w.ClipToBounds)
            {
                continue;
            }
            foreach (var child in w.GetChildren())
            {
                stack.Push(child);
            }
        }
    }

    private static string Describe(Widget w) => w switch
    {
        Label l => $"\"{l.Text}\"",
        Button { Content: Label l } => $"button \"{l.Text}\"",
        _ => w.Id ?? string.Empty,
    };
}
