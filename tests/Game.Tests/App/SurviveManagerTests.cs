/*
 * Checks how settings travel between Config.xml, the manager's Config and the running game. Most
 * tests put a file into the harness's folder through prepareFolder, start the app, then read
 * GameApp.Instance.SurviveManager and count the logged errors; changes go through the Setting
 * methods and are checked in the file's text. A restart is played by carrying the saved bytes into
 * a second harness once the first is disposed, since GameApp.Instance is shared. The last test
 * needs no app and checks the skill catalogue alone.
 */
using System.Text;
using Cellarium.App;
using CellSkills;
using Engine;

namespace Game.Tests.App;

public class SurviveManagerTests
{
    private static string ConfigPath(AppHarness app) => Path.Combine(app.Folder, "Config.xml");

    /// <summary>
    /// Gives the harness a step that writes the text as its config file, so that start-up finds it
    /// there.
    /// </summary>
    private static Action<string> WithConfig(string text) => folder => File.WriteAllText(Path.Combine(folder, "Config.xml"), text);

    /// <summary>
    /// The exact text expected on disk: element order, two-space indent, the platform's line ending
    /// and none after the closing tag. Window, UI size and language are left out, so an equality
    /// check against it also proves that they are not written while they hold their defaults.
    /// </summary>
    private static string Document(int cellMax, bool openAudio, bool invertZoom = false, int autosaveMinutes = 5)
        => string.Join(Environment.NewLine, "<GameConfig>", $"  <cellMax>{cellMax}</cellMax>", $"  <openAudio>{Bool(openAudio)}</openAudio>",
            $"  <invertZoom>{Bool(invertZoom)}</invertZoom>", $"  <autosaveMinutes>{autosaveMinutes}</autosaveMinutes>", "</GameConfig>");

    /// <summary>
    /// The file uses lower case, whereas bool.ToString() would give "True" and "False".
    /// </summary>
    private static string Bool(bool value) => value ? "true" : "false";

    /// <summary>Runs a stopped frame, then the first running one, and returns what the sound player was told.</summary>
    private static List<bool> AudioStateOnFirstRunningFrame(AppHarness app)
    {
        var audio = app.Record(MsgEvent.ActivateAudio);
        app.Frame();
        // Nothing may be announced while world time stands still.
        Assert.Empty(audio);
        app.StartWorldTime();
        app.Frame();
        // One more running frame: a state sent on each frame would put a second entry in the list
        // and fail the callers' one-element comparisons.
        app.Frame();
        return audio;
    }

    [Fact]
    public void AFirstStartUsesTheDefaultsAndWritesNothingUntilASettingChanges()
    {
        using var app = new AppHarness();
        var manager = GameApp.Instance.SurviveManager;

        Assert.Equal(new[] { true }, AudioStateOnFirstRunningFrame(app));
        Assert.Equal(2000, manager.Config.cellMax);
        Assert.True(manager.Config.openAudio);
        Assert.False(File.Exists(ConfigPath(app)));

        manager.SettingCellMax(1500);
        // Changing one setting writes the whole document, the untouched settings with their
        // default values.
        Assert.Equal(Document(1500, true), File.ReadAllText(ConfigPath(app)));
    }

    [Fact]
    public void TurningSoundOffIsSavedInTheDocumentFormAndHeardAfterARestart()
    {
        // Declared outside the block so that the bytes outlive the first app.
        byte[] saved;
        using (var app = new AppHarness())
        {
            var audio = app.Record(MsgEvent.ActivateAudio);
            GameApp.Instance.SurviveManager.SettingAudio(false);

            Assert.Equal(new[] { false }, audio);
            saved = File.ReadAllBytes(ConfigPath(app));
        }
        // Compared as bytes, not text: GetBytes adds no byte order mark, so one in the file would
        // fail here, while ReadAllText would hide it.
        Assert.Equal(Encoding.UTF8.GetBytes(Document(2000, false)), saved);

        using var restarted = new AppHarness(prepareFolder: folder => File.WriteAllBytes(Path.Combine(folder, "Config.xml"), saved));
        Assert.Equal(new[] { false }, AudioStateOnFirstRunningFrame(restarted));
        Assert.False(GameApp.Instance.SurviveManager.Config.openAudio);
    }

    /// <summary>
    /// Four ways to be unreadable: an unclosed root, no markup, a well-formed document with another
    /// root, and an empty file. Each must log one error naming the path and leave the game on its
    /// defaults.
    /// </summary>
    [Theory]
    [InlineData("<GameConfig><cellMax>abc</cellMax>")]
    [InlineData("not xml at all")]
    [InlineData("<Other><cellMax>10</cellMax></Other>")]
    [InlineData("")]
    public void AnUnreadableFileGivesTheDefaultsOneLineAndStaysUntilTheNextChange(string text)
    {
        using var app = new AppHarness(prepareFolder: WithConfig(text));
        var manager = GameApp.Instance.SurviveManager;

        var line = Assert.Single(app.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(ConfigPath(app), line.Text);
        Assert.Equal(2000, manager.Config.cellMax);
        Assert.Equal(new[] { true }, AudioStateOnFirstRunningFrame(app));
        // Start-up and the frames run above must leave the player's file as it was; only the
        // setting change below may replace it.
        Assert.Equal(text, File.ReadAllText(ConfigPath(app)));

        manager.SettingCellMax(500);
        Assert.Equal(Document(500, true), File.ReadAllText(ConfigPath(app)));
        // Reading back shows that the replacement is a valid file, not just the expected text.
        Assert.True(manager.ReadFile());
        Assert.Equal(500, manager.Config.cellMax);
    }

    /// <summary>
    /// An absent element is normal and logs nothing, while a rejected value costs one error line
    /// and only its own setting. Rows that give no last argument expect the default interval of 5
    /// minutes.
    /// </summary>
    [Theory]
    // A missing element keeps its default instead of becoming zero or false.
    [InlineData("<GameConfig><cellMax>500</cellMax></GameConfig>", 500, true, false, 0)]
    [InlineData("<GameConfig><openAudio>false</openAudio></GameConfig>", 2000, false, false, 0)]
    [InlineData("<GameConfig><cellMax>500</cellMax><openAudio>true</openAudio><invertZoom>true</invertZoom></GameConfig>", 500, true, true, 0)]
    // A maximum below one would make the crowding ratio meaningless; the rest of the file is kept.
    [InlineData("<GameConfig><cellMax>0</cellMax><openAudio>false</openAudio></GameConfig>", 2000, false, false, 1)]
    [InlineData("<GameConfig><autosaveMinutes>10</autosaveMinutes></GameConfig>", 2000, true, false, 0, 10)]
    // An interval that is no choice of the settings page goes back to the default.
    [InlineData("<GameConfig><autosaveMinutes>7</autosaveMinutes></GameConfig>", 2000, true, false, 1)]
    public void PartialOrOutOfRangeFilesKeepWhatIsUsable(string text, int cellMax, bool openAudio, bool invertZoom, int errorLines, int autosave = 5)
    {
        using var app = new AppHarness(prepareFolder: WithConfig(text));
        var config = GameApp.Instance.SurviveManager.Config;

        Assert.Equal(cellMax, config.cellMax);
        Assert.Equal(openAudio, config.openAudio);
        Assert.Equal(invertZoom, config.invertZoom);
        Assert.Equal(autosave, config.autosaveMinutes);
        Assert.Equal(errorLines, app.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void TheWindowAndTheUISizeAreOptionalElementsThatSurviveARestart()
    {
        byte[] saved;
        using (var app = new AppHarness(prepareFolder: WithConfig(Document(1500, true))))
        {
            var manager = GameApp.Instance.SurviveManager;
            // Null means that the file held no window, which differs from a window at 0, 0.
            Assert.Null(manager.RememberedWindow);
            Assert.Equal(0, manager.Config.uiSize);

            // The negative x must come back as it is: a window may stand left of the main screen's
            // origin.
            manager.SettingWindow(new WindowState(-40, 30, 1600, 900, fullScreen: true));
            manager.SettingUISize(1);
            saved = File.ReadAllBytes(ConfigPath(app));
        }
        string text = Encoding.UTF8.GetString(saved);
        // The older elements keep their place at the top; the new ones follow, the autosave interval last.
        string older = Document(1500, true);
        // Compares only up to and including the invertZoom closing tag. IndexOf gives where that
        // tag starts, so its length is added. The whole older text would not match, because the
        // new elements stand between invertZoom and autosaveMinutes.
        Assert.StartsWith(older[..(older.IndexOf("</invertZoom>", StringComparison.Ordinal) + "</invertZoom>".Length)], text);
        Assert.EndsWith("<autosaveMinutes>5</autosaveMinutes>" + Environment.NewLine + "</GameConfig>", text);

        using var restarted = new AppHarness(prepareFolder: folder => File.WriteAllBytes(Path.Combine(folder, "Config.xml"), saved));
        var again = GameApp.Instance.SurviveManager;
        Assert.Equal(new WindowState(-40, 30, 1600, 900, fullScreen: true), again.RememberedWindow);
        Assert.Equal(1, again.Config.uiSize);
        Assert.Equal(1500, again.Config.cellMax);
    }

    /// <summary>
    /// A UI size beyond either end goes to the nearest one (7 becomes 1, -3 becomes -1), and a
    /// missing one is 0. A window with a negative width is dropped whole, so RememberedWindow is
    /// null, while the second row's bad size does not cost it its valid window.
    /// </summary>
    [Theory]
    [InlineData("<uiSize>7</uiSize>", 1, false)]
    [InlineData("<uiSize>-3</uiSize><windowX>5</windowX><windowY>5</windowY><windowWidth>800</windowWidth><windowHeight>600</windowHeight>", -1, true)]
    [InlineData("<windowWidth>-5</windowWidth><windowHeight>300</windowHeight>", 0, false)]
    public void OutOfRangeWindowAndSizeValuesFallBackToUsableOnes(string elements, int uiSize, bool hasWindow)
    {
        using var app = new AppHarness(prepareFolder: WithConfig("<GameConfig>" + elements + "</GameConfig>"));
        var manager = GameApp.Instance.SurviveManager;
        Assert.Equal(uiSize, manager.Config.uiSize);
        Assert.Equal(hasWindow, manager.RememberedWindow != null);
    }

    /// <summary>
    /// A missing language element is silent, but an empty one counts as an unknown language and
    /// logs an error. The config and the language manager must agree in each case, or the settings
    /// would show one language and the game another.
    /// </summary>
    [Theory]
    // Files from before the language existed, or with one the game does not have, keep the Chinese interface.
    [InlineData("<GameConfig><cellMax>500</cellMax></GameConfig>", "zhCN", 0)]
    [InlineData("<GameConfig><language>enUS</language></GameConfig>", "enUS", 0)]
    [InlineData("<GameConfig><language>xx</language></GameConfig>", "zhCN", 1)]
    [InlineData("<GameConfig><language></language></GameConfig>", "zhCN", 1)]
    public void TheLanguageComesFromTheFileAndAnUnknownOneKeepsChinese(string text, string language, int errorLines)
    {
        using var app = new AppHarness(prepareFolder: WithConfig(text));

        Assert.Equal(language, GameApp.Instance.SurviveManager.Config.language);
        Assert.Equal(language, GameApp.Instance.LuangManager.Language);
        Assert.Equal(errorLines, app.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void AChosenLanguageIsWrittenLastAndChineseLeavesNoElement()
    {
        using var app = new AppHarness(prepareFolder: WithConfig(Document(1500, true)));
        var manager = GameApp.Instance.SurviveManager;

        manager.SettingLanguage("enUS");
        Assert.Equal("enUS", GameApp.Instance.LuangManager.Language);
        // The language goes after even the autosave interval, which ends the document when no
        // language is written.
        Assert.EndsWith("<language>enUS</language>" + Environment.NewLine + "</GameConfig>", File.ReadAllText(ConfigPath(app)));

        // An unknown code must leave the choice already made, not fall back to Chinese as it does
        // when read from a file.
        manager.SettingLanguage("xx");
        Assert.Equal("enUS", manager.Config.language);

        // Going back to the default removes the element and must leave the other settings alone.
        manager.SettingLanguage("zhCN");
        Assert.DoesNotContain("<language>", File.ReadAllText(ConfigPath(app)));
        Assert.Equal(1500, manager.Config.cellMax);
    }

    [Fact]
    public void EverySkillCatalogueIsFreshAndInOrder()
    {
        var manager = new SurviveManager();

        var first = manager.GetSkills();
        var second = manager.GetSkills();

        Assert.Equal(new[] { typeof(Chloroplast), typeof(Cilium), typeof(DefaultAttack), typeof(Gemmation), typeof(Phagocytosis) }, first.Select(s => s.GetType()));
        // Zip pairs the skills at the same position of the two lists, so no skill object may be
        // shared between calls.
        Assert.All(first.Zip(second), pair => Assert.NotSame(pair.First, pair.Second));
        var cilium = (Cilium)first[1];
        // Setting values on one list's Cilium must not reach the other's: the first goes to 9 and
        // the second stays at 1. With shared objects, one cell's upgrade would change another's.
        cilium.SetValueList(new[] { 9 });
        Assert.Equal(9, cilium.ciliumMoveRate);
        Assert.Equal(1, ((Cilium)second[1]).ciliumMoveRate);
    }
}
