using System.Collections;
using Cellarium.App;
using Cellarium.UI;
using Engine;
using Game.Tests.App;
using Myra.Graphics2D.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.UI;

/// <summary>
/// Every screen of the game at a small, the usual and a large window, in each language: a screenshot of each
/// (TestResults/screenshots/sizes-WxH-&lt;language&gt;-*.png), no control reaching past the window's edge and no text
/// wider than the control that shows it.
/// </summary>
public sealed class EveryWindowSizeWindowTests : WindowSession
{
    public EveryWindowSizeWindowTests()
        : base("sizes")
    {
        SaveFixture.Add(folder, "8DE000000000001", SaveFixture.Info("第一个世界", size: 20), new Color(0.3f, 0.6f, 0.5f, 1f));
    }

    [WindowTheory]
    [InlineData(1024, 600, "zhCN")]
    [InlineData(1280, 720, "zhCN")]
    [InlineData(2560, 1440, "zhCN")]
    [InlineData(1024, 600, "enUS")]
    [InlineData(1280, 720, "enUS")]
    [InlineData(2560, 1440, "enUS")]
    public void EveryScreenFitsTheWindow(int width, int height, string language)
    {
        // The language comes from the settings file, as it does for a player who chose it before.
        XmlDocuments.Write(Path.Combine(folder, SurviveManager.FileName), new GameConfig { language = language });
        var cut = new List<string>();
        var scales = new List<float>();
        PlaySession((h, done) => Session(h, done, width, height, language, cut, scales));
        Assert.True(cut.Count == 0, string.Join("\n", cut));
        Assert.All(scales, s => Assert.Equal(UIScale.For(width, height, 0), s, 3));
    }

    private static IEnumerator Session(GameHost h, Action done, int width, int height, string language, List<string> cut, List<float> scales)
    {
        h.Resize(width, height);
        yield return 5;
        Assert.Equal((width, height), (Screen.width, Screen.height));
        Assert.Equal(language, GameApp.Instance.LuangManager.Language);
        static string T(string key) => Luang.Text(key);
        var root = UIRoot.For(h.Scene);
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());

        IEnumerator Shot(string name)
        {
            yield return 3;
            scales.Add(UIRoot.scale);
            cut.AddRange(CutControls(root).Concat(OverflowingTexts(root)).Select(c => $"{name}: {c}"));
            h.RequestScreenshot(ScreenshotFile($"sizes-{width}x{height}-{language}-{name}.png"));
            yield return 2;
        }

        yield return Shot("01-start-menu");
        yield return Press(h, KeyCode.Escape);
        yield return 10;
        Assert.True(HasVisibleText(root, StartMenuView.QuitHint));
        yield return Shot("02-log-message");
        yield return 80;
        yield return Click(h, FindButton(root, T("WorldCreate.Title")));
        yield return 30;
        yield return Shot("03-create-form");
        yield return StartSeeded(h, root, T("WorldCreate.Start"));
        yield return 5;
        yield return Shot("04-start-dialog");
        yield return Click(h, FindButton(root, T("Common.OK")));
        yield return 10;
        yield return Shot("05-world");
        // The top bar leaves the menu button at the top right clear, however narrow the window.
        var bar = Assert.Single(h.Scene.FindAll<TimeBarView>()).gameObject.GetComponent<UIElement>()!.As<HorizontalStackPanel>();
        int barRight = bar.ToGlobal(new Microsoft.Xna.Framework.Point(bar.Bounds.Width, 0)).X;
        int menuLeft = FindButton(root, T("GameMenu.Menu")).ToGlobal(new Microsoft.Xna.Framework.Point(0, 0)).X;
        Assert.True(barRight < menuLeft, $"the top bar ends at {barRight}, under the menu button from {menuLeft}");
        yield return Press(h, KeyCode.F1);
        yield return Shot("05a-keys");
        yield return Press(h, KeyCode.F1);
        yield return Click(h, FindButton(root, DNAView.OpenToggleText));
        yield return 30;
        yield return Shot("05b-species-pane");
        yield return Click(h, FindButton(root, DNAView.CloseToggleText));
        yield return 30;

        // The species files' list, at the end of the species list (empty: nothing was exported here).
        yield return Click(h, ToolbarRow(toolbar, T("Toolbar.AddCell")).face!);
        yield return Wheel(h, ToolbarListMiddle(), -1f, notches: 20);
        yield return Click(h, ToolbarRow(toolbar, T(SpeciesFileDialogs.ImportRowKey)).face!);
        Assert.Equal(CellView.ActiveState.ImportList, toolbar.activeState);
        yield return Shot("05c-species-files");
        yield return Click(h, ToolbarRow(toolbar, T("Common.Back")).face!);
        yield return Click(h, ToolbarRow(toolbar, T("Common.Back")).face!);

        yield return Click(h, ToolbarRow(toolbar, T("Toolbar.WorldInfo")).face!);
        yield return Click(h, ToolbarRow(toolbar, T("Species.History")).face!);
        yield return 5;
        yield return Shot("06-lineage");
        yield return Click(h, FindButton(root, T("Common.Close")));
        yield return 5;
        yield return Press(h, KeyCode.C);
        // Seconds have passed, but no cell has lived yet: the chart says so instead of showing a blank picture.
        Assert.True(HasVisibleText(root, T("Chart.Empty")), "an empty dish's chart says how to fill it");
        Assert.False(HasVisibleText(root, T("Chart.Others")), "no grey entry for other species where there are none");
        yield return Shot("06b-chart");
        yield return Click(h, FindButton(root, T("Chart.River")));
        yield return Shot("06c-river");
        yield return Press(h, KeyCode.C);
        yield return 5;

        yield return Click(h, ToolbarRow(toolbar, T("Common.Back")).face!);
        yield return Click(h, ToolbarRow(toolbar, T("Toolbar.AddCell")).face!);
        yield return Wheel(h, Centre(ToolbarRow(toolbar, T("Common.Back")).face!), -1f, 12);
        yield return Click(h, ToolbarRow(toolbar, T("Toolbar.CreateDNA")).face!);
        yield return 5;
        yield return Shot("07-species-editor");
        yield return Click(h, FindButton(root, T("Editor.SkillTab")));
        yield return Shot("07b-editor-skills");
        yield return Click(h, FindButton(root, T("Editor.RuleTab")));
        yield return Click(h, FindButton(root, T("Editor.AddRule")));
        yield return Shot("07c-editor-rules");
        // The added rule is an edit: leaving asks first.
        yield return Press(h, KeyCode.Escape);
        yield return 5;
        yield return Shot("07d-editor-discard");
        yield return Click(h, FindButton(root, T("Editor.Discard")));
        yield return 5;

        yield return Press(h, KeyCode.Escape);
        yield return 5;
        yield return Shot("08-pause-menu");
        yield return Click(h, FindButton(root, T("Menu.SettingsAndHelp")));
        yield return 5;
        yield return Shot("09-settings");
        yield return Click(h, FindButton(root, SettingView.HelpTab));
        yield return 5;
        yield return Shot("10-help");

        // The larger UI size: the settings page again, now through the larger scale (stopped where it would not fit).
        yield return Click(h, FindButton(root, SettingView.SettingTab));
        var settings = Assert.Single(h.Scene.FindAll<SettingView>());
        yield return Click(h, FindButton(root, T(SettingView.SizeTexts[1])));
        yield return 5;
        Assert.Equal(1, GameApp.Instance.SurviveManager.Config.uiSize);
        Assert.Equal(UIScale.For(width, height, 1), UIRoot.scale, 3);
        Assert.Equal(T(SettingView.SizeTexts[2]), settings.sizeSwitch.text!.text);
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
        foreach (var w in Shown(root, w => w is not ScrollViewer && !w.ClipToBounds))
        {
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
        }
    }

    private static string Describe(Widget w) => w switch
    {
        Label l => $"\"{l.Text}\"",
        Button { Content: Label l } => $"button \"{l.Text}\"",
        _ => w.Id ?? string.Empty,
    };
}
