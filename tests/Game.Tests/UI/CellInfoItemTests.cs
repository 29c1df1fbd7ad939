/*
 * Drives the followed cell's bubble through SetText and DisplayCellInfo and reads back its width,
 * offset, text lines, arrows and circle. The tests share one replaceable hook, item.measure: the
 * constructor makes it parse the text as a number, so a test that displays a real cell must first
 * assign CellInfoItem.EstimateSize, or float.Parse would throw on the description. Cells come from
 * the Cell helper, which builds a context by hand without registering the cell in a running world.
 */
using System.Globalization;
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.UI;
using Engine;
using Game.Tests.App;
using State = Cellarium.Behaviour.DecisionResult.DecisionState;

namespace Game.Tests.UI;

/// <summary>The followed cell's bubble headless; the camera maps one screen pixel to one world unit on a 200 × 200 screen.</summary>
public sealed class CellInfoItemTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly CellInfoItem item;

    public CellInfoItemTests()
    {
        item = CellInfoItem.Create(new SceneObject("Toolbar"));
        item.Init();
        // Text widths are given as the text itself, so a case says how wide its text is.
        item.measure = s => new Vector2(float.Parse(s, CultureInfo.InvariantCulture), 22f);
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void TheBubbleWidensInStepsOf50AndNarrowsOnlyWhenMuchTooWide()
    {
        // text width -> bubble width (text + 20 padding, rounded up past the next multiple of 50)
        var steps = new (float text, float bubble)[]
        {
            (100f, 150f),  // 120 -> 150
            (130f, 150f),  // 150 fits exactly: kept
            (140f, 200f),  // 160 outgrows it
            (50f, 100f),   // 70 is 130 narrower: narrows
            (30f, 100f),   // 50 is only 50 narrower: kept
            (180f, 250f),  // 200, a multiple of 50, still grows by 50
        };
        item.transform.position = new Vector3(50f, 150f, 0f);
        foreach (var (text, bubble) in steps)
        {
            // The same item takes all the steps, so each row depends on the width the row before
            // it left. Text 130 needs exactly 150 and stays there only because the bubble is
            // already 150 wide; the rounding rule alone would give 200.
            item.SetText(text.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(bubble, item.textWidth);
            // The height is the 22 returned by the measure hook plus the same padding of 20, hence
            // 42 at each step.
            Assert.Equal(new Vector2(bubble, 42f), item.bubbleSize);
        }
    }

    /// <summary>
    /// Text "100" makes a bubble of 150 × 42. From x = 30 it ends at 180 and fits the 200 wide
    /// screen; from x = 190 it would end at 340, so it shifts left by its width. At y = 20 there
    /// are fewer than 42 units below, so it shifts up by its height.
    /// </summary>
    [Theory]
    [InlineData(30f, 150f, 0f, 0f)]      // room to the right and below: hangs right and down from the cell
    [InlineData(190f, 150f, -150f, 0f)]  // at the right edge: flips to the left
    [InlineData(30f, 20f, 0f, 42f)]      // near the bottom: flips upwards
    [InlineData(190f, 20f, -150f, 42f)]
    public void TheBubbleFlipsAtTheRightAndBottomEdges(float x, float y, float offsetX, float offsetY)
    {
        item.transform.position = new Vector3(x, y, 0f);
        item.SetText("100");
        Assert.Equal(new Vector2(offsetX, offsetY), item.bubbleOffset);
    }

    /// <summary>
    /// The cell stands at (60, 120), which the position, arrow and circle checks rely on, and has
    /// four rules so that results 0 to 3 each have a rule to colour. The null array means the
    /// context gets no surrounding objects.
    /// </summary>
    private static (CellContext context, BaseCell cell) Cell(int range = 2)
    {
        var dna = SystemDNA.CellDNA1();
        dna.range = range;
        dna.smarts = new[]
        {
            new Decision("FullHp", "ConserveEnergy"),
            new Decision("LowHP", "AvoidEnemy"),
            new Decision("NoCondition", "ApproachFood"),
            new Decision("IsAttacked", "AvoidAttacked"),
        };
        var cell = new BaseCell { config = "SystemDNA1", data = new BaseCell.Data(dna, new Vector2(60f, 120f)) };
        return (new CellContext(dna, cell, (PointObject[]?)null), cell);
    }

    [Fact]
    public void RulesAreColouredByHowTheyFaredAndOnlyOnceEvaluated()
    {
        var (context, _) = Cell();
        item.measure = CellInfoItem.EstimateSize;
        var luang = GameApp.Instance.LuangManager;
        // The description's own line count is the baseline, so the test does not depend on how
        // long that text is. Before any evaluation just one line, the growth progress, follows it.
        int described = luang[context].Split('\n').Length;
        item.DisplayCellInfo(context);
        Assert.Equal(described + 1, item.text.text.Split('\n').Length);

        // Result 2 is left unset on purpose: its rule must appear without a colour tag.
        context.CellTestInfo = new CellTestInfo { result = new DecisionResult(4) };
        var result = context.CellTestInfo.result;
        result[0] = State.excute;
        result[1] = State.unexcute;
        result[3] = State.jump;
        item.DisplayCellInfo(context);

        string[] rules = context.Decisions().Select(luang.GetTextFormat).ToArray();
        // Expected after the description: one progress line, four rules and one legend line, six
        // in all.
        string[] lines = item.text.text.Split('\n');
        // The rules and a last line that says what the colours mean.
        Assert.Equal(described + 6, lines.Length);
        Assert.Equal("<color=#80FF80>■ 生效</color>  <color=red>■ 未生效</color>  <color=#808080>■ 跳过</color>  ■ 条件未满足", lines[^1]);
        Assert.Equal(luang[context], string.Join('\n', lines[..described]));
        Assert.StartsWith("发育进度：", lines[described], StringComparison.Ordinal);
        Assert.EndsWith("%", lines[described], StringComparison.Ordinal);
        // The slice skips the description and the progress line at the front and the legend at the
        // end, leaving the four rules in their order.
        Assert.Equal(new[]
        {
            "<color=#80FF80>" + rules[0] + "</color>",
            "<color=red>" + rules[1] + "</color>",
            rules[2],
            "<color=#808080>" + rules[3] + "</color>",
        }, lines[(described + 1)..^1]);
        Assert.Equal(new Vector3(60f, 120f, 0f), item.transform.position);
    }

    [Fact]
    public void ArrowsPointWhereTheCellMovesAndAimsAndTheCircleIsItsRange()
    {
        var (context, cell) = Cell();
        item.measure = CellInfoItem.EstimateSize;
        cell.data.face = new Vector2(0.5f, 0f);
        cell.data.attackFace = Vector2.zero;
        item.DisplayCellInfo(context);

        Assert.True(item.moveFace.gameObject.activeSelf);
        Assert.False(item.attackFace.gameObject.activeSelf, "a cell that aims nowhere shows no aim arrow");
        Assert.Equal(70f, item.moveLength, 3);
        Vector3 tip = item.moveFace.GetPosition(1);
        // The arrow starts at the cell, so its tip is at x = 60 + 70 = 130; y stays 120 because
        // the cell faces along x.
        Assert.Equal(new Vector2(130f, 120f), new Vector2(tip.x, tip.y));

        Assert.True(item.lineRenderer.gameObject.activeSelf);
        Assert.Equal(CellInfoItem.CirclePoints, item.lineRenderer.positionCount);
        for (int k = 0; k < CellInfoItem.CirclePoints; k++)
        {
            Vector3 p = item.lineRenderer.GetPosition(k);
            // The distance is taken from the cell's position (60, 120), so a circle drawn around
            // another point would fail even with the right radius.
            Assert.Equal(context.Range, new Vector2(p.x - 60f, p.y - 120f).magnitude, 3);
        }

        // The same item is shown again with the directions swapped, so the arrow that was visible
        // before has to be hidden by this call.
        cell.data.face = Vector2.zero;
        cell.data.attackFace = new Vector2(0f, -1f);
        item.DisplayCellInfo(context);
        Assert.False(item.moveFace.gameObject.activeSelf, "a cell standing still shows no movement arrow");
        Assert.Equal(150f, item.attackLength, 3);

        var (blind, _) = Cell(range: 0);
        item.DisplayCellInfo(blind);
        Assert.False(item.lineRenderer.gameObject.activeSelf, "a cell that senses nothing shows no circle");
    }
}
