/*
 * Drives DNAView inside a started 10 by 10 world and compares its texts, buttons and width with
 * the species held by the CellManager. World has to run first, because Show and PlayerSpecies work
 * through GameApp.Instance. Species travel by key: PlayerSpecies registers one and returns its
 * key, and Show opens the pane on a key. The nested CreateDNAView keeps the arguments the pane
 * passes on, so edit and derive can be checked without the species editor.
 */
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Engine;

namespace Game.Tests.UI;

public class SpeciesPaneTests
{
    /// <summary>Stands in for the species editor: records what it is opened with.</summary>
    public sealed class CreateDNAView : Game.Tests.App.ViewTests.RecordingView
    {
    }

    /// <summary>
    /// The order matters: a frame runs first, then the game menu opens on a createNew descriptor,
    /// and confirming the dialog this brings up leaves the world ready. The caller owns the harness
    /// and disposes it.
    /// </summary>
    private static MenuHarness World()
    {
        var ui = new MenuHarness(extraViews: new Func<BaseView>[] { DNAView.Create, () => new SceneObject(nameof(CreateDNAView)).AddComponent<CreateDNAView>() });
        ui.Frame();
        var info = new WorldInfo { name = "新世界", size = new Vector2Int(10, 10), createNew = true, sun = true };
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.GameMenuView, new object[] { info });
        ui.ClickDialog(MessageView.ConfirmText);
        return ui;
    }

    private static void Show(string key) => GameApp.Instance.ViewManager.ViewOpen(ViewKey.DNAView, new object[] { key });

    /// <summary>A player's species derived from the first built-in one, registered unlocked.</summary>
    private static string PlayerSpecies(string name = "我的藻类")
    {
        // The key AddConfig returns is what the tests use from here on. The parent key is compared
        // later, and lockDNA stays false because the lock and dying-out tests both start from an
        // unlocked species.
        var dna = SystemDNA.CellDNA1();
        dna.TextName = name;
        dna.parentKey = "SystemDNA1";
        dna.lockDNA = false;
        return GameApp.Instance.CellManager.AddConfig(dna)!;
    }

    [Fact]
    public void AWorldStartsWithThePaneCollapsedAndASpeciesOpensIt()
    {
        using var ui = World();
        var pane = ui.View<DNAView>();
        Assert.True(pane.ViewVisible());
        Assert.Equal((false, 0), (pane.leftOpen, pane.paneWidth));
        Assert.False(pane.infoParent.activeInHierarchy);

        Show("SystemDNA1");
        Assert.Equal((true, DNAView.OpenWidth), (pane.leftOpen, pane.paneWidth));
        // The same call collapses and reopens the pane. The species survives the round trip, so
        // the title is still there after the second call.
        pane.SetLeftPaneSize();
        Assert.Equal((false, 0), (pane.leftOpen, pane.paneWidth));
        pane.SetLeftPaneSize();
        Assert.Equal("可游动藻类", pane.leftTitle.text);

        GameApp.Instance.ViewManager.ViewClose(ViewKey.DNAView);
        Assert.Equal((false, false), (pane.ViewVisible(), pane.leftOpen));
    }

    [Fact]
    public void ABuiltInSpeciesShowsItsValuesSkillsAndRulesCountedFromZeroWithoutLockOrEdit()
    {
        using var ui = World();
        var pane = ui.View<DNAView>();
        var g = GameApp.Instance.CellManager.GetCellDNA("SystemDNA1")!;
        var luang = GameApp.Instance.LuangManager;

        Show("SystemDNA1");

        Assert.Equal("可游动藻类", pane.leftTitle.text);
        Assert.Equal("数量：0", pane.sizeText.text);
        // Only the complexity is read from the species; the other numbers are fixed, so changing
        // the built-in species' values breaks this text.
        Assert.Equal(
            "自养型\n生命 3 +2\n护甲 5 +1\n能量储备 30\n成年体积 10 - 20\n侦查范围 3\n自然死亡率 > 0.02%\n基因复杂度 " + g.complexity + "\n",
            pane.coreText.text);
        // Lines starting with a tab are details beneath a skill, so dropping them leaves the
        // names. The final newline is trimmed first, or Split would add an empty entry.
        string[] skills = pane.skillText.text.TrimEnd('\n').Split('\n').Where(l => !l.StartsWith('\t')).ToArray();
        Assert.Equal(new[] { luang.GetText("Chloroplast"), luang.GetText("Cilium") }, skills);
        string[] rules = pane.smartText.text.TrimEnd('\n').Split('\n');
        Assert.Equal(7, rules.Length);
        Assert.Equal("0: " + luang.GetText(g.smarts![0]), rules[0]);
        Assert.StartsWith("6: ", rules[6]);
        Assert.DoesNotContain('#', pane.skillText.text + pane.smartText.text);
        Assert.Equal((false, false, true), (pane.LockDNAButton.activeSelf, pane.ReplaceDNAButton.activeSelf, pane.CreateDNAButton.activeSelf));
    }

    [Fact]
    public void APlayersSpeciesLocksAndUnlocksThroughTheWorldManager()
    {
        using var ui = World();
        var pane = ui.View<DNAView>();
        string key = PlayerSpecies();
        // Recording begins after the species is registered, so the count of two at the end belongs
        // to the two lock clicks alone.
        var announced = ui.App.Record(MsgEvent.DNAArrayUpData);

        Show(key);
        Assert.Equal((true, true), (pane.LockDNAButton.activeSelf, pane.ReplaceDNAButton.activeSelf));
        // The label names what a click will do, not the present state: an unlocked species reads
        // LockText.
        Assert.Equal(DNAView.LockText, pane.lockText.text);

        pane.OnClickLockDNA();
        Assert.True(GameApp.Instance.CellManager.GetCellDNA(key)!.lockDNA);
        Assert.Equal(DNAView.UnlockText, pane.lockText.text);
        pane.OnClickLockDNA();
        Assert.False(GameApp.Instance.CellManager.GetCellDNA(key)!.lockDNA);
        Assert.Equal(DNAView.LockText, pane.lockText.text);
        Assert.Equal(2, announced.Count);
    }

    [Fact]
    public void EditAndDeriveHandTheEditorACopyWithTheRightArguments()
    {
        using var ui = World();
        var pane = ui.View<DNAView>();
        var editor = ui.View<CreateDNAView>();
        string key = PlayerSpecies();
        var registered = GameApp.Instance.CellManager.GetCellDNA(key)!;
        Show(key);

        pane.OnClickReplaceDNA();
        // Editing passes the copy and the key it was taken from; deriving, further down, passes
        // the copy alone.
        Assert.Equal(2, editor.openedWith!.Length);
        var edited = Assert.IsType<CellDNA>(editor.openedWith[0]);
        Assert.NotSame(registered, edited);
        Assert.Equal(("我的藻类", "SystemDNA1"), (edited.TextName, edited.parentKey));
        Assert.Equal(key, editor.openedWith[1]);

        pane.OnClickCreateDNA();
        var derived = Assert.IsType<CellDNA>(Assert.Single(editor.openedWith));
        Assert.NotSame(registered, derived);
        Assert.Equal(key, derived.parentKey);
        // The derived copy has the species as its parent, while the registered one keeps
        // SystemDNA1. Setting the parent on the registered object itself would fail here.
        Assert.Equal("SystemDNA1", registered.parentKey);
    }

    [Fact]
    public void ASpeciesThatDiesOutEmptiesThePaneAtTheNextWorldSecond()
    {
        using var ui = World();
        var pane = ui.View<DNAView>();
        // Unlocked and without cells: the world retires it at its next second.
        string key = PlayerSpecies("短命种");
        Show(key);
        Assert.Equal("短命种", pane.leftTitle.text);

        // Posting the event makes the world's second happen at once, without running frames until
        // it is due.
        ui.App.Bus.PostEvent(MsgEvent.SecondTime);

        Assert.Null(GameApp.Instance.CellManager.GetCellDNA(key));
        Assert.Null(pane.dnaKey);
        Assert.False(pane.infoParent.activeSelf);
        Assert.Equal(string.Empty, pane.leftTitle.text + pane.sizeText.text + pane.coreText.text + pane.smartText.text);
        Assert.False(pane.CreateDNAButton.activeSelf);
        // The buttons have nothing to act on any more.
        pane.OnClickCreateDNA();
        Assert.Null(ui.View<CreateDNAView>().openedWith);
    }
}
