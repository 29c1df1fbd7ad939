/*
 * Plays the start menu, the creation form, the dialogs and the pause menu in a real window, as
 * scripted sessions. Each test hands Run a local iterator that clicks, types and waits a number of
 * frames between steps, and that stores what it observes in a dictionary. Run returns when the
 * session is over, and only then does the test assert on the stored values. The steps build on one
 * another, since each relies on the screen the previous one left behind.
 */
using System.Collections;
using Cellarium;
using Cellarium.App;
using Cellarium.UI;
using Engine;
using Game.Tests.App;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.UI;

/// <summary>
/// The real game in its window, driven with the mouse and keys as a player would, with a screenshot of every
/// screen (TestResults/screenshots).
/// </summary>
public sealed class MenuWindowTests() : WindowSession("ui-window")
{
    /// <summary>
    /// The caller owns the returned host and disposes it.
    /// </summary>
    private static GameHost Run(Func<GameHost, IEnumerator> script)
    {
        var host = Program.CreateHost();
        // A fixed frame time makes waits counted in frames equal the same scene time on any
        // machine: 30 frames are half a second.
        host.FixedFrameTime = 1f / 60f;
        host.Script = h => Flatten(script(h));
        host.Run();
        return host;
    }

    [WindowFact]
    public void TheSaveCarouselShowsSavesOpensDeletesAndReachesTheCreationForm()
    {
        // The three saves cover the cases of the carousel: one with a red mini-map, one whose
        // Info.xml cannot be read, and one without a mini-map.
        SaveFixture.Add(folder, "8DE000000000001", SaveFixture.Info("第一个世界", size: 20), new Color(0.8f, 0.2f, 0.2f, 1f));
        SaveFixture.AddBroken(folder, "8DE000000000002");
        string third = SaveFixture.Add(folder, "8DE000000000003", SaveFixture.Info("没有地图的世界"));
        var seen = new Dictionary<string, object>();

        using var host = Run(h => Script(h, seen));

        // Checked first, because a script that broke off leaves entries missing, and looking those
        // up would hide the real cause.
        Assert.Null(host.Failure);
        // The red of the first save's map: 0.8 × 255 = 204 is CC, and 0.2 × 255 = 51 is 33.
        Assert.Equal("#CC3333", seen["map"]);
        Assert.Equal(2, seen["afterNext"]);
        Assert.True((bool)seen["sliding"]);
        Assert.True((bool)seen["slid"]);
        Assert.True((bool)seen["brokenText"]);
        Assert.True((bool)seen["failedDialog"]);
        Assert.True((bool)seen["stillInMenu"]);
        Assert.True((bool)seen["form"]);
        Assert.Equal("15x15", seen["size"]);
        Assert.True((bool)seen["quitHint"]);
        Assert.True((bool)seen["placeholder"]);
        Assert.True((bool)seen["confirm"]);
        Assert.False(Directory.Exists(third));
        Assert.Equal(0, seen["afterDelete"]);

        IEnumerator Script(GameHost h, Dictionary<string, object> seen)
        {
            yield return 5;
            var menu = Assert.Single(h.Scene.FindAll<StartMenuView>());
            var root = UIRoot.For(h.Scene);
            // The screenshot is only requested here; the frames that follow let it be taken before
            // it is read or the screen changes.
            h.RequestScreenshot(ScreenshotFile("start-menu-saves.png"));
            yield return 2;
            // The fixture paints a block of the given colour in the middle of the map, so the
            // centre pixel shows it however the map is scaled.
            seen["map"] = Hex(Pixel(h.LastScreenshot!, Centre(menu.MiniMap!)));

            // The tween's target is the card that slides; its Left is the distance still to go,
            // and 0 means at rest.
            var card = menu.transform.Find("Column")!.Find("Content")!.Find("Saves")!.GetComponent<Tween>()!.target!;
            // The unreadable save has no save time and is listed last.
            yield return Click(h, FindButton(root, "下一个 ▶"));
            yield return 30;
            yield return Click(h, FindButton(root, "下一个 ▶"));
            // Read straight after the click, while the new card is still to the right of its
            // place; 30 frames later it must have arrived.
            seen["sliding"] = card.Left > 0;
            h.RequestScreenshot(ScreenshotFile("start-menu-sliding.png"));
            yield return 30;
            seen["slid"] = card.Left == 0;
            seen["afterNext"] = menu.saveIndex;
            seen["brokenText"] = HasVisibleText(root, "存档信息无法读取");
            h.RequestScreenshot(ScreenshotFile("start-menu-broken-save.png"));
            yield return 2;

            // Opening the unreadable save must end in an error dialog, and confirming that must
            // lead back to the menu rather than into a world.
            yield return Click(h, FindButton(root, "打开存档"));
            seen["failedDialog"] = HasVisibleText(root, "读取存档失败");
            h.RequestScreenshot(ScreenshotFile("message-read-failed.png"));
            yield return 2;
            yield return Click(h, FindButton(root, "确定"));
            seen["stillInMenu"] = menu.ViewVisible() && !HasVisibleText(root, "读取存档失败");

            yield return Click(h, FindButton(root, "新建世界"));
            seen["form"] = HasVisibleText(root, "世界名称");
            yield return Click(h, FindButton(root, "＋"));
            yield return Click(h, FindButton(root, "＋"));
            seen["size"] = menu.worldCreate.SizeText;
            h.RequestScreenshot(ScreenshotFile("start-menu-create-form.png"));
            yield return 2;

            // Escape in the start menu brings up a hint about quitting while the session goes on.
            yield return Press(h, KeyCode.Escape);
            yield return 10;
            seen["quitHint"] = HasVisibleText(root, StartMenuView.QuitHint);
            h.RequestScreenshot(ScreenshotFile("log-message.png"));
            yield return 80;

            yield return Click(h, FindButton(root, "返回存档"));
            yield return 30;
            // The carousel kept its place at index 2 while the form was open, so one step back
            // reaches index 1, the save without a mini-map, which shows the placeholder picture.
            yield return Click(h, FindButton(root, "◀ 上一个"));
            yield return 30;
            seen["placeholder"] = menu.saveIndex == 1 && menu.ShownMiniMap == menu.NoneMiniMap;
            yield return Click(h, FindButton(root, "删除存档"));
            seen["confirm"] = HasVisibleText(root, "没有地图的世界");
            h.RequestScreenshot(ScreenshotFile("message-confirm-delete.png"));
            yield return 2;
            yield return Click(h, FindButton(root, "删除"));
            yield return 30;
            // With the save at index 1 deleted, the carousel must stand at index 0; the folder
            // itself is checked once the session has ended.
            seen["afterDelete"] = menu.saveIndex;
        }
    }

    [WindowFact]
    public void WithNoSavesANewWorldStartsFromTheFormAndThePauseMenuLeadsBack()
    {
        var seen = new Dictionary<string, object>();

        using var host = Run(h => Script(h, seen));

        Assert.Null(host.Failure);
        Assert.True((bool)seen["form"]);
        Assert.Equal("培养皿", seen["typed"]);
        Assert.Equal(seen["typed"], seen["started"]);
        Assert.True((bool)seen["startDialog"]);
        Assert.True((bool)seen["running"]);
        Assert.True((bool)seen["paused"]);
        Assert.True((bool)seen["backInMenu"]);

        IEnumerator Script(GameHost h, Dictionary<string, object> seen)
        {
            yield return 5;
            var root = UIRoot.For(h.Scene);
            var driver = Assert.Single(h.Scene.FindAll<GameScene>());
            // Without saves the form opens by itself, and the button back to the saves is missing
            // because there is nothing to go back to.
            seen["form"] = HasVisibleText(root, "世界名称") && !HasVisibleText(root, "返回存档");
            h.RequestScreenshot(ScreenshotFile("start-menu-no-saves.png"));
            yield return 2;

            var menu = Assert.Single(h.Scene.FindAll<StartMenuView>());
            var nameBox = menu.worldCreate.nameInput!;
            // The click gives the name box the focus, which it needs before the typed text can
            // reach it.
            yield return Click(h, nameBox);
            var typing = Mouse(Centre(nameBox), false);
            typing.typed = "培养皿";
            h.ScriptedInput = typing;
            // Several frames pass with this input set, yet the name must hold the typed text
            // exactly once.
            yield return 3;
            seen["typed"] = menu.worldCreate.worldInfo.name;

            yield return StartSeeded(h, root);
            yield return 5;
            // Read from the running world rather than the form, to show that the name was carried
            // over.
            seen["started"] = GameApp.Instance.CellManager.WorldInfo.name;
            // The world exists already, but its time stands still until the dialog is confirmed.
            seen["startDialog"] = HasVisibleText(root, "开始游戏") && HasVisibleText(root, "培养皿") && !driver.timeActive;
            h.RequestScreenshot(ScreenshotFile("game-start-dialog.png"));
            yield return 2;
            yield return Click(h, FindButton(root, "确定"));
            seen["running"] = driver.timeActive;
            h.RequestScreenshot(ScreenshotFile("game-playing.png"));
            yield return 2;

            yield return Press(h, KeyCode.Escape);
            yield return 3;
            seen["paused"] = !driver.timeActive && HasVisibleText(root, "游戏暂停");
            h.RequestScreenshot(ScreenshotFile("game-pause-menu.png"));
            yield return 2;
            yield return Click(h, FindButton(root, "退出到主菜单"));
            // The world ran, so leaving asks about saving first.
            yield return Click(h, FindButton(root, GameMenuView.LeaveWithoutSavingText));
            yield return 5;
            // Being back means both that the start menu is visible and that world time has
            // stopped.
            seen["backInMenu"] = Assert.Single(h.Scene.FindAll<StartMenuView>()).ViewVisible() && !driver.timeActive;
        }
    }

    /// <summary>
    /// Expects channels from 0 to 1 and ignores alpha. Rounding keeps a product that falls just
    /// short of a whole number, such as 203.99, from dropping to the value below.
    /// </summary>
    private static string Hex(Color c) => $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";
}
