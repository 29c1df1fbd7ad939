/*
 * Checks the in-game menu view: opening a world, moving and zooming the camera, pausing, leaving,
 * saving and autosaving. Each world is opened through the view manager on a fresh MenuHarness,
 * after which a test calls the view's methods or posts events on the app's bus. Opening stops time
 * and raises a start dialog, so tests that need a running world confirm that dialog first. A save
 * goes out as a SaveFile event carrying a folder path, and some tests remove or replace its
 * listeners to force an outcome.
 */
using Cellarium.App;
using Cellarium.UI;
using Cellarium.World;
using Engine;
using Game.Tests.App;

namespace Game.Tests.UI;

public class GameMenuTests
{
    /// <summary>Stands in for the settings view: records the callback it is opened with.</summary>
    public sealed class SettingView : ViewTests.RecordingView
    {
    }

    private static void OpenWorld(WorldInfo info) => GameApp.Instance.ViewManager.ViewOpen(ViewKey.GameMenuView, new object[] { info });

    private static WorldInfo NewWorld(int size = 20) => new() { name = "新世界", size = new Vector2Int(size, size), createNew = true, sun = true };

    [Fact]
    public void ANewWorldCentresTheCameraAndARunWorldReturnsToItsSavedPlace()
    {
        using var ui = new MenuHarness();
        ui.Frame();

        OpenWorld(NewWorld(20));
        // Half of the size of 20 on both axes, with the camera kept at a depth of -10.
        Assert.Equal(new Vector3(10f, 10f, -10f), ui.App.CameraObject.position);

        var saved = SaveFixture.Info("旧", size: 30, time: 90);
        // With createNew false the camera goes to the place stored in the fixture's info, (3, 4),
        // and not to the centre, which would be (15, 15) for a size of 30.
        saved.createNew = false;
        OpenWorld(saved);
        Assert.Equal(new Vector3(3f, 4f, -10f), ui.App.CameraObject.position);
    }

    [Fact]
    public void OpeningStopsTimeUntilTheStartDialogIsConfirmed()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        // Time runs beforehand, so the stop seen below comes from opening the world and not from
        // the starting state.
        ui.App.StartWorldTime();

        OpenWorld(NewWorld());

        Assert.False(ui.App.Driver.timeActive);
        Assert.Equal("开始游戏", ui.Dialog.TitleText);
        // A second NewWorld() serves as the expected value because the text depends on the field
        // values, not on the instance.
        Assert.Equal(NewWorld().ToString(), ui.Dialog.InfoText);
        ui.ClickDialog(MessageView.ConfirmText);
        Assert.True(ui.App.Driver.timeActive);
    }

    /// <summary>Ways of leaving the lineage tree: Escape, or the pause menu first; time runs once the tree is gone, not before.</summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("menu, continue, escape")]
    [InlineData("menu, escape, escape")]
    public void TheLineageTreeClosesOnEscapeAndThePauseMenuOverItLeavesTimeStopped(string way)
    {
        using var ui = new MenuHarness(extraViews: DNAView.Create);
        ui.Frame();
        OpenWorld(NewWorld());
        ui.ClickDialog(MessageView.ConfirmText);
        // The lineage tree opens through the bus, and opening it stops time by itself, without the
        // pause menu.
        ui.App.Bus.PostEvent(MsgEvent.DisplayHistoryDNA);
        var tree = ui.View<DNAView>().DisplayHistoryDNA;
        Assert.True(tree.Shown);
        Assert.False(ui.App.Driver.timeActive);

        string[] steps = way.Split(", ");
        for (int i = 0; i < steps.Length; i++)
        {
            // Read before the step, since the step may close the menu; it only chooses the wording
            // of a failure.
            bool menuWasOpen = ui.Game.SetMenu.activeSelf;
            switch (steps[i])
            {
                case "menu":
                    ui.Game.OnClockBack();
                    Assert.True(ui.Game.SetMenu.activeSelf);
                    break;
                case "continue":
                    ui.Game.SettingMenuClose();
                    break;
                default:
                    ui.PressBack();
                    break;
            }
            // After each step but the last the tree must still be up with time stopped. In "menu,
            // escape, escape" the first Escape closes only the menu and the second closes the
            // tree.
            if (i < steps.Length - 1)
            {
                Assert.True(tree.Shown, steps[i] + (menuWasOpen ? " over the menu closes the menu only" : " leaves the tree up"));
                Assert.False(ui.App.Driver.timeActive, "time stands still while the tree is up, after " + steps[i]);
            }
        }

        Assert.False(tree.Shown);
        Assert.False(ui.Game.SetMenu.activeSelf);
        Assert.True(ui.App.Driver.timeActive);
    }

    [Theory]
    [InlineData(5f, 3f, 15f, 13f)]
    [InlineData(-50f, 0f, 0f, 10f)]
    [InlineData(50f, 50f, 20f, 20f)]
    public void DraggingMovesTheCameraButNotPastTheWorldEdge(float dx, float dy, float x, float y)
    {
        using var ui = new MenuHarness();
        ui.Frame();
        OpenWorld(NewWorld(20));

        // The offset is added to the camera's place, (10, 10) after opening, and each axis is then
        // held within 0 to 20: (5, 3) gives (15, 13), while (-50, 0) gives (0, 10).
        ui.App.Bus.PostEvent(SceneEvent.DragCellWorld, new GameScene.InputScreenData { worldPos = new Vector2(dx, dy) });

        Assert.Equal(new Vector3(x, y, -10f), ui.App.CameraObject.position);
    }

    [Theory]
    [InlineData(10f, 4f, 4.4f)]
    [InlineData(-100000f, 4f, 1f)]
    // Out to a quarter beyond the whole dish of 20 and its wall: (10 + 1.3) × 1.25 on the square harness screen.
    [InlineData(100000f, 4f, 14.125f)]
    public void ZoomingScalesWithTheViewAndStopsAtOneAndBeyondTheWholeDish(float amount, float size, float expected)
    {
        using var ui = new MenuHarness();
        ui.Frame();
        OpenWorld(NewWorld());
        ui.App.Camera.orthographicSize = size;

        // The harness screen is 200 pixels high: a step of 10 is 10 / 100 of the size.
        ui.App.Bus.PostEvent(MsgEvent.ScaleCellWorld, amount);

        // A step of 10 gives 4 × (1 + 10 / 100) = 4.4. A step of -100000 would turn the size
        // negative and is held at 1.
        Assert.Equal(expected, ui.App.Camera.orthographicSize, 4);
    }

    [Theory]
    // Screen points of the 200 x 200 harness screen: the centre, a corner, and a point off centre.
    [InlineData(100f, 100f, -50f)]
    [InlineData(0f, 0f, -50f)]
    [InlineData(150f, 60f, 30f)]
    public void ZoomingKeepsTheWorldPointUnderThePointerInPlace(float x, float y, float amount)
    {
        using var ui = new MenuHarness();
        ui.Frame();
        OpenWorld(NewWorld(20));
        var camera = ui.App.Camera;
        camera.orthographicSize = 4f;
        var pointer = new Vector3(x, y, 0f);
        Vector3 before = camera.ScreenToWorldPoint(pointer);

        // At the screen centre a change of size alone keeps the point in place; at the other two
        // points the camera has to move as well.
        ui.Game.ZoomAbout(new Vector2(x, y), amount);

        // A zoom that did nothing would also leave the point in place, so the size must be seen to
        // change.
        Assert.NotEqual(4f, camera.orthographicSize);
        Vector3 after = camera.ScreenToWorldPoint(pointer);
        Assert.Equal(before.x, after.x, 4);
        Assert.Equal(before.y, after.y, 4);
    }

    [Fact]
    public void TheBackKeyConfirmsTheStartDialogThenPausesAndResumesAndOverADialogIsTheDialogs()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        var stops = ui.App.Record(MsgEvent.StopTime);
        var starts = ui.App.Record(MsgEvent.StartTime);
        OpenWorld(NewWorld());

        // The start dialog's only button is "确定": Escape presses it, and the same press does not also pause.
        ui.PressBack();
        Assert.False(ui.Dialog.ViewVisible());
        Assert.False(ui.Game.SetMenu.activeSelf);
        Assert.True(ui.App.Driver.timeActive);
        (int stops, int starts) before = (stops.Count, starts.Count);

        ui.PressBack();
        Assert.True(ui.Game.SetMenu.activeSelf);
        Assert.False(ui.App.Driver.timeActive);
        ui.PressBack();
        Assert.False(ui.Game.SetMenu.activeSelf);
        Assert.True(ui.App.Driver.timeActive);
        // One pause and one resume add exactly one StopTime and one StartTime. Counting from
        // before leaves out what opening the world and confirming its dialog posted.
        Assert.Equal((before.stops + 1, before.starts + 1), (stops.Count, starts.Count));

        // Over the leave question Escape cancels the question and leaves the pause menu up.
        ui.PressBack();
        // Leaving raises a question over the pause menu, so the next Escape has two possible
        // targets and must take the dialog.
        ui.Game.OnClockExit();
        ui.PressBack();
        Assert.False(ui.Dialog.ViewVisible());
        Assert.True(ui.Game.ViewVisible() && ui.Game.SetMenu.activeSelf);
        Assert.False(ui.App.Driver.timeActive);
    }

    /// <summary>A new world, started, run for a frame (so it has changed) and paused.</summary>
    private static void PlayAndPause(MenuHarness ui)
    {
        // The two checks of ChangedSinceSave hold the starting point for the callers: a world just
        // opened counts as unchanged, and one that has run counts as changed.
        OpenWorld(NewWorld());
        Assert.False(ui.Game.ChangedSinceSave);
        ui.ClickDialog(MessageView.ConfirmText);
        // The frame has to follow the confirmation, because time stands still until then and the
        // world would not run.
        ui.Frame();
        ui.Game.SettingMenuOpen();
        Assert.True(ui.Game.ChangedSinceSave);
    }

    [Fact]
    public void AWorldWithNothingUnsavedLeavesAfterThePlainQuestion()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        PlayAndPause(ui);
        // Saving clears the changed mark, and with the world paused nothing sets it again before
        // the leave question depends on it.
        ui.Game.OnClockSave();
        Assert.False(ui.Game.ChangedSinceSave);

        ui.Game.OnClockExit();
        Assert.Equal((GameMenuView.LeaveTitle, "回到主菜单吗？"), (ui.Dialog.TitleText, ui.Dialog.InfoText));
        Assert.Equal(new[] { MessageView.ConfirmText, MessageView.CancelText }, ui.Dialog.Buttons().Select(b => b.text));
        ui.ClickDialog(MessageView.CancelText);
        Assert.True(ui.Game.ViewVisible() && ui.Game.SetMenu.activeSelf);
        Assert.False(ui.App.Driver.timeActive);

        // Cancelling must leave the way out usable, so the question is asked a second time and now
        // confirmed.
        ui.Game.OnClockExit();
        ui.ClickDialog(MessageView.ConfirmText);
        Assert.False(ui.Game.ViewVisible());
        Assert.True(ui.Menu.ViewVisible());
        Assert.False(ui.App.Driver.timeActive);
    }

    [Theory]
    [InlineData("保存并退出", true, false)]
    [InlineData("不保存", false, false)]
    [InlineData("取消", false, true)]
    public void LeavingAChangedWorldAsksWhetherToSaveItFirst(string answer, bool saved, bool stays)
    {
        using var ui = new MenuHarness();
        ui.Frame();
        PlayAndPause(ui);

        ui.Game.OnClockExit();
        Assert.Equal(GameMenuView.LeaveTitle, ui.Dialog.TitleText);
        Assert.Contains("退出前要保存吗", ui.Dialog.InfoText);
        Assert.Equal(new[] { GameMenuView.SaveAndLeaveText, GameMenuView.LeaveWithoutSavingText, MessageView.CancelText },
            ui.Dialog.Buttons().Select(b => b.text));
        ui.ClickDialog(answer);

        // Only a folder holding Info.xml counts as a save, so the answers that do not save must
        // leave no such file behind.
        Assert.Equal(saved, Directory.GetDirectories(ui.Folder).Any(f => File.Exists(f + "/Info.xml")));
        Assert.Equal(stays, ui.Game.ViewVisible());
        // The world opened straight from the test, so the start menu is shown all along; leaving re-reads its list.
        Assert.False(ui.App.Driver.timeActive);
        if (saved)
        {
            // The first line of the start menu's description is the world's name, which shows that
            // the new save is the one listed.
            Assert.Equal("新世界", ui.Menu.SaveInfoText.Split('\n')[0]);
        }
    }

    [Fact]
    public void ASaveThatFailsOnTheWayOutKeepsThePlayerInTheWorld()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        PlayAndPause(ui);
        // Without a listener the event writes nothing, and the view has to take that as a failed
        // save.
        ui.App.Bus.RemoveAllEvent(MsgEvent.SaveFile);

        ui.Game.OnClockExit();
        ui.ClickDialog(GameMenuView.SaveAndLeaveText);

        Assert.Equal("保存失败", ui.Dialog.TitleText);
        // The changed mark must survive the failure, or the next attempt to leave would ask the
        // plain question and the unsaved progress could be lost unnoticed.
        Assert.True(ui.Game.ViewVisible() && ui.Game.ChangedSinceSave);
    }

    [Fact]
    public void HelpHidesThePauseMenuAndTheSettingsViewBringsItBack()
    {
        using var ui = new MenuHarness(extraViews: () => new SceneObject(nameof(SettingView)).AddComponent<SettingView>());
        ui.Frame();
        OpenWorld(NewWorld());
        ui.ClickDialog(MessageView.ConfirmText);
        ui.Game.SettingMenuOpen();

        ui.Game.OnClockHelp();

        Assert.False(ui.Game.SetMenu.activeSelf);
        // The settings view receives one argument, the action that brings the pause menu back. The
        // test calls it in place of closing the settings; time must stay stopped afterwards, since
        // the game is still paused.
        var back = Assert.IsType<Action>(Assert.Single(ui.View<SettingView>().openedWith!));
        back();
        Assert.True(ui.Game.SetMenu.activeSelf);
        Assert.False(ui.App.Driver.timeActive);
    }

    [Fact]
    public void SavingReportsSuccessOnlyWhenTheWorldWasWritten()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        OpenWorld(NewWorld());
        ui.ClickDialog(MessageView.ConfirmText);
        var bus = ui.App.Bus;

        // Nothing writes the world: the player must not be told it was saved, and no empty folder is left.
        bus.RemoveAllEvent(MsgEvent.SaveFile);
        ui.Game.OnClockSave();
        Assert.Equal("保存失败", ui.Dialog.TitleText);
        Assert.Empty(Directory.GetDirectories(ui.Folder));
        ui.ClickDialog(MessageView.ConfirmText);

        // The error's logged text says something else than its message: the outcome comes from the bus, not the log.
        Action<object?> failing = _ => throw new MisleadingError("磁盘已满");
        bus.AddEvent(MsgEvent.SaveFile, failing);
        // The capture spans just the failing save. It shows that the log line carries the error's
        // ToString(), while the dialog below shows its Message.
        using (var log = Log.Capture())
        {
            ui.Game.OnClockSave();
            Assert.Contains(log.Texts, t => t.StartsWith("[Event] " + MsgEvent.SaveFile + " 一切正常", StringComparison.Ordinal));
        }
        Assert.Equal("保存失败：磁盘已满", ui.Dialog.InfoText);
        ui.ClickDialog(MessageView.ConfirmText);
        // Removal needs the same delegate, which is why it is kept in a variable; if it stayed
        // attached, it would throw again in the saves below.
        bus.RemoveEvent(MsgEvent.SaveFile, failing);

        var folders = new List<string>();
        // The folder passed to a listener must already exist, because WriteAllText creates no
        // folders.
        bus.AddEvent(MsgEvent.SaveFile, arg =>
        {
            folders.Add((string)arg!);
            File.WriteAllText((string)arg! + "/Info.xml", "<WorldInfo />");
        });
        ui.Game.OnClockSave();
        Assert.False(ui.Dialog.ViewVisible());
        Assert.Equal("保存成功", Assert.Single(ui.Toasts.Shown()).message);
        // The save is written beside its folder and swapped in whole.
        string folder = SaveSwap.SaveFolderOf(Assert.Single(folders));
        // SaveFolderOf turns the path the listener wrote to into the final one, which lies
        // directly in the data folder and is named in upper-case hexadecimal digits. Nothing but
        // the listener's file may be in it after the swap.
        Assert.Equal(PersistentData.path, Path.GetDirectoryName(folder));
        Assert.Matches("^[0-9A-F]+$", Path.GetFileName(folder));
        Assert.Equal(new[] { "Info.xml" }, Directory.GetFiles(folder).Select(Path.GetFileName));

        // A listener that writes the world and logs a line that looks like a failure has still saved it.
        bus.RemoveAllEvent(MsgEvent.SaveFile);
        bus.AddEvent(MsgEvent.SaveFile, arg =>
        {
            File.WriteAllText((string)arg! + "/Info.xml", "<WorldInfo />");
            Log.Info("[Event] " + MsgEvent.SaveFile + " System.IO.IOException: 磁盘已满");
        });
        ui.Game.OnClockSave();
        Assert.False(ui.Dialog.ViewVisible());
        // No frame runs between the two successful saves, so the first message has not faded and
        // both are listed.
        Assert.Equal(new[] { "保存成功", "保存成功" }, ui.Toasts.Shown().Select(i => i.message));
    }

    /// <summary>
    /// Message and ToString() disagree, which lets the test tell which of them reached the dialog
    /// and which the log.
    /// </summary>
    private sealed class MisleadingError(string message) : IOException(message)
    {
        public override string ToString() => "一切正常";
    }

    [Theory]
    [InlineData(2, 119, false)]
    [InlineData(2, 120, true)]
    [InlineData(0, 1200, false)]
    public void TheWorldSavesItselfEveryChosenNumberOfWorldMinutes(int minutes, int seconds, bool saved)
    {
        using var ui = new MenuHarness();
        ui.Frame();
        GameApp.Instance.SurviveManager.SettingAutosave(minutes);
        OpenWorld(NewWorld());
        ui.ClickDialog(MessageView.ConfirmText);

        // Each post counts as one world second, so no real time has to pass. With an interval of 2
        // the save is due at post 120, 119 is one short, and an interval of 0 never saves, even
        // after 1200.
        for (int i = 0; i < seconds; i++)
        {
            ui.App.Bus.PostEvent(MsgEvent.SecondTime);
        }
        // Written on a worker; the message comes on the next frame after it.
        ui.Game.WaitForAutosave();
        ui.Frame();

        Assert.Equal(saved, Directory.GetDirectories(ui.Folder).Length == 1);
        Assert.Equal(saved, ui.Toasts.Shown().Any(t => t.message == GameMenuView.AutosaveText));
        // An autosave sets the counter back to 0. Without one it holds every posted second, and it
        // goes on counting when autosaving is off.
        Assert.Equal(saved ? 0 : seconds, ui.Game.SecondsSinceSave);
        if (saved)
        {
            // A whole save: it reads back in full.
            Assert.True(SaveFolder.TryReadInfo(Directory.GetDirectories(ui.Folder)[0], out WorldInfo info, out string reason), reason);
            Assert.Equal("新世界", info.name);
            // The result is not looked at: the step only requires that the world can be read at
            // the size just read back, without an exception.
            SaveFolder.Read(Directory.GetDirectories(ui.Folder)[0], info.size);
        }
    }

    [Fact]
    public void AnAutosaveIntervalThatIsNoChoiceIsRefused()
    {
        using var ui = new MenuHarness();
        using var log = Log.Capture();
        GameApp.Instance.SurviveManager.SettingAutosave(3);
        // A refused value is not rounded to a near choice: 3 leaves the default in place, and the
        // log names the refused number.
        Assert.Equal(GameConfig.DefaultAutosaveMinutes, GameApp.Instance.SurviveManager.Config.autosaveMinutes);
        Assert.Contains(log.Texts, t => t.Contains("自动保存间隔 3"));
    }
}
