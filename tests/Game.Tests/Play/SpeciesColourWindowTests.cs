using System.Collections;
using Cellarium.App;
using Cellarium.Biology;
using Cellarium.UI;
using Cellarium.World;
using Engine;
using Game.Tests.App;
using Game.Tests.UI;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.Play;

/// <summary>
/// Telling species apart, through the real window: the chart of a world of many mutants of one green founder gives
/// every species shown a colour of its own, a legend entry under the pointer highlights its band, and each built-in
/// species shows on the dish in the colour its legend entry has. Screenshots: TestResults/screenshots/colours-*.png.
/// </summary>
public sealed class SpeciesColourWindowTests() : WindowSession("colours")
{
    [WindowFact]
    public void TheChartOfManyMutantsShowsEverySpeciesApartAndAHoveredEntryHighlightsItsBand()
    {
        SpeciesWindowTests.EvolveAndSave(Path.Combine(folder, "0000000000000001"));
        PersistentData.UseFolder(folder);
        Time.Reset();
        Input.Reset();
        PlaySession(Mutants);
    }

    [WindowFact]
    public void EveryBuiltInSpeciesShowsOnTheDishInItsOwnColour() => PlaySession(BuiltIn);

    private static IEnumerator Mutants(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var chart = Assert.Single(h.Scene.FindAll<ChartView>());
        yield return Click(h, FindButton(root, "打开存档"));
        yield return 5;
        yield return Click(h, FindButton(root, "确定"));
        yield return Press(h, KeyCode.Alpha4);
        yield return 120;
        yield return Press(h, KeyCode.C);
        yield return 3;
        Assert.True(chart.ViewVisible());
        var shown = chart.Chart.Top.Select((_, b) => chart.Chart.ColorOf(b)).Append(CensusChart.OthersColor).ToList();
        Assert.True(shown.Count >= 6, $"many species are shown ({shown.Count})");
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = 0; j < i; j++)
            {
                double d = SpeciesPalette.DeltaE2000(shown[i], shown[j]);
                Assert.True(d >= SpeciesPalette.MinDistance, $"bands {i} and {j} differ by {d:0.0}");
            }
        }
        yield return Shot(h, "01-mutants-chart");

        var legend = chart.LegendLabels;
        h.ScriptedInput = Mouse(Centre(legend[1]), false);
        yield return 3;
        Assert.Equal(1, chart.Chart.Highlight);
        yield return Shot(h, "02-legend-hover");
        h.ScriptedInput = Mouse(new Vector2(Engine.Screen.width - 5f, 5f), false);
        yield return 3;
        Assert.Equal(-1, chart.Chart.Highlight);

        yield return Click(h, FindButton(root, "物种河流"));
        yield return 3;
        yield return Shot(h, "03-mutants-river");
        done();
    }

    private static IEnumerator BuiltIn(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var manager = GameApp.Instance.CellManager;
        var bus = GameApp.Instance.MessageManager;
        var camera = Camera.main!;
        yield return StartNewWorld(h, root);
        // The dish to the right half of the screen (a press at the mini-map's left edge), where the chart leaves it
        // in view; one cell of each species, apart, in that half.
        var map = Assert.Single(h.Scene.FindAll<CellView>()).miniMap!;
        yield return ClickAt(h, UIRoot.UIToScreen(map.frame!.ToGlobal(new Microsoft.Xna.Framework.Point(0, map.side / 2))));
        Assert.InRange(camera.gameObject.position.x, 0f, 0.1f);
        var slots = new[] { (4.6f, 7.8f), (6.8f, 7.8f), (8.8f, 8.2f), (4.6f, 5.2f), (7.4f, 5.0f), (4.6f, 2.4f), (7.2f, 2.2f) };
        for (int i = 0; i < SystemDNA.Keys.Length; i++)
        {
            bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(slots[i].Item1, slots[i].Item2), SystemDNA.Keys[i]));
        }
        // A few world seconds, so that the census counts them; then paused, the cells at rest.
        yield return 100;
        yield return Press(h, KeyCode.Space);
        yield return 5;
        yield return Shot(h, "01-built-in-on-dish");
        Texture2D shot = h.LastScreenshot!;
        float unitsPerPixel = camera.orthographicSize * 2f / Engine.Screen.height;
        var report = new List<string>();
        var bodies = manager.Cells.Values.Where(c => c.survive && c.entry != null).Select(c => (Cellarium.WorldScene.CellEntry)c.entry!).ToList();
        foreach (BaseCell cell in manager.Cells.Values.Where(c => c.survive && c.entry != null))
        {
            var body = (Cellarium.WorldScene.CellEntry)cell.entry!;
            Vector3 p = body.gameObject.position;
            // At rest: not flashing from a hit, not overlapping another cell.
            if (body.DamageTime > 0f || bodies.Any(b => b != body && Overlap(b, body)))
            {
                continue;
            }
            float radius = 0.5f * body.gameObject.LocalScale / unitsPerPixel;
            Vector2 centre = OnScreen(camera, new Vector2(p.x, p.y));
            Color mean = MeanInside(shot, centre, radius * 0.6f);
            Color own = manager.GetCellDNA(cell.config)!.color;
            double d = SpeciesPalette.DeltaE2000(mean, own);
            report.Add($"{cell.config} {d:0.0}");
            Assert.True(d <= 10, $"{cell.config} shows {mean} on the dish for its {own} (ΔE00 {d:0.0}; all: {string.Join(", ", report)})");
        }
        Assert.All(SystemDNA.Keys, s => Assert.Contains(report, r => r.StartsWith(s + " ", StringComparison.Ordinal)));

        // Paused, a cell picked shows its rules from its last evaluation, what the colours mean, clear of the panels.
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());
        BaseCell picked = manager.Cells.Values.First(c => c.survive && c.entry != null && c.config == "SystemDNA6");
        Vector3 at = picked.entry!.gameObject.position;
        yield return ClickAt(h, OnScreen(camera, new Vector2(at.x, at.y)));
        yield return 3;
        var bubble = toolbar.cellInfoContext;
        Assert.True(bubble.gameObject.activeSelf, "the picked cell's bubble shows");
        string text = bubble.text.text;
        Assert.Contains("■ 生效", text);
        Assert.True(text.Split('\n').Length >= 2 + manager.GetCellDNA("SystemDNA6")!.smarts!.Length, "every rule has its line while paused");
        var (left, right, top) = CellInfoItem.FreeArea();
        Vector3 cellOnUi = camera.WorldToScreenPoint(at) / UIRoot.scale;
        float bubbleLeft = cellOnUi.x + bubble.bubbleOffset.x, bubbleTop = cellOnUi.y + bubble.bubbleOffset.y;
        Assert.InRange(bubbleLeft, left - 1f, right - bubble.bubbleSize.x + 1f);
        Assert.True(bubbleTop <= UIRoot.height - top + 1f, "the bubble stays below the top bar");
        yield return Shot(h, "03-bubble-paused");

        // Beside the chart's legend, which shows the species' own colours (two greens are set a little apart).
        yield return Press(h, KeyCode.C);
        yield return 3;
        yield return Shot(h, "02-built-in-beside-legend");
        done();
    }

    private static bool Overlap(Cellarium.WorldScene.CellEntry a, Cellarium.WorldScene.CellEntry b)
    {
        Vector3 pa = a.gameObject.position, pb = b.gameObject.position;
        float reach = 0.5f * (a.gameObject.LocalScale + b.gameObject.LocalScale);
        return (pa.x - pb.x) * (pa.x - pb.x) + (pa.y - pb.y) * (pa.y - pb.y) < reach * reach;
    }

    /// <summary>The mean colour of the screenshot's pixels within a radius of a point.</summary>
    private static Color MeanInside(Texture2D shot, Vector2 centre, float radius)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(centre.y - radius); y <= (int)(centre.y + radius); y++)
        {
            for (int x = (int)(centre.x - radius); x <= (int)(centre.x + radius); x++)
            {
                if ((x - centre.x) * (x - centre.x) + (y - centre.y) * (y - centre.y) <= radius * radius)
                {
                    Color c = shot.GetPixel(x, y);
                    (r, g, b, n) = (r + c.r, g + c.g, b + c.b, n + 1);
                }
            }
        }
        return new Color(r / n, g / n, b / n, 1f);
    }

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("colours-" + name + ".png"));
        yield return 2;
    }
}
