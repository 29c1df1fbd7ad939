using System.Collections;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using Myra.Graphics2D.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.Play;

/// <summary>
/// The interface's language switched in the real window while screens are open: from the start menu to English, a
/// world played in English (its editor and the question on leaving too), and back to Chinese from the settings page with
/// the toolbar, the top bar, the species pane and the followed cell's bubble on screen. Every shot checks that the texts
/// fit their controls. Screenshots: TestResults/screenshots/language-*.png.
/// </summary>
public sealed class LanguageWindowTests() : WindowSession("language")
{
    [WindowFact]
    public void SwitchingTheLanguageChangesTheVisibleTextsAtOnceAndIsKept() => PlaySession(Session);

    private static IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var manager = GameApp.Instance.CellManager;
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());
        var bar = Assert.Single(h.Scene.FindAll<TimeBarView>());
        var pane = Assert.Single(h.Scene.FindAll<DNAView>());
        var camera = Camera.main!;

        // No settings file yet: Chinese, and the creation form is up.
        Assert.Equal("zhCN", GameApp.Instance.LuangManager.Language);
        Assert.True(HasVisibleText(root, "世界名称"));
        // Texts bound weakly to what nobody else holds would be gone after a collection and stay in Chinese.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        yield return Click(h, FindButton(root, "语言 Language：中文"));
        yield return 2;
        Assert.True(HasVisibleText(root, "World name") && !HasVisibleText(root, "世界名称"), "the open form speaks English");
        Assert.True(HasVisibleText(root, "Press Esc twice to quit") && HasVisibleText(root, "A sandbox of evolving cells"));
        Assert.Contains("<language>enUS</language>", File.ReadAllText(SurviveManager.FilePath));
        yield return Shot(h, "01-start-menu-english");

        yield return StartSeeded(h, root, "Start");
        yield return 5;
        Assert.True(HasVisibleText(root, "Mode: Sandbox") && HasVisibleText(root, "Size: 5x5"), "the start dialog is English");
        yield return Click(h, FindButton(root, "OK"));
        foreach (string species in SystemDNA.Keys)
        {
            GameApp.Instance.MessageManager.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(2.5f, 2.5f), species));
        }
        yield return 2f;
        Assert.Equal("Swimming alga", manager.GetCellDNA("SystemDNA1")!.TextName);

        // A cell clicked: its bubble and its species' pane, both in English.
        var cell = manager.Cells.Values.First(c => c.survive && c.entry != null && !UIRoot.IsScreenPointOverUI(ScreenOf(camera, c)));
        yield return ClickAt(h, ScreenOf(camera, cell));
        yield return 3;
        Assert.True(pane.leftOpen && HasVisibleText(root, "Count: ") && HasVisibleText(root, "Genome complexity"));
        Assert.True(HasVisibleText(root, "Follow (F)") && HasVisibleText(root, "Growth:"), "the bubble is English");
        string[] paneButtons = pane.buttonParent.Children
            .Select(b => ((Label)((Button)b.GetComponent<UIElement>()!.widget).Content).Text).ToArray();
        Assert.Contains("Edit species", paneButtons);
        Assert.Contains("Derive a species", paneButtons);
        Assert.Contains("Lineage", paneButtons);
        Assert.DoesNotContain(paneButtons, t => t.Any(c => c >= 0x4E00 && c <= 0x9FFF));
        yield return Click(h, ToolbarRow(toolbar, "World info").face!);
        yield return 2;
        Assert.Contains(toolbar.Rows(), r => r.text!.text.StartsWith("Group Autotroph", StringComparison.Ordinal));
        Assert.Contains(toolbar.Rows(), r => r.text!.text == "Lineage");
        yield return Shot(h, "02-world-english");

        // The editor of a species derived from it, with its organelles and rules, in English.
        // (The pane's button sits below its fold here; the pane's own handler is what it runs.)
        pane.OnClickCreateDNA();
        yield return 5;
        Assert.True(HasVisibleText(root, "Design a species") && HasVisibleText(root, "Mutation chance"));
        yield return Shot(h, "03-editor-body-english");
        yield return Click(h, FindButton(root, "Organelles"));
        Assert.True(HasVisibleText(root, "Largest prey") && HasVisibleText(root, "Charge speed"));
        yield return Shot(h, "04-editor-organelles-english");
        yield return Click(h, FindButton(root, "Rules"));
        Assert.True(HasVisibleText(root, "An enemy is near") && HasVisibleText(root, "Attack the nearest enemy"));
        yield return Shot(h, "05-editor-rules-english");
        yield return Press(h, KeyCode.Escape);
        yield return 5;

        // The question on leaving a changed world, with its three answers.
        yield return Press(h, KeyCode.Escape);
        yield return 3;
        yield return Click(h, FindButton(root, "Leave to main menu"));
        yield return 3;
        Assert.True(HasVisibleText(root, "Save before leaving?"));
        yield return Shot(h, "06-leave-question-english");
        yield return Click(h, FindButton(root, "Cancel"));
        yield return 3;

        // Back to Chinese from the settings page, with the world's screens open underneath.
        yield return Click(h, FindButton(root, "Settings & help"));
        yield return 3;
        yield return Click(h, FindButton(root, "Language 语言: English"));
        yield return 2;
        Assert.Equal("zhCN", GameApp.Instance.LuangManager.Language);
        Assert.True(HasVisibleText(root, "最大细胞数量") && HasVisibleText(root, "声音：开") && HasVisibleText(root, "语言 Language：中文"));
        yield return Shot(h, "07-settings-switched-back");
        yield return Click(h, FindButton(root, "返回"));
        yield return 3;
        Assert.True(HasVisibleText(root, "游戏暂停") && HasVisibleText(root, "继续游戏"), "the pause menu follows");
        yield return Click(h, FindButton(root, "继续游戏"));
        yield return 12;
        Assert.Contains(toolbar.Rows(), r => r.text!.text == "返回");
        Assert.Contains(toolbar.Rows(), r => r.text!.text.StartsWith("存档名称 ", StringComparison.Ordinal));
        Assert.Contains(toolbar.Rows(), r => r.text!.text.StartsWith("类群 自养型", StringComparison.Ordinal));
        Assert.Contains(toolbar.Rows(), r => r.text!.text == "基因族谱");
        Assert.StartsWith("时间 ", bar.StatusText);
        Assert.True(HasVisibleText(root, "数量：") && HasVisibleText(root, "收起") && HasVisibleText(root, "跟随 (F)"), "pane and bubble follow");
        Assert.False(HasVisibleText(root, "Count: ") || HasVisibleText(root, "Follow (F)") || HasVisibleText(root, "World info"));
        Assert.DoesNotContain("<language>", File.ReadAllText(SurviveManager.FilePath));
        // The built-in species are renamed with the interface: registry, dropdown, pane title and lineage.
        Assert.Equal("可游动藻类", manager.GetCellDNA("SystemDNA1")!.TextName);
        Assert.Contains("可游动藻类", Assert.Single(h.Scene.FindAll<CreateCellView>()).DNANames);
        Assert.Equal(manager.GetCellDNA(pane.dnaKey!)!.TextName, pane.leftTitle.text);
        Assert.Contains(pane.leftTitle.text, SystemDNA.Keys.Select(k => manager.GetCellDNA(k)?.TextName));
        // (A lineage a mutant has begun keeps its language; none has begun in these few seconds.)
        Assert.All(manager.History.dNAInfos.Where(i => i.child.Count == 0 && i.Parent == "System"), i => Assert.Equal(manager.GetCellDNA(i.Name)!.TextName, i.TextName));
        yield return Shot(h, "08-world-chinese");
        done();
    }

    /// <summary>A screenshot, after checking that every text on the screen fits its control.</summary>
    private static IEnumerator Shot(GameHost h, string name)
    {
        yield return 2;
        Assert.Empty(OverflowingTexts(UIRoot.For(h.Scene)));
        h.RequestScreenshot(ScreenshotFile("language-" + name + ".png"));
        yield return 2;
    }

    private static Vector2 ScreenOf(Camera camera, BaseCell cell)
    {
        Vector3 s = camera.WorldToScreenPoint(cell.entry!.gameObject.position);
        return new Vector2(s.x, s.y);
    }
}
