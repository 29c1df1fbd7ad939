using Cellarium.App;
using Cellarium.Behaviour;
using Engine;

namespace Game.Tests.App;

public class LuangManagerTests
{
    private sealed class Described : ILuang
    {
        public string ToLuangString() => "#Cell.Hp# 5/10";
    }

    private static LuangManager Table(string file)
    {
        var luang = new LuangManager();
        luang.ReadFile(file);
        return luang;
    }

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
        Assert.Equal("cell.hp", luang.GetText("cell.hp"));
    }

    [Fact]
    public void LinesAreTrimmedAndOnlyTheFirstTextPartCounts()
    {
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

        Assert.Equal("first", luang.GetText("A"));
        Assert.Equal("kept", luang.GetText("B"));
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

    [Fact]
    public void TheShippedTableLoadsCleanlyAndDefinesEveryKeyTheGameShows()
    {
        using var log = Log.Capture();
        var luang = new LuangManager();
        luang.Init();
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

        var missing = keys.Where(k => luang.GetText(k) == k).ToList();
        Assert.Empty(missing);
    }
}
