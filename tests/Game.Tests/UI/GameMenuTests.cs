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
        Assert.Equal(new Vector3(10f, 10f, -10f), ui.App.CameraObject.position);

        var saved = SaveFixture.Info("旧", size: 30, time: 90);
        saved.createNew = false;
        OpenWorld(saved);
        Assert.Equal(new Vector3(3f, 4f, -10f), ui.App.CameraObject.position);
    }

    [Fact]
    public void OpeningStopsTimeUntilTheStartDialogIsConfirmed()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        ui.App.StartWorldTime();

        OpenWorld(NewWorld());

        Assert.False(ui.App.Driver.timeActive);
        Assert.Equal("开始游戏", ui.Dialog.TitleText);
        Assert.Equal(NewWorld().ToString(), ui.Dialog.InfoText);
        ui.ClickDialog(MessageView.ConfirmText);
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

        ui.App.Bus.PostEvent(MsgEvent.DragCellWorld, new GameScene.InputScreenData { worldPos = new Vector2(dx, dy) });

        Assert.Equal(new Vector3(x, y, -10f), ui.App.CameraObject.position);
    }

    [Theory]
    [InlineData(10f, 4f, 4.4f)]
    [InlineData(-100000f, 4f, 1f)]
    [InlineData(100000f, 4f, 10f)]
    public void ZoomingScalesWithTheViewAndStopsAtOneAndTen(float amount, float size, float expected)
    {
        using var ui = new MenuHarness();
        ui.Frame();
        OpenWorld(NewWorld());
        ui.App.Camera.orthographicSize = size;

        // The harness screen is 200 pixels high: a step of 10 is 10 / 100 of the size.
        ui.App.Bus.PostEvent(MsgEvent.ScaleCellWorld, amount);

        Assert.Equal(expected, ui.App.Camera.orthographicSize, 4);
    }

    [Fact]
    public void TheBackKeyPausesAndResumesAndIsLeftAloneWhileADialogIsUp()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        var stops = ui.App.Record(MsgEvent.StopTime);
        var starts = ui.App.Record(MsgEvent.StartTime);
        OpenWorld(NewWorld());

        ui.PressBack();
        Assert.False(ui.Game.SetMenu.activeSelf);
        ui.ClickDialog(MessageView.ConfirmText);
        (int stops, int starts) before = (stops.Count, starts.Count);

        ui.PressBack();
        Assert.True(ui.Game.SetMenu.activeSelf);
        Assert.False(ui.App.Driver.timeActive);
        ui.PressBack();
        Assert.False(ui.Game.SetMenu.activeSelf);
        Assert.True(ui.App.Driver.timeActive);
        Assert.Equal((before.stops + 1, before.starts + 1), (stops.Count, starts.Count));
    }

    [Fact]
    public void ExitAsksFirstCancelChangesNothingAndConfirmReturnsToTheStartMenu()
    {
        using var ui = new MenuHarness();
        ui.Frame();
        OpenWorld(NewWorld());
        ui.ClickDialog(MessageView.ConfirmText);
        ui.Game.SettingMenuOpen();

        ui.Game.OnClockExit();
        Assert.Equal(("退出游戏", ""), (ui.Dialog.TitleText, ui.Dialog.InfoText));
        ui.ClickDialog("取消");
        Assert.True(ui.Game.ViewVisible());
        Assert.True(ui.Game.SetMenu.activeSelf);
        Assert.False(ui.App.Driver.timeActive);

        ui.Game.OnClockExit();
        ui.ClickDialog("确定");
        Assert.False(ui.Game.ViewVisible());
        Assert.True(ui.Menu.ViewVisible());
        Assert.False(ui.App.Driver.timeActive);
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

        Action<object?> failing = _ => throw new IOException("磁盘已满");
        bus.AddEvent(MsgEvent.SaveFile, failing);
        ui.Game.OnClockSave();
        Assert.Equal("保存失败：磁盘已满", ui.Dialog.InfoText);
        ui.ClickDialog(MessageView.ConfirmText);
        bus.RemoveEvent(MsgEvent.SaveFile, failing);

        var folders = new List<string>();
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
        Assert.Equal(PersistentData.path, Path.GetDirectoryName(folder));
        Assert.Matches("^[0-9A-F]+$", Path.GetFileName(folder));
        Assert.Equal(new[] { "Info.xml" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
