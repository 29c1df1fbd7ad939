/*
 * Puts a device link, a pipe, a folder, an oversized file or nothing where the game expects one of
 * its files, then loads through the ordinary paths. Tables pair each spoil with its outcome, and a
 * prefix such as "refused: " or "stops: " in the expected text picks the branch of assertions.
 * Loads that could block go through HostileFiles.WithoutWaiting. What a bad file costs depends on
 * its role: a needed file stops the load, while one with a fallback costs a log line at most. A
 * further table damages the text inside language files.
 */
using System.Text;
using System.Text.RegularExpressions;
using Cellarium.App;
using Cellarium.UI;
using Cellarium.World;
using Engine;
using Game.Tests.App;
using Game.Tests.World;
using Tests.Shared;

namespace Game.Tests.Save;

/// <summary>
/// Every file the game reads, replaced by something that is no file of its kind (a link to an endless device, a pipe
/// nobody writes, a folder, nothing) and read through the game's own load paths: each is refused with its reason or
/// mended with one line, nothing is read from a device or waited on, and the game goes on.
/// </summary>
public sealed class HostileFileTests
{
    /// <summary>
    /// What follows "refused: " is plain text looked for in the reason, what follows "mended: " is
    /// a regular expression for exactly one log line, and "opens" asks only that the save is
    /// accepted.
    /// </summary>
    public static TheoryData<string, string, string> SaveFiles => new()
    {
        // the save's file, its spoil, and the outcome: refused with which reason, opened, or mended with which line
        { "Info.xml", "link", "refused: Info.xml 无法读取：不是普通文件，而是设备" },
        { "Info.xml", "fifo", "refused: Info.xml 无法读取：不是普通文件，而是管道" },
        { "Info.xml", "folder", "refused: Info.xml 无法读取：不是普通文件，而是文件夹" },
        { "Info.xml", "missing", "refused: Info.xml 无法读取：文件不存在" },
        { "Cells.xml", "link", "refused: Cells.xml 无法读取：不是普通文件，而是设备" },
        { "Cells.xml", "fifo", "refused: Cells.xml 无法读取：不是普通文件，而是管道" },
        { "History.xml", "link", "refused: History.xml 无法读取：不是普通文件，而是设备" },
        { "History.xml", "fifo", "refused: History.xml 无法读取：不是普通文件，而是管道" },
        { "Food", "link", "refused: Food 无法读取：不是普通文件，而是设备" },
        { "Food", "fifo", "refused: Food 无法读取：不是普通文件，而是管道" },
        { "MiniMap.png", "link", "opens" },
        { "MiniMap.png", "fifo", "opens" },
        { "Census", "link", @"mended: ^\[IO\] 种群记录无效，世界以空的种群记录打开: Census: 无法读取：Census: a device, not a regular file$" },
        { "Census", "fifo", @"mended: ^\[IO\] 种群记录无效，世界以空的种群记录打开: Census: 无法读取：Census: a pipe, not a regular file$" },
    };

    [Theory]
    [MemberData(nameof(SaveFiles))]
    public void ASaveFileThatIsNoFileIsListedAndRefusedOrMendedWithoutBeingRead(string file, string spoil, string expected)
    {
        using var save = new OpenedSave();
        string folder = save.Write(save.Good);
        HostileFiles.Spoil(folder + "/" + file, spoil);
        // Taken after the spoiling and before the load, so any difference later comes from the
        // game.
        Dictionary<string, byte[]> before = OtherFiles(folder, file);
        using LogCapture log = Log.Capture();

        OpenedSave.Outcome outcome = HostileFiles.WithoutWaiting(folder, () => save.Open(folder));

        if (expected.StartsWith("refused: ", StringComparison.Ordinal))
        {
            Assert.False(outcome.Accepted);
            Assert.Contains(expected["refused: ".Length..], outcome.Reason);
        }
        else
        {
            Assert.True(outcome.Accepted, outcome.Reason);
            // An accepted save must also run for a while, under the same guard as the load, so a
            // wait that only begins once the world is running is caught too.
            HostileFiles.WithoutWaiting(folder, () => save.RunChecked(1f));
            if (expected.StartsWith("mended: ", StringComparison.Ordinal))
            {
                Assert.Single(log.Texts, t => Regex.IsMatch(t, expected["mended: ".Length..]));
            }
            save.Leave();
        }
        // Compared after the run and after leaving, so neither loading, playing nor closing may
        // alter the neighbouring files.
        Assert.Equal(before, OtherFiles(folder, file));
    }

    /// <summary>
    /// Only the picture is bad, so the save must still count as readable. The comparison is by
    /// reference: the menu has to show its shared placeholder itself.
    /// </summary>
    [Fact]
    public void TheStartMenuShowsTheNoPicturePictureForAMiniMapThatIsNoFile()
    {
        using var save = new OpenedSave();
        string folder = save.Write(save.Good);
        HostileFiles.Spoil(folder + SaveFolder.MiniMapFile, "link");
        StartMenuFor(save, folder);
        Assert.True(save.Ui.Menu.SaveReadable);
        Assert.Same(save.Ui.Menu.NoneMiniMap, save.Ui.Menu.ShownMiniMap);
    }

    /// <summary>
    /// ReadAllSave must come first, as it provides the list that the index is looked up in. A save
    /// that is not listed would give -1.
    /// </summary>
    private static void StartMenuFor(OpenedSave save, string folder)
    {
        StartMenuView menu = save.Ui.Menu;
        menu.ReadAllSave();
        menu.saveIndex = Array.IndexOf(menu.saves, folder + SaveFolder.InfoFile);
        Assert.True(menu.SetSaveInfo());
    }

    /// <summary>
    /// Leaves the spoiled file out because reading a pipe that nobody writes would block, and an
    /// endless device would never finish.
    /// </summary>
    private static Dictionary<string, byte[]> OtherFiles(string folder, string spoiled)
        => Directory.GetFiles(folder).Where(f => Path.GetFileName(f) != spoiled).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    public static TheoryData<string, string> ConfigFiles => new()
    {
        // Config.xml's spoil, and the one line that says the defaults are used
        { "link", "Config.xml: a device, not a regular file" },
        { "fifo", "Config.xml: a pipe, not a regular file" },
        { "folder", "Config.xml: a folder, not a file" },
    };

    /// <summary>
    /// Settings are not worth stopping for: the game starts with the default cell maximum and says
    /// so once.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConfigFiles))]
    public void ASettingsFileThatIsNoFileGivesTheDefaultsWithOneLine(string spoil, string reason)
    {
        // The folder is known only once the harness calls prepareFolder, so WithoutWaiting is
        // given a function that looks it up later instead of a path.
        string? folder = null;
        using AppHarness app = HostileFiles.WithoutWaiting(() => folder, () => new AppHarness(prepareFolder: f =>
        {
            folder = f;
            HostileFiles.Spoil(Path.Combine(f, SurviveManager.FileName), spoil);
        }));

        Assert.True(app.Driver.IsStarted);
        Assert.Equal(GameConfig.DefaultCellMax, GameApp.Instance.SurviveManager.Config.cellMax);
        // Only the two ends of the line are compared, because the part between them varies.
        Assert.Single(app.Log.Texts, t => t.StartsWith("[IO] 设置文件 ", StringComparison.Ordinal) && t.EndsWith("无法读取，使用默认设置: " + reason, StringComparison.Ordinal));
    }

    public static TheoryData<string, string, string> LanguageTables => new()
    {
        // the table, its spoil, and the outcome: the game stops at start-up with which line, or runs in Chinese with which line
        { "zhCN", "link", "stops: [IO] 语言资源 \"zhCN\" 无法读取，无法启动: zhCN.txt: a device, not a regular file" },
        { "zhCN", "fifo", "stops: [IO] 语言资源 \"zhCN\" 无法读取，无法启动: zhCN.txt: a pipe, not a regular file" },
        { "enUS", "link", "Chinese: [IO] 语言资源 \"enUS\" 无法读取，继续使用 zhCN: enUS.txt: a device, not a regular file" },
        { "enUS", "fifo", "Chinese: [IO] 语言资源 \"enUS\" 无法读取，继续使用 zhCN: enUS.txt: a pipe, not a regular file" },
        { "enUS", "missing", "Chinese: [IO] 缺少语言资源 \"enUS\"，继续使用 zhCN" },
        { "enUS", "2 MB", "Chinese: [IO] 语言资源 \"enUS\" 无法读取，继续使用 zhCN: enUS.txt: 2097152 bytes, more than the 1048576 allowed" },
    };

    /// <summary>
    /// Chinese is the table the others fall back to, so losing it stops start-up even though the
    /// settings ask for English. Losing English only leaves the game in Chinese.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguageTables))]
    public void ALanguageTableThatIsNoFileStopsStartUpOrLeavesChineseAndThePlayersChoice(string table, string spoil, string expected)
    {
        using var resources = new ResourceCopy();
        string path = Path.Combine(resources.Root, table + ".txt");
        if (spoil == "2 MB")
        {
            // 2 × 1024 × 1024 = 2097152 bytes, twice the allowed 1048576, so it is the size that
            // refuses this otherwise ordinary file.
            File.WriteAllBytes(path, new byte[2 * 1024 * 1024]);
        }
        else
        {
            HostileFiles.Spoil(path, spoil);
        }
        string? folder = null;
        using AppHarness app = HostileFiles.WithoutWaiting(() => resources.Root, () => new AppHarness(resourceFolder: resources.Root, prepareFolder: f =>
        {
            folder = f;
            File.WriteAllText(Path.Combine(f, SurviveManager.FileName), "<GameConfig>\n  <language>enUS</language>\n</GameConfig>");
        }));

        // Cuts at the first ": " only, since the log lines contain more of them.
        string line = expected[(expected.IndexOf(": ", StringComparison.Ordinal) + 2)..];
        Assert.Contains(line, app.Log.Texts);
        if (expected.StartsWith("stops: ", StringComparison.Ordinal))
        {
            Assert.False(app.Driver.IsStarted);
            return;
        }
        Assert.True(app.Driver.IsStarted);
        Assert.Equal(LuangManager.ResourceName, GameApp.Instance.LuangManager.Language);
        // The settings page shows its switch at the language on show; the file keeps what the player chose.
        GameApp.Instance.SurviveManager.SettingLanguage(LuangManager.ResourceName);
        // Changes an unrelated setting after the language switch has been put at the language
        // already on show. Neither step may replace the player's enUS with the fallback.
        GameApp.Instance.SurviveManager.SettingCellMax(1500);
        Assert.Contains("<language>enUS</language>", File.ReadAllText(Path.Combine(folder!, SurviveManager.FileName)));
    }

    public static TheoryData<string, string> SpeciesFiles => new()
    {
        // a file of the Species folder, and what its refusal says
        { "link", "SpeciesFile.Fault.Unreadable 不是普通文件，而是设备" },
        { "fifo", "SpeciesFile.Fault.Unreadable 不是普通文件，而是管道" },
        { "600 KB", "SpeciesFile.Fault.TooLarge 600 KB" },
    };

    /// <summary>
    /// A spoil with "=" replaces that key's line, the other two damage the table as a whole.
    /// English has Chinese to fall back to, but a bad Chinese text is shown raw. An unclosed place
    /// is found on reading the table; {5} is well formed, so in the Chinese table it is found only
    /// when the text is filled with two parts.
    /// </summary>
    public static TheoryData<string, string, string, string> LanguageTexts => new()
    {
        // the table, its spoil, the one line (or the summary) it gives, and what the spoilt key then shows
        { "enUS", "Menu.Slot=Save {5}", "读取语言文件错误 第112行的格式与中文不符，使用中文: Menu.Slot", "存档 2 / 3" },
        { "enUS", "Menu.Slot=Save {0 of {1}", "读取语言文件错误 第112行的格式与中文不符，使用中文: Menu.Slot", "存档 2 / 3" },
        { "zhCN", "Menu.Slot=存档 {0 / {1}", "读取语言文件错误 第112行的格式无效: Menu.Slot", "存档 {0 / {1}" },
        { "zhCN", "Menu.Slot=存档 {5}", "[IO] 语言文件中 Menu.Slot 的文字与所给的 2 个部分不符: 存档 {5}", "存档 {5}" },
        { "enUS", "100000 lines", "读取语言文件错误 共 100000 处，只列出了前 5 处", "Save 2 of 3" },
        { "enUS", "random bytes", "读取语言文件错误 共 ", "存档 2 / 3" },
    };

    [Theory]
    [MemberData(nameof(LanguageTexts))]
    public void ALanguageTableWhosePlacesLieFallsBackToChineseForTheKeyWithOneLine(string table, string spoil, string line, string shown)
    {
        using var resources = new ResourceCopy();
        string path = Path.Combine(resources.Root, table + ".txt");
        string text = File.ReadAllText(path);
        if (spoil == "100000 lines")
        {
            // Adds 200,000 bytes after the good lines. The table stays under the size limit and
            // Menu.Slot is still read in English.
            text += string.Concat(Enumerable.Repeat("x\n", 100_000));
        }
        else if (spoil == "random bytes")
        {
            var bytes = new byte[400 * 1024];
            // The fixed seed gives the same bytes on each run. Decoding turns invalid bytes into a
            // three-byte replacement character, so the file grows to roughly 800 KB, still under
            // the 1048576 limit, and is judged by its lines and not its size.
            new Random(24).NextBytes(bytes);
            // What a random table holds decides how much of English is left: the key shows one of the two.
            text = Encoding.UTF8.GetString(bytes);
        }
        else
        {
            // Replaces the text in place, so the key keeps its line number, which the expected
            // message quotes.
            text = Regex.Replace(text, "^" + Regex.Escape(spoil[..spoil.IndexOf('=')]) + "=.*$", spoil, RegexOptions.Multiline);
        }
        File.WriteAllText(path, text);
        using var app = new AppHarness(resourceFolder: resources.Root, prepareFolder: f =>
            File.WriteAllText(Path.Combine(f, SurviveManager.FileName), "<GameConfig>\n  <language>enUS</language>\n</GameConfig>"));

        Assert.True(app.Driver.IsStarted);
        Assert.Equal(shown, Luang.Format("Menu.Slot", 2, 3));
        // Formatting a second time shows that a bad text is reported once and not at each use, as
        // the single-line check below requires.
        Assert.Equal(shown, Luang.Format("Menu.Slot", 2, 3));
        Assert.Single(app.Log.Texts, t => t.StartsWith(line, StringComparison.Ordinal));
        // However many faults there are, the log gets at most the listed ones and one summary:
        // with five listed, six lines for 100,000 bad lines.
        Assert.InRange(app.Log.Texts.Count(t => t.StartsWith("读取语言文件错误", StringComparison.Ordinal)), 0, LuangManager.FaultLines + 1);
        Assert.DoesNotContain(app.Log.Texts, t => t.StartsWith("[Event]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The file must still be listed, so the player can be told what is wrong with it; only the
    /// import refuses it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpeciesFiles))]
    public void ASpeciesFileThatIsNoFileIsListedAndRefusedWithoutBeingRead(string spoil, string expected)
    {
        using var world = new WorldFixture(startTime: false);
        Directory.CreateDirectory(SpeciesFile.Folder);
        string path = Path.Combine(SpeciesFile.Folder, "spoilt" + SpeciesFile.Extension);
        if (spoil == "600 KB")
        {
            File.WriteAllBytes(path, new byte[600 * 1024]);
        }
        else
        {
            HostileFiles.Spoil(path, spoil);
        }

        // Listing and importing both run under the guard, so neither may open the pipe or the
        // device and wait.
        SpeciesFileReading reading = HostileFiles.WithoutWaiting(SpeciesFile.Folder, () => SpeciesFile.Import(world.Manager, Assert.Single(SpeciesFile.List())));

        Assert.Equal(expected, "SpeciesFile.Fault." + reading.Fault + " " + reading.Detail);
        // The world's seven species are all that remain: a refused import adds nothing.
        Assert.Equal(7, world.Manager.GetDNAList().Length);
    }
}
