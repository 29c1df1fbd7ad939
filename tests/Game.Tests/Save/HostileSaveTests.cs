/*
 * Takes a good save, changes one value in one of its files, opens it and checks which of two
 * outcomes follows. A number that is not finite, or a text XML cannot hold, refuses the save; a
 * finite number out of range is usually mended with one log line, after which the world runs under
 * checks. The expected string carries both the choice and the text to look for. In neither case
 * may the save on disk change. Two further tests cover a cell whose mended size affects its split,
 * and a save with too many cells.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Tests.Save;

/// <summary>
/// Saves spoiled one number at a time, opened from the start menu: a number that cannot be one is refused with its
/// file and field, and the player stays in the menu; any other is brought into range with one log line, and the world
/// then runs with every body finite and inside the wall.
/// </summary>
public sealed class HostileSaveTests
{
    /// <summary>
    /// The path has no index, so which cell is changed when several match is decided by WithValue.
    /// </summary>
    private const string FirstCell = "/CellManagerData/CellDatas/DicItemXmlOfBaseCell/Value";
    private const string Genome = "/CellManagerData/DNADatas/DicItemXmlOfCellDNA/Value";

    /// <summary>
    /// The world is 20 by 20, so food at x = 25 is outside the wall and is moved back. Even
    /// -3.4028235E+38, the lowest float, is finite and therefore moved, whereas INF and NaN are
    /// refused. Sizes of the world itself are refused and not clamped.
    /// </summary>
    public static TheoryData<string, string, string, string> Values => new()
    {
        // file, XPath of the value (or the Food record's field), the value, and what the refusal says or a pattern
        // of the one line that says what was mended
        { "Cells.xml", FirstCell + "/data/pos/x", "NaN", "refused: pos 不是有限数值" },
        { "Cells.xml", FirstCell + "/data/pos/y", "INF", "refused: pos 不是有限数值" },
        { "Cells.xml", FirstCell + "/data/face/x", "-INF", "refused: face 不是有限数值" },
        { "Cells.xml", FirstCell + "/data/attackFace/y", "NaN", "refused: attackFace 不是有限数值" },
        { "Cells.xml", FirstCell + "/split", "INF", "refused: split 不是有限数值" },
        { "Cells.xml", Genome + "/color/g", "NaN", "refused: color 不是有限数值" },
        { "Cells.xml", FirstCell + "/data/size", "-5", Mended("Cells.xml", "size") },
        { "Cells.xml", FirstCell + "/data/size", "2147483647", Mended("Cells.xml", "size") },
        { "Cells.xml", FirstCell + "/data/energy", "2147483647", Mended("Cells.xml", "energy") },
        { "Cells.xml", FirstCell + "/data/hp", "-2147483648", Mended("Cells.xml", "hp") },
        { "Cells.xml", FirstCell + "/skillData/SkillData/value", "2147483647", Mended("Cells.xml", "GemmationRate") },
        { "Cells.xml", Genome + "/skillList/CellSkill/childSize", "2147483647", Mended("Cells.xml", "Gemmation.ChildSize") },
        { "Cells.xml", Genome + "/sizeAdult", "-5", Mended("Cells.xml", "sizeAdult") },
        { "Cells.xml", FirstCell + "/data/pos/x", "1E+30", Moved("Cells.xml") },
        { "Cells.xml", FirstCell + "/data/pos/y", "-3.4028235E+38", Moved("Cells.xml") },
        { "Info.xml", "/WorldInfo/size/x", "1", "refused: 世界大小 1x20 无效" },
        { "Info.xml", "/WorldInfo/size/y", "410", "refused: 世界大小 20x410 无效" },
        { "Info.xml", "/WorldInfo/size/x", "61", "refused: 世界大小 61x20 无效" },
        { "Info.xml", "/WorldInfo/CameraPosition/x", "NaN", "refused: CameraPosition 不是有限数值" },
        { "Food", "x", "NaN", "refused: Food: #0 的 x 不是有限数值" },
        { "Food", "y", "-Infinity", "refused: Food: #0 的 y 不是有限数值" },
        { "Food", "x", "25", Moved("Food") },
        { "Food", "y", "1E+30", Moved("Food") },
        { "Food", "energy", "-5", Mended("Food", "energy") },
        { "Cells.xml", Genome + "/smarts/Decision/ConditionKey", "NoSuchKey", Dropped("NoSuchKey") },
        { "Cells.xml", Genome + "/smarts/Decision/DecisionKey", "NoSuchKey", Dropped("NoSuchKey") },
        // Texts no text can hold, as a spoilt file's character references: the parser refuses what XML cannot hold
        // (its message, which quotes the character, shown safely), the rest is replaced with the field named.
        { "Info.xml", "/WorldInfo/name", "&#xD800;", "refused: Info.xml 无法读取：name (U+D800) 含有无法显示的字符" },
        { "Cells.xml", Genome + "/TextName", "a&#xDC00;b", "refused: Cells.xml 无法读取：TextName (U+DC00) 含有无法显示的字符" },
        { "History.xml", "/HistoryDNA/dNAInfos/DNAInfo/TextName", "&#xFFFE;", "refused: History.xml 无法读取：TextName (U+FFFE) 含有无法显示的字符" },
        { "Cells.xml", FirstCell + "/config", "&#xD800;", "refused: Cells.xml 无法读取：config (U+D800) 含有无法显示的字符" },
        { "Cells.xml", Genome + "/TextName", "&#x1;", "refused: Cells.xml 无法读取：TextName (U+0001) 含有无法显示的字符" },
        { "Info.xml", "/WorldInfo/name", "&#xFDD0;", TextMended("Info.xml", "name") },
        { "Cells.xml", Genome + "/TextName", "a&#xFDEF;b", TextMended("Cells.xml", "TextName") },
        { "History.xml", "/HistoryDNA/dNAInfos/DNAInfo/TextName", "&#x1FFFF;", TextMended("History.xml", "TextName") },
    };

    /// <summary>
    /// The pattern runs to the end of the line and names the unknown key, so losing the rule for
    /// another reason would not pass.
    /// </summary>
    private static string Dropped(string key) => $@"mended: ^\[IO\] Cells.xml: 物种 \S+（.*）的规则含有未知的键 ""{key}""，已删去这条规则$";

    private static string TextMended(string file, string field) => $@"mended: ^\[IO\] {Regex.Escape(file)}: 1 个文字含有无法显示的字符，已替换（{field}）$";

    /// <summary>
    /// Allows other fields before and after the named one, because mending one value can put
    /// another out of range: a size raised from -5 also has its split mended.
    /// </summary>
    private static string Mended(string file, string field) => $@"mended: ^\[IO\] {Regex.Escape(file)}: \d+ 个数值超出范围，已修正（(.*, )?{Regex.Escape(field)}(, .*)?）$";

    /// <summary>
    /// Expects exactly one position, so a body with one bad coordinate counts once and nothing else
    /// may have been moved.
    /// </summary>
    private static string Moved(string file) => $@"mended: ^\[IO\] {Regex.Escape(file)}: 1 个位置在世界之外，已移回墙内$";

    [Theory]
    [MemberData(nameof(Values))]
    public void ASpoiledValueIsRefusedWithItsReasonOrMendedAndTheWorldRunsSound(string file, string path, string value, string expected)
    {
        using var save = new OpenedSave();
        // Food is not XML, so its path column holds a field name and the record is built by
        // SpoilFood.
        string folder = save.Write(file == "Food" ? SpoilFood(save, path, value) : save.WithValue(file, path, value));
        Dictionary<string, byte[]> before = OpenedSave.Snapshot(folder);
        using LogCapture log = Log.Capture();

        OpenedSave.Outcome outcome = save.Open(folder);

        bool refused = expected.StartsWith("refused: ", StringComparison.Ordinal);
        // Drops the prefix at the first ": " only; both the reasons and the patterns contain
        // further colons.
        string text = expected[(expected.IndexOf(": ", StringComparison.Ordinal) + 2)..];
        Assert.Equal(!refused, outcome.Accepted);
        if (refused)
        {
            Assert.Contains(text, outcome.Reason);
            // The reason quotes the offending character as a code such as U+D800, so it can itself
            // be displayed.
            Assert.True(UnicodeText.IsClean(outcome.Reason));
            // The manager must not have taken over the refused save's folder.
            Assert.NotEqual(folder, save.Manager.WorldInfo.path);
        }
        else
        {
            save.RunChecked(5f);
            // Said once, however long the world runs.
            Assert.Single(log.Texts, t => Regex.IsMatch(t, text));
            Assert.DoesNotContain(log.Texts, t => t.StartsWith("未知的", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("[Event]", StringComparison.Ordinal) || t.StartsWith("[Physics]", StringComparison.Ordinal));
        // Mending happens in memory: opening and running leave each file of the save as it was.
        Assert.Equal(before, OpenedSave.Snapshot(folder));
    }

    /// <summary>
    /// Size -5 is raised to 1, the least a cell may have. A split left under way at that size would
    /// halve it to nothing, so the split has to be mended along with it.
    /// </summary>
    [Fact]
    public void ACellRaisedToTheLeastSizeDoesNotGoOnToSplitToNothing()
    {
        using var save = new OpenedSave();
        var files = save.WithValue("Cells.xml", FirstCell + "/data/size", "-5");
        // Passing the files on keeps the first change, so both spoiled values end up in the same
        // save.
        files = save.WithValue("Cells.xml", FirstCell + "/split", "1", files);
        using LogCapture log = Log.Capture();

        Assert.True(save.Open(save.Write(files)).Accepted);
        save.RunChecked(3f);

        Assert.All(save.Manager.Cells.Values, cell => Assert.True(cell.data.size >= 1, $"a cell of size {cell.data.size}"));
        // Both fields must stand next to each other in a single line, which shows they were mended
        // in the same pass.
        Assert.Single(log.Texts, t => Regex.IsMatch(t, @"^\[IO\] Cells.xml: \d+ 个数值超出范围，已修正（.*size, split.*）$"));
    }

    [Fact]
    public void ASaveHoldingMoreCellsThanAnyCellMaximumIsRefused()
    {
        using var save = new OpenedSave();
        var files = new Dictionary<string, byte[]>(save.Good);
        string cells = Encoding.UTF8.GetString(files["Cells.xml"]);
        int start = cells.IndexOf("<DicItemXmlOfBaseCell>", StringComparison.Ordinal);
        int end = cells.IndexOf("</DicItemXmlOfBaseCell>", StringComparison.Ordinal) + "</DicItemXmlOfBaseCell>".Length;
        string one = cells[start..end];
        var many = new StringBuilder(cells[..start]);
        // The loop includes its upper end, so with a maximum of 10000 it writes 10001 copies, the
        // smallest excess there can be before the save's remaining cells are added.
        for (int i = 0; i <= Cellarium.World.SaveValues.MaxCells; i++)
        {
            // Numbering the keys keeps them distinct, so it is the count and not a repeated key
            // that gets the save refused.
            many.Append(one.Replace("<key>", "<key>" + i + "_", StringComparison.Ordinal));
        }
        many.Append(cells[end..]);
        files["Cells.xml"] = Encoding.UTF8.GetBytes(many.ToString());

        OpenedSave.Outcome outcome = save.Open(save.Write(files));

        Assert.False(outcome.Accepted);
        // The last two digits are left open because the cells after the first stay in the file and
        // add to the 10001.
        Assert.Matches("^Cells.xml: 存档有 100[0-9]{2} 个细胞，超过上限 10000$", outcome.Reason);
    }

    /// <summary>
    /// Places one food record with a single field spoiled. The other coordinates stay at 10, well
    /// inside the wall, so only the named field can cause the outcome.
    /// </summary>
    private static Dictionary<string, byte[]> SpoilFood(OpenedSave save, string field, string value)
    {
        // The invariant culture reads "NaN" and "-Infinity" whatever the machine's language. XML
        // values spell the latter "-INF", which is why the rows differ.
        float number = float.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        return field switch
        {
            "x" => save.WithFood(number, 10f),
            "y" => save.WithFood(10f, number),
            _ => save.WithFood(10f, 10f, (int)number),
        };
    }
}
