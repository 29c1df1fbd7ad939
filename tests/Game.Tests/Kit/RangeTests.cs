/*
 * Checks the integer sequences of Range and the pairs of RangeVector2, both of which stop before
 * their end value. The aliases make the bare names mean the OrvikMethod types, since Range would
 * otherwise clash with System.Range. A table of ranges with their expected values drives the main
 * test, and the others cover zero steps and the order of pairs.
 */
using Engine;
using Range = OrvikMethod.Range;
using RangeVector2 = OrvikMethod.RangeVector2;

namespace Game.Tests.Kit;

public class RangeTests
{
    /// <summary>
    /// A step that points away from the end yields nothing. In the int.MaxValue row, the step after
    /// int.MaxValue - 1 would overflow to a negative number, which is still below the end, so the
    /// sequence has to stop without trusting that sum.
    /// </summary>
    public static TheoryData<Range, int[]> Ranges => new()
    {
        { new Range(5), new[] { 0, 1, 2, 3, 4 } },
        { new Range(2, 5), new[] { 2, 3, 4 } },
        { new Range(5, 0, -2), new[] { 5, 3, 1 } },
        { new Range(0, 7, 3), new[] { 0, 3, 6 } },
        { new Range(3, 3), System.Array.Empty<int>() },
        { new Range(5, 0), System.Array.Empty<int>() },
        { new Range(0, 5, -1), System.Array.Empty<int>() },
        { new Range(int.MaxValue - 3, int.MaxValue, 2), new[] { int.MaxValue - 3, int.MaxValue - 1 } },
        { new Range(int.MinValue + 2, int.MinValue, -2), new[] { int.MinValue + 2 } },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void YieldsFromStartTowardsEndByStep(Range range, int[] expected)
    {
        Assert.Equal(expected, range.ToArray());
        Assert.Equal(expected, range.AsEnumerable().ToArray());
    }

    [Fact]
    public void ZeroStepIsRefusedInBothDimensionsAndWhenSetLater()
    {
        Assert.Equal("步长不能为0", Assert.Throws<ArgumentException>(() => new Range(0, 3, 0)).Message);
        Assert.Equal("步长不能为0", Assert.Throws<ArgumentException>(() => new RangeVector2(Vector2Int.zero, new Vector2Int(2, 2), new Vector2Int(1, 0))).Message);
        // The zero sits in y above and in x here, so each component is checked by itself.
        Assert.Equal("步长不能为0", Assert.Throws<ArgumentException>(() => new RangeVector2(Vector2Int.zero, new Vector2Int(2, 2), new Vector2Int(0, 1))).Message);

        // The initialiser sets step after the constructor's own check has passed, so the zero is
        // only caught on enumeration, with a different exception type.
        var range = new Range(3) { step = 0 };
        Assert.Throws<InvalidOperationException>(() => range.ToArray());
    }

    [Fact]
    public void PairsComeXMajor()
    {
        Assert.Equal(
            new[] { new Vector2Int(0, 0), new Vector2Int(0, 1), new Vector2Int(0, 2), new Vector2Int(1, 0), new Vector2Int(1, 1), new Vector2Int(1, 2) },
            new RangeVector2(new Vector2Int(2, 3)).ToArray());
        // x runs 4, 2 and stops before 1; for each x, y runs 1, 3 and stops before 4.
        Assert.Equal(
            new[] { new Vector2Int(4, 1), new Vector2Int(4, 3), new Vector2Int(2, 1), new Vector2Int(2, 3) },
            new RangeVector2(new Vector2Int(4, 1), new Vector2Int(1, 4), new Vector2Int(-2, 2)).ToArray());
        Assert.Empty(new RangeVector2(new Vector2Int(3, 0)));
    }
}
