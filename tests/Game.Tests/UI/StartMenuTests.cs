/*
 * Exercises the start menu on save folders written to disk: browsing, deleting, opening, creating
 * a world and quitting with the back key. The callback given to MenuHarness fills the save root,
 * and after the first frame the menu lists what it found. saveIndex runs from 0 to saves.Length;
 * that last value is the creation form, where the animator's CreateParameter is true. Tests move
 * with the OnClock methods and read the result from saveIndex, SaveInfoText, the mini map and the
 * dialog.
 */
using Cellarium.App;
using Cellarium.UI;
using Engine;

namespace Game.Tests.UI;

public class StartMenuTests
{
    private static readonly Color Red = new(0.8f, 0.2f, 0.2f, 1f);

    [Fact]
    public void WithNoSavesTheMenuOpensOnTheCreationFormAndIgnoresFoldersOfOtherFiles()
    {
        // Neither folder counts as a save: one holds only a species file, and the other is empty
        // although it is named like a save.
        using var ui = new MenuHarness(root =>
        {
            Directory.CreateDirectory(Path.Combine(root, "Species"));
            File.WriteAllText(Path.Combine(root, "Species", "Alga.xml"), "<CellDNA />");
            Directory.CreateDirectory(Path.Combine(root, "8DE0000000000A1"));
        });
        ui.Frame();

        var menu = ui.Menu;
        Assert.True(menu.ViewVisible());
        Assert.Empty(menu.saves);
        // With no saves, index 0 equals saves.Length, so the menu is already on the creation slot
        // and has no slide to play.
        Assert.Equal(0, menu.saveIndex);
        Assert.True(menu.animator.GetBool(StartMenuView.CreateParameter));
        Assert.Equal(string.Empty, menu.SaveInfoText);
        Assert.Null(menu.animator.lastState);
    }

    [Fact]
    public void TheCarouselStepsThroughThreeSavesToTheCreationSlotAndBack()
    {
        var infos = new[] { SaveFixture.Info("甲", 10), SaveFixture.Info("乙", 20), SaveFixture.Info("丙", 30) };
        using var ui = new MenuHarness(root =>
        {
            // The three saves differ in their picture: a plain red one, one overwritten with three
            // bytes that are no PNG, and one added without a colour.
            SaveFixture.Add(root, "8DE000000000001", infos[0], Red);
            string second = SaveFixture.Add(root, "8DE000000000002", infos[1]);
            File.WriteAllBytes(second + "/MiniMap.png", new byte[] { 1, 2, 3 });
            SaveFixture.Add(root, "8DE000000000003", infos[2]);
        });
        ui.Frame();
        var menu = ui.Menu;

        Assert.Equal(3, menu.saves.Length);
        Assert.Equal(0, menu.saveIndex);
        Assert.False(menu.animator.GetBool(StartMenuView.CreateParameter));
        Assert.Equal(infos[0].ToString(), menu.SaveInfoText);
        Assert.Equal(256, menu.ShownMiniMap.width);
        Assert.Equal((Color32)Red, menu.ShownMiniMap.GetPixel32(128, 128));

        var steps = new List<(int index, bool create, string? played)>();
        void Record() => steps.Add((menu.saveIndex, menu.animator.GetBool(StartMenuView.CreateParameter), menu.animator.lastState));
        // Four clicks from index 0 give 1, 2, 3 and 3 again: the creation slot is the end and the
        // carousel does not wrap round.
        for (int i = 0; i < 4; i++)
        {
            menu.OnClockRightSave();
            Record();
            if (i == 0)
            {
                // An undecodable picture falls back to the placeholder.
                Assert.Same(menu.NoneMiniMap, menu.ShownMiniMap);
            }
        }
        // Read before the step left, so that the count can be shown to stay at 2 when the creation
        // slot is left.
        int playedBeforeLeft = menu.animator.playCount;
        menu.OnClockLeftSave();
        Record();

        // The last entry still says RightSave although the step went left: lastState keeps the
        // previous slide, because leaving the creation slot plays none.
        Assert.Equal(new (int, bool, string?)[]
        {
            (1, false, "RightSave"),
            (2, false, "RightSave"),
            (3, true, "RightSave"),
            (3, true, "RightSave"),
            (2, false, "RightSave"),
        }, steps);
        // Reaching the creation slot and leaving it again slide nothing.
        Assert.Equal(2, playedBeforeLeft);
        Assert.Equal(2, menu.animator.playCount);
        Assert.Equal(infos[2].ToString(), menu.SaveInfoText);

        menu.OnClockLeftSave();
        // Going from 2 to 1 is a move between two saves, so this one does slide.
        Assert.Equal((1, "LeftSave"), (menu.saveIndex, menu.animator.lastState));
        // Jumps from index 1 straight to 3, which is the creation slot and not the last save.
        menu.OnClockLastSave();
        Assert.Equal(3, menu.saveIndex);
        Assert.True(menu.animator.GetBool(StartMenuView.CreateParameter));
        Assert.Same(menu.NoneMiniMap, menu.ShownMiniMap);
    }

    /// <summary>
    /// The index drops by one but not below 0: deleting 2 of three shows 1, deleting 0 shows 0, now
    /// the former second save. Deleting the only save leaves the creation form.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, true)]
    [InlineData(3, 0, 0, false)]
    [InlineData(3, 1, 0, false)]
    [InlineData(3, 2, 1, false)]
    public void DeletingASaveRemovesItsFolderAndShowsTheSaveBeforeIt(int count, int deleted, int shownAfter, bool createAfter)
    {
        var folders = new List<string>();
        using var ui = new MenuHarness(root =>
        {
            for (int i = 0; i < count; i++)
            {
                folders.Add(SaveFixture.Add(root, $"8DE00000000000{i}", SaveFixture.Info("存档" + i), Red));
            }
        });
        ui.Frame();
        var menu = ui.Menu;
        // Each click moves one save on, so the menu ends on the save whose folder is
        // folders[deleted]. This needs the list to be in the order the folders were made.
        for (int i = 0; i < deleted; i++)
        {
            menu.OnClockRightSave();
        }

        // Deletes at once; the question to the player belongs to ConfirmDeleteSave.
        menu.OnClockDeleteSave();

        Assert.False(Directory.Exists(folders[deleted]));
        Assert.Equal(count - 1, menu.saves.Length);
        Assert.DoesNotContain(menu.saves, s => s.StartsWith(folders[deleted], StringComparison.Ordinal));
        Assert.Equal(shownAfter, menu.saveIndex);
        Assert.Equal(createAfter, menu.animator.GetBool(StartMenuView.CreateParameter));
        if (!createAfter)
        {
            // Turns the index after deletion back into the number in the save's name. With 0
            // deleted, index 0 is now save 1; with 2 deleted, index 1 is still save 1.
            int original = shownAfter < deleted ? shownAfter : shownAfter + 1;
            Assert.Equal(SaveFixture.Info("存档" + original).ToString(), menu.SaveInfoText);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void EnterStartsTheWorldOfTheCreationFormOnly(bool withSave, bool starts)
    {
        using var ui = new MenuHarness(root =>
        {
            if (withSave)
            {
                SaveFixture.Add(root, "8DE000000000001", SaveFixture.Info("留着"));
            }
        });
        ui.Frame();
        // The name is set in both cases, so with a save present it is the slot on show, not an
        // empty form, that keeps Enter from starting a world.
        ui.Menu.worldCreate.SetName("回车");
        var enter = new InputState();
        enter.keysHeld.Add(KeyCode.Return);

        ui.Frame(input: enter);
        ui.Frame();

        Assert.Equal(starts, ui.Game.ViewVisible());
        Assert.Equal(!starts, ui.Menu.ViewVisible());
        if (starts)
        {
            Assert.Equal("回车", GameApp.Instance.CellManager.WorldInfo.name);
        }
    }

    [Fact]
    public void TheDeleteButtonAsksFirstAndCancellingKeepsTheSave()
    {
        // The folder path is known only once the callback has run, so the lambda stores it in this
        // variable for the checks below.
        string folder = "";
        using var ui = new MenuHarness(root => folder = SaveFixture.Add(root, "8DE000000000001", SaveFixture.Info("留着")));
        ui.Frame();

        ui.Menu.ConfirmDeleteSave();
        // The question has to name the save, so the player can tell which one would go.
        Assert.Contains("留着", ui.Dialog.InfoText);
        ui.ClickDialog("取消");
        Assert.True(Directory.Exists(folder));

        ui.Menu.ConfirmDeleteSave();
        ui.ClickDialog("删除");
        Assert.False(Directory.Exists(folder));
        Assert.False(ui.Dialog.ViewVisible());
    }

    [Fact]
    public void EscapeOnTheDeleteQuestionCancelsItAndIsNotAFirstStepTowardQuitting()
    {
        string folder = "";
        using var ui = new MenuHarness(root => folder = SaveFixture.Add(root, "8DE000000000001", SaveFixture.Info("留着")));
        ui.Frame();

        ui.Menu.ConfirmDeleteSave();
        ui.PressBack();
        Assert.False(ui.Dialog.ViewVisible());
        Assert.True(Directory.Exists(folder));
        Assert.Empty(ui.Toasts.Shown());

        // Had the first press counted toward quitting, this one would quit. Instead it only shows
        // the hint, as a first press does.
        ui.PressBack();
        Assert.Equal(0, ui.Quits);
        Assert.Single(ui.Toasts.Shown());
    }

    [Fact]
    public void AnUnreadableSaveIsListedSaysSoCannotBeOpenedAndCanBeDeleted()
    {
        string broken = "";
        using var ui = new MenuHarness(root =>
        {
            broken = SaveFixture.AddBroken(root, "8DE000000000001");
            SaveFixture.Add(root, "8DE000000000002", SaveFixture.Info("好的"));
        });
        ui.Frame();
        var menu = ui.Menu;

        // With no save time to go by, it is listed after the readable one.
        Assert.Equal(2, menu.saves.Length);
        Assert.True(menu.SaveReadable);
        menu.OnClockRightSave();
        Assert.False(menu.SaveReadable);
        Assert.StartsWith("存档已损坏：存档信息无法读取\n", menu.SaveInfoText);
        Assert.Same(menu.NoneMiniMap, menu.ShownMiniMap);

        // Clearing the log ties the error found below to this attempt to open the save, not to the
        // listing before it.
        ui.App.Log.Clear();
        menu.OnClockReadSave();
        Assert.True(menu.ViewVisible());
        Assert.False(ui.Game.ViewVisible());
        Assert.True(ui.Dialog.ViewVisible());
        Assert.Equal("读取存档失败", ui.Dialog.TitleText);
        Assert.Contains(ui.App.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("[IO] 读取存档失败 " + broken, StringComparison.Ordinal));
        // The error dialog is closed before the delete. The menu has stayed on the broken save at
        // index 1, so that is the one removed, and the readable save at 0 comes up.
        ui.ClickDialog(MessageView.ConfirmText);

        menu.OnClockDeleteSave();
        Assert.False(Directory.Exists(broken));
        Assert.Equal(SaveFixture.Info("好的").ToString(), menu.SaveInfoText);
    }

    /// <summary>
    /// Worlds are named A, B, C by folder. Days 3, 1, 2 put A first, then C, then B; days 5, 5, 7
    /// put C first and leave A before B.
    /// </summary>
    [Theory]
    // Folder names in creation order, the save times out of it: the list follows the save times.
    [InlineData(new[] { 3, 1, 2 }, new[] { "A", "C", "B" })]
    [InlineData(new[] { 1, 2, 3 }, new[] { "C", "B", "A" })]
    // Equal times keep folder order.
    [InlineData(new[] { 5, 5, 7 }, new[] { "C", "A", "B" })]
    public void TheMostRecentlySavedWorldIsListedFirst(int[] savedOnDay, string[] listed)
    {
        using var ui = new MenuHarness(root =>
        {
            for (int i = 0; i < savedOnDay.Length; i++)
            {
                var info = SaveFixture.Info(((char)('A' + i)).ToString());
                // Only the day differs between the saves, so their ticks sort exactly as the day
                // numbers do.
                info.datatime = new DateTime(2026, 5, savedOnDay[i], 12, 0, 0).Ticks;
                SaveFixture.Add(root, $"8DE00000000000{i}", info);
            }
        });
        ui.Frame();
        var menu = ui.Menu;

        var names = new List<string>();
        for (int i = 0; i < listed.Length; i++)
        {
            // The first line of the info text is the world's name, which is enough to tell the
            // saves apart.
            names.Add(menu.SaveInfoText.Split('\n')[0]);
            menu.OnClockRightSave();
        }
        Assert.Equal(listed, names);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void PreviousAndNextLeadNowhereAtTheEndsOfTheSaves(int count)
    {
        using var ui = new MenuHarness(root =>
        {
            for (int i = 0; i < count; i++)
            {
                SaveFixture.Add(root, $"8DE00000000000{i}", SaveFixture.Info("存档" + i));
            }
        });
        ui.Frame();
        var menu = ui.Menu;

        var ends = new List<(bool left, bool right)>();
        // Visits each save and then the creation form, hence count + 1 rounds. For three saves the
        // pairs are (false, true), (true, true), (true, false) and (false, false).
        for (int i = 0; i <= count; i++)
        {
            ends.Add((menu.CanGoLeft, menu.CanGoRight));
            menu.OnClockRightSave();
        }

        // The first save has nothing before it, the last nothing after it (the creation form has its own button),
        // and the creation form offers neither.
        var expected = Enumerable.Range(0, count).Select(i => (i > 0, i < count - 1)).Append((false, false));
        Assert.Equal(expected, ends);
    }

    [Fact]
    public void OpeningASaveHandsItsDescriptorWithItsFolderToTheGameMenu()
    {
        string folder = "";
        var info = SaveFixture.Info("旧世界", size: 25);
        using var ui = new MenuHarness(root => folder = SaveFixture.Add(root, "8DE000000000001", info));
        ui.Frame();
        ui.App.Log.Clear();

        ui.Menu.OnClockReadSave();

        Assert.Contains("[IO] 读取存档成功" + folder + "/Info.xml", ui.App.Log.Texts);
        Assert.False(ui.Menu.ViewVisible());
        Assert.True(ui.Game.ViewVisible());
        var started = GameApp.Instance.CellManager.WorldInfo;
        // The descriptor carries the folder it was read from, and createNew is false, which sets a
        // loaded world apart from one made by the form.
        Assert.Equal(("旧世界", 25, folder, false), (started.name, started.size.x, started.path, started.createNew));
        Assert.Equal(new Vector2(25f, 25f), ui.Game.worldSize);
    }

    [Fact]
    public void TheBackKeyQuitsOnlyWhenPressedTwiceWithinOneSecond()
    {
        using var ui = new MenuHarness();
        ui.Frame();

        ui.PressBack();
        Assert.Equal(0, ui.Quits);
        Assert.Equal(StartMenuView.QuitHint, Assert.Single(ui.Toasts.Shown()).message);

        // 1.2 seconds is past the limit, so the next press counts as a first one again and adds a
        // second hint.
        ui.Wait(1.2f);
        ui.PressBack();
        Assert.Equal(0, ui.Quits);
        Assert.Equal(2, ui.Toasts.Shown().Count);

        // The time runs from the latest press, not the first: 0.8 seconds after the second press
        // is within the limit, so the third one quits.
        ui.Wait(0.8f);
        ui.PressBack();
        Assert.Equal(1, ui.Quits);
    }
}
