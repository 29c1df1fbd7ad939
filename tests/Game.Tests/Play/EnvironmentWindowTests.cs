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
/// A player setting a world's environment through the real window: the creation form's fields under "more", the
/// start dialog and the toolbar's world information showing it, the panel changing it while the world runs, and the
/// history chart marking the change on its time axis. Screenshots: TestResults/screenshots/environment-*.png.
/// </summary>
public sealed class EnvironmentWindowTests() : WindowSession("environment")
{
    [WindowFact]
    public void TheEnvironmentIsSetInTheFormShownChangedFromThePanelAndMarkedOnTheChart() => PlaySession(Session);

    private static string T(string key) => Luang.Text(key);

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("environment-" + name + ".png"));
        yield return 2;
    }

    private static IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var manager = GameApp.Instance.CellManager;
        var form = Assert.Single(h.Scene.FindAll<WorldCreateView>());
        var panel = Assert.Single(h.Scene.FindAll<EnvironmentView>());
        var chart = Assert.Single(h.Scene.FindAll<ChartView>());
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());

        // Folded, the form keeps to name, size and seed; "more" shows the environment with its defaults in their place.
        Assert.False(HasVisibleText(root, T("Environment.Sun")), "the environment is folded away");
        yield return Click(h, FindButton(root, T("WorldCreate.More")));
        Assert.True(form.MoreShown);
        Assert.False(HasVisibleText(root, T("WorldCreate.Name")), "name, size and seed make room");
        foreach (string key in new[] { "Environment.Sun", "Environment.SunDefault", "Environment.Rain", "Environment.RainDefault", "Environment.Mutation", "Environment.MutationDefault" })
        {
            Assert.True(HasVisibleText(root, T(key)), key + " is shown");
        }
        yield return Shot(h, "01-form-more");

        IReadOnlyList<Myra.Graphics2D.UI.HorizontalStackPanel> rows = form.environment.RowPanels;
        yield return Click(h, FindButton(rows[0], "＋"));
        yield return Click(h, FindButton(rows[0], "＋"));
        yield return Click(h, FindButton(rows[1], "＋"));
        yield return Click(h, FindButton(rows[1], "＋"));
        yield return Click(h, FindButton(rows[2], "－"));
        var chosen = new WorldEnvironment(2f, 20, 0.5f);
        Assert.Equal(chosen, form.environment.Value);
        Assert.True(HasVisibleText(rows[1], string.Format(T("Environment.RainValue"), 20)), "the rain's value is shown");
        yield return Shot(h, "02-form-set");

        yield return Click(h, FindButton(root, T("WorldCreate.Start")));
        yield return 5;
        string line = WorldInfo.EnvironmentText(chosen);
        yield return Shot(h, "03-start-dialog");
        Assert.True(HasVisibleText(root, line), "the start dialog tells the environment");
        yield return Click(h, FindButton(root, T("Common.OK")));
        yield return 5;
        Assert.Equal(chosen, manager.Environment);
        // The next world's form starts from the defaults again, folded.
        Assert.Equal((WorldEnvironment.Default, false), (form.environment.Value, form.MoreShown));

        yield return Click(h, ToolbarRow(toolbar, T("Toolbar.WorldInfo")).face!);
        yield return 3;
        // The environment's row is the last of the world information, below the list's fold.
        yield return Click(h, FindButton(root, "▼"));
        yield return 2;
        yield return Shot(h, "04-world-info");
        yield return Click(h, ToolbarRow(toolbar, CellView.EnvironmentRowText(chosen)).face!);
        yield return 3;
        Assert.True(panel.ViewVisible() && HasVisibleText(root, T("Environment.Note")), "the environment row opens the panel");
        Assert.Equal(chosen, panel.editor.Value);
        yield return Press(h, KeyCode.Alpha4);
        yield return 120;
        yield return Click(h, FindButton(panel.editor.RowPanels[0], "＋"));
        yield return 3;
        var changed = chosen with { SunStrength = 3f };
        Assert.Equal(changed, manager.Environment);
        Census.EnvironmentChange change = Assert.Single(manager.Census.Environment);
        Assert.Equal(changed, change.Value);
        yield return Shot(h, "05-panel");

        // The panel takes the back key for itself: no pause menu opens under it.
        yield return Press(h, KeyCode.Escape);
        yield return 3;
        Assert.False(panel.ViewVisible(), "Escape closes the panel");
        Assert.False(HasVisibleText(root, T("GameMenu.Save")), "and opens no menu");
        yield return 60;
        // The world information's row follows the change (the row is found by its text).
        Assert.NotNull(ToolbarRow(toolbar, CellView.EnvironmentRowText(changed)));

        yield return 240;
        yield return Press(h, KeyCode.C);
        yield return 3;
        var (column, marked) = Assert.Single(chart.EnvironmentMarks);
        Assert.Equal(change, marked);
        Assert.Equal(ChartView.EnvironmentColor, chart.Picture.GetPixel32(column, 2));
        var image = chart.PictureWidget!;
        var local = new Microsoft.Xna.Framework.Point((int)((column + 0.5f) * image.Width!.Value / ChartView.PictureWidth), image.Height!.Value - 3);
        h.ScriptedInput = Mouse(UIRoot.UIToScreen(image.ToGlobal(local)), false);
        yield return 3;
        Assert.Contains(WorldInfo.EnvironmentText(changed), chart.HoverText);
        Assert.True(HasVisibleText(root, chart.HoverText), "the pointer on the mark reads the change");
        yield return Shot(h, "06-chart-mark");
        done();
    }
}
