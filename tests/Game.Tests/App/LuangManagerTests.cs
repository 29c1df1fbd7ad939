/*
 * Checks the text tables of the game: how a table is parsed, how keys marked with # are replaced,
 * and how a language switch reaches bound texts and listeners. The small cases load their lines
 * through Table, while the others use the shipped zhCN and enUS resources. Shipped parses those
 * resources a second time, apart from LuangManager, so that gaps in a table show up instead of
 * being covered by its fallbacks.
 */
using System.Text.RegularExpressions;
using Cellarium.App;
using Cellarium.Behaviour;
using Engine;

namespace Game.Tests.App;

public class LuangManagerTests
{
    /// <summary>
    /// Returns a marked key instead of finished text, so a test can tell whether the result went
    /// through the table.
    /// </summary>
    private sealed class Described : ILuang
    {
        public string ToLuangString() => "#Cell.Hp# 5/10";
    }

    /// <summary>
    /// The argument is the content of a language file, not a path.
    /// </summary>
    private static LuangManager Table(string file)
    {
        var luang = new LuangManager();
        luang.ReadFile(file);
        return luang;
    }

    /// <summary>
    /// A text with an odd number of marks, such as "a#b" or "#b#c#", comes back whole. An unknown
    /// key loses its marks and shows as its own name, and "##" is an empty key that gives empty
    /// text. "#Loop#" yields "#Cell.Hp#" because replaced text is not scanned again.
    /// </summary>
    [Theory]
    [InlineData("#Cell.Hp# 5/10", "生命 5/10")]
    [InlineData("a#b", "a#b")]
    [InlineData("#b#c#", "#b#c#")]
    [InlineData("##", "")]
    [InlineData("#Some.Key#", "Some.Key")]
    [InlineData("plain", "plain")]
    [InlineData("#Cell.Hp#:#Cell.Size#!", "生命:体积!")]
    [InlineData("#Loop#", "#Cell.Hp#")]
    public void MarkedKeysAreReplacedInOnePass(string text, string expected)
    {
        var luang = Table("Cell.Hp=生命\nCell.Size=体积\nLoop=#Cell.Hp#");

        Assert.Equal(expected, luang.GetTextFormat(text));
    }

    [Fact]
    public void LocalisableObjectsAreRenderedThroughTheTable()
    {
        var luang = Table("Cell.Hp=生命");

        Assert.Equal("生命 5/10", luang.GetText(new Described()));
        Assert.Equal("生命 5/10", luang[new Described()]);
        // Keys are case-sensitive: "cell.hp" is not in the table, so the key itself comes back.
        Assert.Equal("cell.hp", luang.GetText("cell.hp"));
    }

    [Fact]
    public void LinesAreTrimmedAndOnlyTheFirstTextPartCounts()
    {
        // The first line splits into three parts at its equals signs, and the third is dropped.
        // The "=orphan" line has an empty key and must not be stored, or the lookup of an empty
        // string below would return "orphan".
        var unix = Table("Cell.Size = 体积 = 大小\n\n=orphan\n  Cell.Hp\t=  生命 \n");
        var windows = Table("Cell.Size = 体积 = 大小\r\n\r\n=orphan\r\n  Cell.Hp\t=  生命 \r\n");

        foreach (var luang in new[] { unix, windows })
        {
            Assert.Equal("体积", luang.GetText("Cell.Size"));
            Assert.Equal("生命", luang.GetText("Cell.Hp"));
            Assert.Equal("", luang.GetText(""));
        }
    }

    [Fact]
    public void BadAndRepeatedLinesAreReportedAndTheRestStillLoads()
    {
        using var log = Log.Capture();

        var luang = Table("A=first\nno equals sign\r\nA=second\nB=kept");

        // The first text of a repeated key wins; the later line is reported and dropped.
        Assert.Equal("first", luang.GetText("A"));
        Assert.Equal("kept", luang.GetText("B"));
        // The bad line was not stored, so the lookup falls back to the key it was given.
        Assert.Equal("no equals sign", luang.GetText("no equals sign"));
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l =>
        {
            Assert.Equal(LogLevel.Info, l.Level);
            Assert.StartsWith("读取语言文件错误 ", l.Text);
        });
        Assert.Contains("no equals sign", log.Lines[0].Text);
        Assert.Contains("A", log.Lines[1].Text);
    }

    [Theory]
    [InlineData("zhCN")]
    [InlineData("enUS")]
    public void TheShippedTableLoadsCleanlyAndDefinesEveryKeyTheGameShows(string language)
    {
        // The capture starts before Init, so a complaint about either loading or switching would
        // fail the test.
        using var log = Log.Capture();
        var luang = new LuangManager();
        luang.Init();
        Assert.True(luang.Use(language));
        Assert.Empty(log.Lines);

        var decisions = new DecisionManager();
        decisions.Init();
        var keys = new List<string>
        {
            "DNAGroup.Name", "DNAGroup.CellCount", "DNAGroup.DNACount", "DNA.NotNeedFood", "DNA.NeedFood",
            "Cell.Hp", "Cell.Armo", "Cell.Energy", "Cell.Size", "Cell.Mutation", "Cell.State", "Cell.State.Attack",
            "Cell.State.Move", "Cell.State.Split", "Cell.DevelopPorgress", "World.Sun",
        };
        keys.AddRange(decisions.decisionKeys);
        keys.AddRange(decisions.conditionKeys);
        foreach (var skill in new SurviveManager().GetSkills())
        {
            keys.Add(skill.TextName);
            keys.AddRange(skill.GetValueList().Select(v => v.name));
        }

        // The raw table is searched rather than luang, because GetText answers a missing key with
        // the Chinese text or the key itself and would hide the gap.
        var table = Shipped(language);
        var missing = keys.Where(k => !table.ContainsKey(k)).ToList();
        Assert.Empty(missing);
    }

    /// <summary>A shipped table as key -> text, read the way the game reads it (first '=' splits, blank lines skipped).</summary>
    private static Dictionary<string, string> Shipped(string language)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in Resources.LoadText(language)!.Split('\n'))
        {
            string[] parts = line.Split('=');
            if (parts[0].Trim().Length > 0)
            {
                // Add throws on a repeated key, and parts[1] throws on a line without an equals
                // sign, so either mistake in a shipped table fails the calling test.
                table.Add(parts[0].Trim(), parts[1].Trim());
            }
        }
        return table;
    }

    [Fact]
    public void TheTwoTablesHaveTheSameKeysAndEachTextTheSamePlacesForItsParts()
    {
        var chinese = Shipped("zhCN");
        var english = Shipped("enUS");

        Assert.Equal(chinese.Keys.Order(StringComparer.Ordinal), english.Keys.Order(StringComparer.Ordinal));
        // A format text missing a place, or with one the code does not fill, breaks the message built from it.
        static string Places(string text) => string.Join(",", Regex.Matches(text, @"\{(\d+)").Select(m => m.Groups[1].Value).Distinct().Order());
        // Places turns "{1} of {0}" into "0,1", so a translation may reorder or repeat its places
        // but not lose or add one.
        var differing = chinese.Keys.Where(k => Places(chinese[k]) != Places(english[k])).ToList();
        Assert.Empty(differing);
        // "语言" is taken out first, so it is the one Chinese word that an English text may contain.
        Assert.All(english, e => Assert.DoesNotMatch(@"[\u4e00-\u9fff]", e.Value.Replace("语言", string.Empty, StringComparison.Ordinal)));
    }

    [Fact]
    public void SwitchingReappliesBoundTextsAndTellsTheListeners()
    {
        // A new bus keeps listeners registered elsewhere out of the switches made here.
        GameApp.Instance.MessageManager = new MessageManager();
        var heard = new List<string>();
        GameApp.Instance.MessageManager.AddEvent(MsgEvent.LuangChanged, heard.Add);
        var luang = new LuangManager();
        luang.Init();
        luang.ReadFile("Only.Chinese=只有中文");
        var owner = new object();
        string shown = string.Empty;
        // Bind runs the action at once, which is why shown is already set before any switch.
        luang.Bind(owner, () => shown = luang.GetText("Common.Back"));
        Assert.Equal("返回", shown);

        Assert.True(luang.Use("enUS"));
        Assert.Equal(("enUS", "Back"), (luang.Language, shown));
        Assert.Equal(new[] { "enUS" }, heard);
        // A key the English table lacks still shows its Chinese text rather than the key.
        Assert.Equal("只有中文", luang.GetText("Only.Chinese"));
        Assert.Equal("Save 2 of 3", luang.Format("Menu.Slot", 2, 3));

        using var log = Log.Capture();
        // A refused language returns false and logs an error, but leaves the language, the bound
        // text and the listeners as they were.
        Assert.False(luang.Use("frFR"));
        Assert.False(luang.Use(null));
        Assert.Equal(("enUS", "Back"), (luang.Language, shown));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Single(heard);

        Assert.True(luang.Use("zhCN"));
        Assert.Equal("返回", shown);
        // Nothing else here uses owner after Bind, so without this call it could be collected
        // while the binding is still being tested.
        GC.KeepAlive(owner);
    }
}
