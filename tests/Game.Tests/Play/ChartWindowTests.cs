using System.Collections;
using Cellarium.App;
using Cellarium.UI;
using Cellarium.World;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.Play;

/// <summary>
/// A player reading the history of a world that evolved with mutation on, through the real window: C opens the chart,
/// the pointer reads a band, the river shows the lineage, a click on a band (living or extinct) opens the lineage tree
/// on it (a living one in the species pane too, where Escape leaves the player beside the chart), the census is
/// exported beside the save, and the toolbar's world information opens the chart too.
/// Screenshots: TestResults/screenshots/chart-{language}-*.png.
/// </summary>
public sealed class ChartWindowTests() : WindowSession("chart")
{
    [WindowTheory]
    [InlineData("zhCN")]
    [InlineData("enUS")]
    public void TheChartAndTheRiverOfAnEvolvedWorldAreReadClickedAndExported(string language)
    {
        SpeciesWindowTests.EvolveAndSave(Path.Combine(folder, "0000000000000001"));
        PersistentData.UseFolder(folder);
        // The language comes from the settings file, as it does for a player who chose it before.
        XmlDocuments.Write(Path.Combine(folder, SurviveManager.FileName), new GameConfig { language = language });
        Time.Reset();
        Input.Reset();
        PlaySession((h, done) => Session(h, done, language));
    }

    private static string T(string key) => Luang.Text(key);

    /// <summary>Where a pixel of the chart's picture (from its bottom-left) is on screen.</summary>
    private static Vector2 OnPicture(ChartView view, int x, int y)
    {
        var image = view.PictureWidget!;
        var local = new Microsoft.Xna.Framework.Point(
            (int)((x + 0.5f) * image.Width!.Value / ChartView.PictureWidth),
            (int)((ChartView.PictureHeight - 1 - y + 0.5f) * image.Height!.Value / ChartView.PictureHeight));
        return UIRoot.UIToScreen(image.ToGlobal(local));
    }

    private static IEnumerator Session(GameHost h, Action done, string language)
    {
        yield return 5;
        Assert.Equal(language, GameApp.Instance.LuangManager.Language);
        var root = UIRoot.For(h.Scene);
        var manager = GameApp.Instance.CellManager;
        var chart = Assert.Single(h.Scene.FindAll<ChartView>());
        var pane = Assert.Single(h.Scene.FindAll<DNAView>());
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());
        var driver = Assert.Single(h.Scene.FindAll<GameScene>());

        yield return Click(h, FindButton(root, T("Menu.OpenSave")));
        yield return 5;
        yield return Click(h, FindButton(root, T("Common.OK")));
        yield return 5;
        int saved = manager.Census.Last;
        Assert.True(saved > 10, "the saved world's census came back with it");
        // x8 for a while: the world lives on and the census with it.
        yield return Press(h, KeyCode.Alpha4);
        yield return 240;
        Assert.True(manager.Census.Last > saved + 10, "the census goes on recording");
        Assert.True(manager.Census.Species.Count(s => s.Peak > 0) >= 3, "the founder and its mutants lived");

        // The largest mutant line dies out, so the river holds a wide band of a species the pane cannot show.
        string doomed = manager.Cells.Values.Where(c => manager.GetCellDNA(c.config) is { lockDNA: false })
            .GroupBy(c => c.config).OrderByDescending(g => g.Count()).First().Key;
        foreach (var cell in manager.Cells.Values.Where(c => c.config == doomed).ToList())
        {
            manager.KillCell(cell);
        }
        for (int i = 0; i < 300 && manager.GetCellDNA(doomed) != null; i++)
        {
            yield return null;
        }
        Assert.Null(manager.GetCellDNA(doomed));

        yield return Press(h, KeyCode.C);
        yield return 3;
        Assert.True(chart.ViewVisible() && HasVisibleText(root, T("Chart.Title")), "C opens the chart");
        yield return Shot(h, "01-chart");

        // The pointer low over the right half lies in the bottom band: the species with the highest peak.
        h.ScriptedInput = Mouse(OnPicture(chart, ChartView.PictureWidth * 3 / 4, 2), false);
        yield return 3;
        Assert.Contains(T("Chart.Hover").Split("{1}")[1].Split("{2}")[0].Trim(), chart.HoverText);
        Assert.True(HasVisibleText(root, chart.HoverText), "the hover line reads the band");
        yield return Shot(h, "02-chart-hover");

        yield return Click(h, FindButton(root, T("Chart.River")));
        Assert.Equal(ChartView.Mode.River, chart.mode);
        yield return Shot(h, "03-river");

        // A band of a living species, found along a column near the end, clicked.
        int x = ChartView.PictureWidth - 20;
        int y = Enumerable.Range(0, ChartView.PictureHeight).First(row => chart.Hover(x, row) is { } k && manager.GetCellDNA(k) != null);
        string key = chart.Hover(x, y)!;
        yield return ClickAt(h, OnPicture(chart, x, y));
        yield return 3;
        var lineage = pane.DisplayHistoryDNA;
        Assert.True(lineage.Shown, "a river band opens the lineage tree");
        Assert.Equal(key, lineage.Selected?.Key);
        Assert.True(lineage.Selected!.box!.Visible || lineage.Selected.mark!.Visible, "the chosen species is in view");
        Assert.True(Centred(lineage), "the press that opened the tree is not also a click in it");
        Assert.False(driver.timeActive, "the tree over the chart stops time");
        yield return Shot(h, "04-river-click-opens-tree");
        // Back: the tree closes onto the chart, with the living species in the pane beside it, and time runs again.
        yield return Press(h, KeyCode.Escape);
        yield return 3;
        Assert.False(lineage.Shown);
        Assert.True(chart.ViewVisible(), "Escape closes the tree, not the chart under it");
        Assert.Equal((key, true), (pane.dnaKey, pane.leftOpen));
        Assert.True(HasVisibleText(root, manager.GetCellDNA(key)!.TextName!), "the species pane shows the clicked species");
        Assert.True(driver.timeActive);
        yield return Shot(h, "05-back-to-chart-and-species");

        // A band of a species that died out: the pane cannot show it, the tree does.
        var (ex, ey) = ExtinctBand(chart, manager);
        string extinct = chart.Hover(ex, ey)!;
        yield return ClickAt(h, OnPicture(chart, ex, ey));
        yield return 3;
        Assert.True(lineage.Shown, "an extinct species' band opens the tree");
        Assert.Equal(extinct, lineage.Selected?.Key);
        Assert.All(PathToRoot(lineage.Selected!), b => Assert.True(b.OnPath, "its line to the root is marked"));
        Assert.True(Centred(lineage));
        yield return Shot(h, "06-extinct-band-opens-tree");
        yield return Press(h, KeyCode.Escape);
        yield return 3;
        Assert.True(!lineage.Shown && chart.ViewVisible() && driver.timeActive, "Escape goes back to the chart");

        yield return Click(h, FindButton(root, T("Chart.Export")));
        for (int i = 0; i < 600 && chart.ExportText.Length == 0; i++)
        {
            yield return null;
        }
        yield return 2;
        string csv = Path.Combine(manager.WorldInfo.path, CensusCsv.FileName);
        Assert.Contains(csv, chart.ExportText);
        Assert.True(HasVisibleText(root, T("Chart.Exported").Split("{0}")[0].Trim()), "a message says where the table went");
        string[] lines = File.ReadAllLines(csv);
        Assert.StartsWith("second,food,sun,", lines[0]);
        Assert.Equal(manager.Census.Species.Count + 3, lines[0].Split(',').Length);
        string tree = Path.Combine(manager.WorldInfo.path, LineageNewick.FileName);
        Assert.Contains(tree, chart.ExportText);
        Assert.Equal(manager.History.roots.Count, File.ReadAllLines(tree).Count(line => line.EndsWith(';')));
        yield return Shot(h, "07-exported");
        yield return Click(h, FindButton(root, T("Common.OK")));

        yield return Press(h, KeyCode.C);
        Assert.False(chart.ViewVisible(), "C closes the chart");
        yield return Click(h, ToolbarRow(toolbar, T("Toolbar.WorldInfo")).face!);
        // The last row of the world information lies below the list's fold: the wheel brings it up.
        yield return Wheel(h, Centre(ToolbarRow(toolbar, T("Common.Back")).face!), -1f, notches: 3);
        yield return Click(h, ToolbarRow(toolbar, T("World.Chart")).face!);
        yield return 3;
        Assert.True(chart.ViewVisible(), "the world information opens the chart");
        yield return Shot(h, "08-from-world-info");

        yield return Press(h, KeyCode.Escape);
        yield return 3;
        Assert.False(chart.ViewVisible() || HasVisibleText(root, T("GameMenu.Paused")), "Escape closes the chart, not the world");
        done();
    }

    /// <summary>A point of the river on a band of a species no longer registered (a mutant line that died out).</summary>
    private static (int x, int y) ExtinctBand(ChartView chart, CellManager manager)
    {
        for (int x = ChartView.PictureWidth - 1; x >= 0; x -= 2)
        {
            for (int y = 0; y < ChartView.PictureHeight; y++)
            {
                if (chart.Hover(x, y) is { } k && manager.GetCellDNA(k) == null)
                {
                    return (x, y);
                }
            }
        }
        throw new Xunit.Sdk.XunitException("the evolved world has no extinct species in its river");
    }

    /// <summary>Whether the view stands where choosing its species put it (centring again moves nothing).</summary>
    private static bool Centred(DisplayHistoryDNA lineage)
    {
        Vector2 at = lineage.scroll;
        lineage.CentreOn(lineage.Selected!);
        return Vector2.Distance(at, lineage.scroll) < 0.5f;
    }

    private static IEnumerable<DisplayHistoryDNAItem> PathToRoot(DisplayHistoryDNAItem box)
    {
        for (var b = box; b != null; b = b.parentDNA)
        {
            yield return b;
        }
    }

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("chart-" + GameApp.Instance.LuangManager.Language + "-" + name + ".png"));
        yield return 2;
    }
}
