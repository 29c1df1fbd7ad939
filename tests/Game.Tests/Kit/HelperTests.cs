/*
 * Checks small static helpers: condition and action dispatch, list mapping, sums and variance, box
 * limits, float bytes and log text. The KitMath alias keeps OrvikMethod.Math apart from
 * System.Math. The tests share no state and can be read in any order.
 */
using Engine;
using OrvikMethod;
using KitMath = OrvikMethod.Math;

namespace Game.Tests.Kit;

public class HelperTests
{
    /// <summary>
    /// For 3 the first two conditions hold, so both actions run unless single stops after the
    /// first. For -1 none holds, since -1 % 3 is -1 in C#, and only then does the fallback run.
    /// </summary>
    [Theory]
    [InlineData(3, false, "a,b", false)]
    [InlineData(3, true, "a", false)]
    [InlineData(-1, false, "", true)]
    public void SwichRunsMatchingActionsOrElse(int input, bool single, string expected, bool elseRan)
    {
        var ran = new List<string>();
        bool otherwise = false;
        Func<int, bool>[] conditions = { v => v > 0, v => v % 3 == 0, v => v > 10 };
        Action[] actions = { () => ran.Add("a"), () => ran.Add("b"), () => ran.Add("c") };

        Logic.Swich(input, conditions, actions, () => otherwise = true, single);
        Assert.Equal(expected, string.Join(",", ran));
        Assert.Equal(elseRan, otherwise);

        ran.Clear();
        otherwise = false;
        // The overload that takes pairs must behave exactly like the one with two arrays, so the
        // same expectations are used again.
        var pairs = conditions.Zip(actions, Tuple.Create).ToArray();
        Logic.Swich(input, pairs, () => otherwise = true, single);
        Assert.Equal(expected, string.Join(",", ran));
        Assert.Equal(elseRan, otherwise);
    }

    [Fact]
    public void SwichRefusesArraysOfDifferentLengthsAndToleratesNoElse()
    {
        var error = Assert.Throws<ArgumentException>(() =>
            Logic.Swich(1, new Func<int, bool>[] { _ => true, _ => true }, new Action[] { () => { } }, null, false));
        // The comma in this message is the full-width character, and the comparison is exact.
        Assert.Equal("condition.Length=2，but actions.Length=1", error.Message);

        Logic.Swich(1, new Func<int, bool>[] { _ => false }, new Action[] { () => { } }, null, false);
    }

    [Fact]
    public void MapConvertsInOrderIntoANewList()
    {
        var source = new List<int> { 3, 1, 2 };
        var mapped = Logic.Map(source, v => v * 10);
        // Adding to the source afterwards proves that the result was built at once; a lazy query
        // would also yield 40.
        source.Add(4);
        Assert.Equal(new[] { 30, 10, 20 }, mapped);
    }

    [Fact]
    public void VarianceIsThePopulationVariance()
    {
        // The mean is 2.5 and the squared distances add up to 5; dividing by the count of 4 gives
        // 1.25, where a sample variance would divide by 3.
        Assert.Equal(1.25, KitMath.Variance(new[] { 1, 2, 3, 4 }), 12);
        // The large offset must not change the spread. Subtracting the squared mean from the mean
        // square would lose the digits near 1e18.
        Assert.Equal(1.25, KitMath.Variance(new[] { 1.0, 2.0, 3.0, 4.0 }.Select(v => v + 1e9)), 6);
        Assert.Equal(0, KitMath.Variance(new[] { 7 }));
        Assert.Throws<InvalidOperationException>(() => KitMath.Variance(System.Array.Empty<int>()));
    }

    [Fact]
    public void SumsStayInTheirElementTypeAndIntegersWrap()
    {
        // LINQ's own Sum would throw an OverflowException here, so it cannot simply replace this
        // method.
        Assert.Equal(int.MinValue, KitMath.Sum(new[] { int.MaxValue, 1 }));
        Assert.Equal(6.5, KitMath.Sum(new[] { 1.5, 5.0 }));
        Assert.Equal(0.75f, KitMath.Sum(new[] { 0.5f, 0.25f }));
        Assert.Equal(0, KitMath.Sum(System.Array.Empty<int>()));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(10f, 5f, true)]
    [InlineData(5f, 2.5f, true)]
    [InlineData(10.001f, 5f, false)]
    [InlineData(-0.001f, 1f, false)]
    [InlineData(3f, 5.5f, false)]
    public void LimitCubeIncludesTheBorder(float x, float y, bool inside)
    {
        Assert.Equal(inside, KitMath.LimitCube(new Vector2(x, y), new Vector2(10f, 5f)));
        // The point and both corners are shifted by the same (-2, 1), so the answer has to match
        // the box that starts at zero.
        Assert.Equal(inside, KitMath.LimitCube(new Vector2(x - 2f, y + 1f), new Vector2(-2f, 1f), new Vector2(8f, 6f)));
        // Only whole-number points can go through the integer overloads without being cut off to a
        // different point.
        if (x == MathF.Floor(x) && y == MathF.Floor(y))
        {
            Assert.Equal(inside, KitMath.LimitCube(new Vector2Int((int)x, (int)y), new Vector2Int(10, 5)));
            Assert.Equal(inside, KitMath.LimitCube(new Vector2Int((int)x + 3, (int)y), new Vector2Int(3, 0), new Vector2Int(13, 5)));
        }
    }

    /// <summary>
    /// The lowest byte comes first: 1f has the bits 3F800000 and is written as 0000803F.
    /// </summary>
    [Theory]
    [InlineData(1f, "0000803F")]
    [InlineData(3f, "00004040")]
    [InlineData(0f, "00000000")]
    [InlineData(-2.5f, "000020C0")]
    [InlineData(360f, "0000B443")]
    public void FloatToHex8WritesLittleEndianBytes(float number, string expected)
    {
        Assert.Equal(expected, KitMath.FloatToHex8(number));
    }

    [Fact]
    public void LogsWritesOneEntryOfAllObjects()
    {
        using var capture = Log.Capture();
        Log.Logs("cells", 12, null, true);
        DebugTransform.Logs("one");
        // Objects are joined by line breaks into one entry, a null leaves an empty line, and both
        // loggers write to the same capture.
        Assert.Equal(new[] { "cells\n12\n\nTrue", "one" }, capture.Texts);
    }
}
