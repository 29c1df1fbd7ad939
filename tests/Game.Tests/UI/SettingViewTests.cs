/*
 * Exercises the settings view and its help page through a MenuHarness, which supplies a folder and
 * the views around it. The tests open and close the view with the ViewManager, work its controls
 * by direct method calls, and then compare the places that must agree: what the control shows, the
 * config held by SurviveManager, and Config.xml in the harness folder. The help text parser is
 * also tested alone, on plain strings.
 */
using Cellarium.App;
using Cellarium.UI;
using Engine;

namespace Game.Tests.UI;

public class SettingViewTests
{
    /// <summary>
    /// prepareFolder goes to the constructor, so a Config.xml it writes can decide what the
    /// controls start with. One frame has run by the time a test gets the harness.
    /// </summary>
    private static MenuHarness Harness(Action<string>? prepareFolder = null)
    {
        var ui = new MenuHarness(prepareFolder, SettingView.Create);
        ui.Frame();
        return ui;
    }

    private static void WriteCellMax(string folder, int cellMax) =>
        File.WriteAllText(Path.Combine(folder, "Config.xml"), $"<GameConfig>\n  <cellMax>{cellMax}</cellMax>\n  <openAudio>true</openAudio>\n</GameConfig>");

    [Fact]
    public void TheCellCountSliderStartsAtTheStoredValueAndOnlyAMoveWritesIt()
    {
        using var ui = Harness(folder => WriteCellMax(folder, 2000));
        // The slider value is not a cell count: 4 stands for 2000 (4 x 500) and 6 for 3000, but
        // the top value 10 stands for 10000, not 5000.
        var slider = ui.View<SettingView>().settings.slider;
        string file = Path.Combine(ui.Folder, "Config.xml");
        DateTime written = File.GetLastWriteTimeUtc(file);
        string before = File.ReadAllText(file);

        Assert.Equal((4, "2000"), (slider.Value, slider.valueText.text));
        Assert.Equal((1f, 10f), (slider.minimum, slider.maximum));
        Assert.Equal(before, File.ReadAllText(file));
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));

        // No frame runs between the move and the checks, so the move itself must update the label,
        // the config in memory and the file.
        slider.SetValue(6);

        Assert.Equal("3000", slider.valueText.text);
        Assert.Equal(3000, GameApp.Instance.SurviveManager.Config.cellMax);
        Assert.Contains("<cellMax>3000</cellMax>", File.ReadAllText(file));

        // Past the steps of 500, larger dishes up to 10000 cells.
        slider.SetValue(10);
        Assert.Equal("10000", slider.valueText.text);
        Assert.Contains("<cellMax>10000</cellMax>", File.ReadAllText(file));
    }

    [Fact]
    public void TheViewOpensOnTheSettingsPageAndRunsTheCallerCallbackWhenItCloses()
    {
        using var ui = Harness();
        var view = ui.View<SettingView>();
        int called = 0;

        // The callback travels as the first element of the argument array and needs the cast to
        // Action, because a lambda cannot be stored as an object without a delegate type.
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.SettingView, new object[] { (Action)(() => called++) });
        Assert.Equal((true, false), (view.SettingPane.activeSelf, view.HelpPane.activeSelf));
        view.OnClickHelp();
        Assert.Equal((false, true), (view.SettingPane.activeSelf, view.HelpPane.activeSelf));
        GameApp.Instance.ViewManager.ViewClose(ViewKey.SettingView);
        Assert.Equal(1, called);

        // From the start menu: no callback, and the settings page again.
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.SettingView, Array.Empty<object>());
        // The view was last closed on the help page, so this shows that opening resets the page.
        // The count staying at 1 below shows that the earlier callback is not run again.
        Assert.Equal((true, false), (view.SettingPane.activeSelf, view.HelpPane.activeSelf));
        GameApp.Instance.ViewManager.ViewClose(ViewKey.SettingView);
        Assert.Equal(1, called);
    }

    [Fact]
    public void TheHelpPageListsTheGamesTopicsAndShowsTheFirst()
    {
        using var ui = Harness();
        var view = ui.View<SettingView>();
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.SettingView, Array.Empty<object>());

        view.OnClickHelp();

        var help = view.help;
        Assert.True(help.gameInfoItems.Count >= 8, "the manual has its topics");
        // Inactive children of the menu are left out, so the remaining buttons can be matched with
        // the topics by position.
        var buttons = help.menu2.Children.Where(c => c.activeSelf).Select(c => c.GetComponent<SelectMenuItem>()!.text!.text).ToArray();
        Assert.Equal(help.gameInfoItems.Select(t => t.name), buttons);
        Assert.Equal((0, help.gameInfoItems[0].text), (help.shown, help.infoText.text));
        Assert.DoesNotContain(ui.App.Log.Lines, l => l.Level == LogLevel.Error);

        help.menu2.Children[3].GetComponent<SelectMenuItem>()!.OnClick();
        Assert.Equal(help.gameInfoItems[3].text, help.infoText.text);
    }

    /// <summary>
    /// Columns are the text, the expected titles, the expected bodies and the number of error
    /// lines. "&lt;/&gt;" parts the topics, and the first line of a part is its title. In the third
    /// row "C without a body" is dropped with one error. A lone title costs two errors, where blank
    /// text costs one, and both give no topics.
    /// </summary>
    public static TheoryData<string, string[], string[], int> HelpTexts => new()
    {
        { "A\nbody of A</>B\nbody of B\nsecond line", new[] { "A", "B" }, new[] { "body of A", "body of B\nsecond line" }, 0 },
        { "</>\n  A\r\nbody of A\n</>\nB\nbody of B\n</>\n", new[] { "A", "B" }, new[] { "body of A", "body of B" }, 0 },
        { "A\nbody of A</>C without a body\n</>B\nbody of B", new[] { "A", "B" }, new[] { "body of A", "body of B" }, 1 },
        { "only a title", Array.Empty<string>(), Array.Empty<string>(), 2 },
        { "   ", Array.Empty<string>(), Array.Empty<string>(), 1 },
    };

    [Theory]
    [MemberData(nameof(HelpTexts))]
    public void HelpTextSplitsIntoTitledTopicsAndLogsWhatItCannotShow(string text, string[] names, string[] bodies, int errorLines)
    {
        // The capture has to be open before Parse runs, since the error lines are counted from it.
        using var log = Log.Capture();

        var topics = HelpPane.Parse(text);

        Assert.Equal(names, topics.Select(t => t.name));
        Assert.Equal(bodies, topics.Select(t => t.text));
        Assert.All(topics, t => Assert.Equal(-1, t.parentId));
        Assert.Equal(errorLines, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void AHelpPageWithoutTopicsStillOpens()
    {
        using var ui = Harness();
        var help = ui.View<SettingView>().help;
        // The topics are replaced after the view was built, by a text that gives an empty list.
        // DisplayHelpText must then mark nothing as shown (-1) and still put some text on the
        // page.
        help.gameInfoItems = HelpPane.Parse("no body");

        help.DisplayHelpText();

        Assert.Equal(-1, help.shown);
        Assert.DoesNotContain(help.menu2.Children, c => c.activeSelf);
        Assert.NotEmpty(help.infoText.text);
    }

    [Fact]
    public void TheWheelSwitchShowsAndStoresWhichWayTheWheelZooms()
    {
        using var ui = Harness();
        var view = ui.View<SettingView>();
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.SettingView, Array.Empty<object>());
        Assert.Equal(SettingView.ZoomInText, view.zoomSwitch.text!.text);
        // Nothing prepared this folder and opening writes nothing, so the file read at the end was
        // created by the click.
        Assert.False(File.Exists(Path.Combine(ui.Folder, "Config.xml")));

        view.zoomSwitch.OnClick();

        Assert.Equal(SettingView.ZoomOutText, view.zoomSwitch.text!.text);
        Assert.True(GameApp.Instance.SurviveManager.Config.invertZoom);
        Assert.Contains("<invertZoom>true</invertZoom>", File.ReadAllText(Path.Combine(ui.Folder, "Config.xml")));
    }

    [Fact]
    public void BothSoundSwitchesShowTheSameSetting()
    {
        using var ui = Harness();
        var view = ui.View<SettingView>();
        GameApp.Instance.ViewManager.ViewOpen(ViewKey.SettingView, Array.Empty<object>());
        ui.Frame();
        var mine = view.SettingPane.Find(nameof(AudioSetting))!.GetComponent<AudioSetting>()!;
        var menus = ui.Menu.gameObject.GetComponentInChildren<AudioSetting>()!;
        // Both switches must start on, or the second one being off after the click would prove
        // nothing. The click goes to one switch and no frame runs before the other is read.
        Assert.True(mine.open && menus.open);

        mine.OnClick();

        Assert.False(GameApp.Instance.SurviveManager.Config.openAudio);
        Assert.False(menus.open);
    }
}
