using System.Collections;
using System.Runtime.ExceptionServices;
using Cellarium;
using Cellarium.App;
using Cellarium.UI;
using Engine;
using Game.Tests.App;
using static Game.Tests.UI.WindowKit;

namespace Game.Tests.UI;

/// <summary>
/// What a new player does with the keyboard in the real window: types a name, pans with W/A/S/D, answers dialogs with
/// Escape and Enter, leaves worlds with and without saving, and steps through the saves
/// (TestResults/screenshots/keys-*.png).
/// </summary>
public sealed class KeysAndDialogsWindowTests() : WindowSession("keys")
{
    private static void Run(Func<GameHost, IEnumerator> script)
    {
        bool finished = false;
        using var host = Program.CreateHost();
        host.FixedFrameTime = 1f / 60f;
        host.Script = h => Flatten(Finish(script(h), () => finished = true));
        host.Run();
        if (host.Failure != null)
        {
            ExceptionDispatchInfo.Capture(host.Failure).Throw();
        }
        Assert.True(finished, "the window closed before the script's last step");
    }

    private static IEnumerator Finish(IEnumerator script, Action done)
    {
        yield return script;
        done();
    }

    [WindowFact]
    public void TypingPanningLeavingWithAndWithoutSavingAndTheFormsFreshName()
    {
        Run(Session);
    }

    private IEnumerator Session(GameHost h)
    {
        yield return 5;
        var root = UIRoot.For(h.Scene);
        var desktop = h.Desktop;
        var driver = Assert.Single(h.Scene.FindAll<GameScene>());
        var menu = Assert.Single(h.Scene.FindAll<StartMenuView>());
        var game = Assert.Single(h.Scene.FindAll<GameMenuView>());
        var camera = Camera.main!;
        var nameBox = menu.worldCreate.nameInput!;

        // A name far too long: the box takes 32 characters, and Home and End move the caret to either end.
        yield return Click(h, nameBox);
        Assert.Same(nameBox, desktop.FocusedKeyboardWidget);
        yield return Type(h, Centre(nameBox), string.Concat(Enumerable.Repeat("很长的世界名字", 14)));
        Assert.Equal(WorldCreateView.MaxNameLength, menu.worldCreate.worldInfo.name.Length);
        Assert.Equal(WorldCreateView.MaxNameLength, nameBox.Text.Length);
        yield return Shot(h, "01-long-name-caret-at-end");
        yield return Press(h, KeyCode.Home);
        Assert.Equal(0, nameBox.CursorPosition);
        yield return Shot(h, "02-caret-home");
        yield return Press(h, KeyCode.End);
        Assert.Equal(WorldCreateView.MaxNameLength, nameBox.CursorPosition);
        string longName = menu.worldCreate.worldInfo.name;

        // Enter confirms the start dialog; the hidden form no longer has the keyboard.
        yield return StartSeeded(h, root);
        Assert.True(HasVisibleText(root, "开始游戏") && !driver.timeActive);
        Assert.Null(desktop.FocusedKeyboardWidget);
        yield return Press(h, KeyCode.Return);
        Assert.True(driver.timeActive, "Enter on the start dialog starts the world");
        Assert.False(game.SetMenu.activeSelf);

        // Panning with the letter keys, which a keyboard also sends as typed text.
        Vector2 middle = new(Engine.Screen.width * 0.5f, Engine.Screen.height * 0.45f);
        Vector3 start = camera.gameObject.position;
        yield return Hold(h, middle, KeyCode.D, 'd', frames: 30);
        yield return Hold(h, middle, KeyCode.W, 'w', frames: 20);
        Assert.True(camera.gameObject.position.x > start.x && camera.gameObject.position.y > start.y, "D and W pan right and up");
        yield return Hold(h, middle, KeyCode.A, 'a', frames: 30);
        yield return Hold(h, middle, KeyCode.S, 's', frames: 20);

        // The wheel turned up zooms in about the pointer: the world point under it stays under it.
        Vector2 pointer = new(Engine.Screen.width * 0.7f, Engine.Screen.height * 0.6f);
        Vector3 under = camera.ScreenToWorldPoint(new Vector3(pointer.x, pointer.y, 0f));
        float size = camera.orthographicSize;
        yield return Wheel(h, pointer, 1f, notches: 4);
        Assert.True(camera.orthographicSize < size, "the wheel turned up zooms in");
        Vector3 stillUnder = camera.ScreenToWorldPoint(new Vector3(pointer.x, pointer.y, 0f));
        Assert.Equal(under.x, stillUnder.x, 2);
        Assert.Equal(under.y, stillUnder.y, 2);
        yield return Shot(h, "03-zoomed-in-about-pointer");

        // Leaving the changed world asks about saving; Escape cancels the question and the pause menu stays.
        yield return Press(h, KeyCode.Escape);
        yield return Click(h, FindButton(root, "退出到主菜单"));
        yield return 2;
        Assert.True(HasVisibleText(root, "退出前要保存吗"), "a changed world asks whether to save first");
        Assert.False(HasVisibleText(root, "继续游戏"), "the pause menu does not show around the dialog");
        yield return Shot(h, "04-save-question");
        yield return Press(h, KeyCode.Escape);
        yield return 2;
        Assert.True(HasVisibleText(root, "游戏暂停") && !HasVisibleText(root, "退出前要保存吗"), "Escape cancels back to the pause menu");
        Assert.True(game.ViewVisible() && !driver.timeActive);
        yield return Shot(h, "05-question-cancelled");

        // Save and leave: the start menu lists the world, its long name cut to fit with the whole name as tooltip.
        yield return Click(h, FindButton(root, "退出到主菜单"));
        yield return Click(h, FindButton(root, GameMenuView.SaveAndLeaveText));
        yield return 30;
        Assert.True(menu.ViewVisible());
        Assert.Single(menu.saves);
        Assert.Equal(longName, menu.saveInfo!.Tooltip);
        Assert.Contains("…", menu.saveInfo.Text);
        Assert.True(HasVisibleText(root, "大小：5x5"));
        Assert.True(Bottom(menu.saveInfo) <= Top(FindButton(root, "打开存档")), "the description stays above the card's buttons");
        Assert.False(FindButton(root, "◀ 上一个").Enabled || FindButton(root, "下一个 ▶").Enabled, "one save: neither way leads anywhere");
        yield return Shot(h, "06-one-save-long-name");

        // Escape on the delete question cancels it and does not arm quitting.
        yield return Click(h, FindButton(root, "删除存档"));
        yield return Press(h, KeyCode.Escape);
        yield return 3;
        Assert.False(HasVisibleText(root, "删除后无法恢复"));
        Assert.False(HasVisibleText(root, StartMenuView.QuitHint));
        Assert.Single(menu.saves);
        yield return Shot(h, "07-delete-cancelled");

        // The form opens with a fresh name (not the letters typed while panning).
        yield return Click(h, FindButton(root, "新建世界"));
        Assert.Equal(WorldCreateView.DefaultName, nameBox.Text);
        Assert.Equal(WorldCreateView.DefaultName, menu.worldCreate.worldInfo.name);
        yield return Shot(h, "08-fresh-form");

        // A second world: Escape confirms its start dialog, then it is left without saving.
        yield return StartSeeded(h, root);
        yield return Press(h, KeyCode.Escape);
        Assert.True(driver.timeActive, "Escape on the start dialog (its only button is 确定) starts the world");
        Assert.False(game.SetMenu.activeSelf, "the same press does not also pause");
        yield return 20;
        yield return Press(h, KeyCode.Escape);
        yield return Click(h, FindButton(root, "退出到主菜单"));
        yield return Click(h, FindButton(root, GameMenuView.LeaveWithoutSavingText));
        yield return 30;
        Assert.True(menu.ViewVisible());
        Assert.Single(menu.saves);
        Assert.Single(Directory.GetDirectories(folder));
    }

    [WindowFact]
    public void ThreeSavesAreListedNewestFirstWithTheEndsDisabled()
    {
        var days = new[] { 3, 9, 6 };
        var names = new[] { "世界甲", "世界乙", "世界丙" };
        for (int i = 0; i < days.Length; i++)
        {
            var info = SaveFixture.Info(names[i]);
            info.datatime = new DateTime(2026, 5, days[i], 12, 0, 0).Ticks;
            SaveFixture.Add(folder, $"8DE00000000000{i}", info, new Color(0.2f * (i + 1), 0.5f, 0.3f, 1f));
        }
        var listed = new List<string>();
        var ends = new List<(bool, bool)>();

        Run(h => Script(h));

        Assert.Equal(new[] { "世界乙", "世界丙", "世界甲" }, listed);
        Assert.Equal(new[] { (false, true), (true, true), (true, false) }, ends);

        IEnumerator Script(GameHost h)
        {
            yield return 5;
            var root = UIRoot.For(h.Scene);
            var menu = Assert.Single(h.Scene.FindAll<StartMenuView>());
            for (int i = 0; i < 3; i++)
            {
                listed.Add(menu.SaveInfoText.Split('\n')[0]);
                ends.Add((FindButton(root, "◀ 上一个").Enabled, FindButton(root, "下一个 ▶").Enabled));
                yield return Shot(h, $"09-three-saves-{i + 1}");
                if (i < 2)
                {
                    yield return Click(h, FindButton(root, "下一个 ▶"));
                    yield return 30;
                }
            }
            // A disabled button does nothing when clicked.
            yield return Click(h, FindButton(root, "下一个 ▶"));
            Assert.Equal(2, menu.saveIndex);
            yield return Click(h, FindButton(root, "新建世界"));
            Assert.True(HasVisibleText(root, "世界名称"));
            yield return Shot(h, "10-creation-card");
        }
    }

    private static int Top(Myra.Graphics2D.UI.Widget w) => w.ToGlobal(new Microsoft.Xna.Framework.Point(0, 0)).Y;

    private static int Bottom(Myra.Graphics2D.UI.Widget w) => w.ToGlobal(new Microsoft.Xna.Framework.Point(0, w.Bounds.Height)).Y;

    private static IEnumerator Shot(GameHost h, string name)
    {
        h.RequestScreenshot(ScreenshotFile("keys-" + name + ".png"));
        yield return 2;
    }

    private static IEnumerator Type(GameHost h, Vector2 at, string text)
    {
        var typing = Mouse(at, false);
        typing.typed = text;
        h.ScriptedInput = typing;
        yield return 3;
    }

    /// <summary>Holds a letter key as a keyboard does: the key is down, and its letter is typed every frame.</summary>
    private static IEnumerator Hold(GameHost h, Vector2 at, KeyCode key, char letter, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            var held = Mouse(at, false);
            held.keysHeld.Add(key);
            held.typed = letter.ToString();
            h.ScriptedInput = held;
            yield return null;
        }
        h.ScriptedInput = Mouse(at, false);
        yield return 2;
    }
}
