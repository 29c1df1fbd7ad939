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
/// World time in the player's hands, through the real window: Space pauses (the cells stop), period runs one world
/// second, 3 runs the world four times as fast, the top bar's buttons do the same, and F makes the camera follow a
/// clicked cell until the player pans. Screenshots:
/// TestResults/screenshots/time-*.png.
/// </summary>
public sealed class WorldTimeWindowTests() : WindowSession("time")
{
    [WindowFact]
    public void SpacePausesPeriodStepsASecondThreeRunsFourTimesAsFastAndFFollowsACell() => PlaySession(Session);

    private static IEnumerator Session(GameHost h, Action done)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var driver = Assert.Single(h.Scene.FindAll<GameScene>());
        var bar = Assert.Single(h.Scene.FindAll<TimeBarView>());
        var manager = GameApp.Instance.CellManager;
        var bus = GameApp.Instance.MessageManager;
        WorldClock clock = driver.clock;

        yield return StartSeeded(h, root);
        yield return 5;
        yield return Click(h, FindButton(root, "确定"));
        Assert.True(driver.timeActive, "confirming the start dialog starts world time");
        for (int i = 0; i < 12; i++)
        {
            bus.PostEvent(MsgEvent.AddCell, new CellManager.AddCellData(new Vector2(2f + (i % 4) * 2f, 3f + (i / 4) * 2f), "SystemDNA" + (1 + i % 7)));
        }
        yield return 90;
        Assert.True(HasVisibleText(root, "暂停") && HasVisibleText(root, "x4"), "the top bar shows its controls");
        yield return Shot(h, "01-running");

        yield return Press(h, KeyCode.Space);
        Assert.True(driver.playerPaused && clock.paused, "Space pauses");
        long pausedAt = clock.ticks;
        var still = Positions(manager);
        Assert.NotEmpty(still);
        yield return 30;
        Assert.Equal(pausedAt, clock.ticks);
        Assert.Equal(still, Positions(manager));
        Assert.Equal(TimeBarView.ResumeText, bar.PauseButtonText);
        yield return Shot(h, "02-paused");

        // Period: exactly one world second, then paused again.
        yield return Press(h, KeyCode.Period);
        yield return 90;
        Assert.Equal(pausedAt + 60, clock.ticks);
        Assert.True(driver.playerPaused, "the step ends paused");

        // 3 chooses x4; Space resumes: four ticks a frame.
        yield return Press(h, KeyCode.Alpha3);
        yield return Press(h, KeyCode.Space);
        long from = clock.ticks;
        yield return 60;
        Assert.Equal(4, clock.speed);
        Assert.InRange(clock.ticks - from, 236, 244);
        yield return 30;
        Assert.InRange(clock.achievedSpeed, 3.5f, 4.5f);
        Assert.Contains("速度 x4.0", bar.StatusText);
        yield return Shot(h, "03-four-times");

        // The bar's own buttons: x1, then the pause button.
        yield return Click(h, FindButton(root, "x1"));
        Assert.Equal(1, clock.speed);
        yield return Click(h, FindButton(root, TimeBarView.PauseText));
        Assert.True(driver.playerPaused, "the bar's pause button pauses");
        yield return Shot(h, "04-paused-by-button");

        // F follows the clicked cell: the camera stays on it as it moves; the arrow keys take the camera back.
        var toolbar = Assert.Single(h.Scene.FindAll<CellView>());
        Camera camera = Camera.main!;
        // The world runs on while the camera follows: of the cells no panel covers, the sturdiest, so that it outlives
        // the next steps whatever the history does to the weaker ones.
        Vector2 at = Positions(manager)
            .Select(c => (cell: manager.Cells[c.Item1], at: new Vector2(c.Item2, c.Item3)))
            .Where(c => !UIRoot.IsScreenPointOverUI(OnScreen(camera, c.at)))
            .OrderByDescending(c => c.cell.data.hp)
            .ThenByDescending(c => c.cell.data.energy)
            .First().at;
        yield return ClickAt(h, OnScreen(camera, at));
        Assert.NotNull(toolbar.PointCell);
        yield return Press(h, KeyCode.F);
        Assert.True(toolbar.FollowCamera, "F follows the clicked cell");
        yield return Press(h, KeyCode.Space);
        yield return 20;
        Assert.True(toolbar.PointCell != null, "the followed cell lives on");
        Vector2 cell = toolbar.PointCell!.Position;
        Assert.Equal(cell.x, camera.gameObject.position.x, 3);
        Assert.Equal(cell.y, camera.gameObject.position.y, 3);
        yield return Shot(h, "05-following");
        var pan = new InputState();
        pan.keysHeld.Add(KeyCode.RightArrow);
        h.ScriptedInput = pan;
        yield return 5;
        h.ScriptedInput = new InputState();
        yield return 2;
        Assert.False(toolbar.FollowCamera, "panning by hand stops following");
        done();
    }

    private static List<(string, float, float)> Positions(CellManager manager) =>
        manager.Cells
            .Where(c => c.Value.survive && c.Value.entry != null)
            .Select(c => (c.Key, c.Value.entry!.gameObject.position.x, c.Value.entry!.gameObject.position.y))
            .OrderBy(c => c.Key, StringComparer.Ordinal)
            .ToList();

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("time-" + name + ".png"));
        yield return 2;
    }
}
